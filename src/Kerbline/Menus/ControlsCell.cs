using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>One cell of the controls page: which action, which of its two slots, keys or pad, and what shows it.</summary>
public sealed class ControlsCell
{
    public GameAction action;
    public int slot;
    public bool pad;
    public Text? label;
    public Image? face;
}
