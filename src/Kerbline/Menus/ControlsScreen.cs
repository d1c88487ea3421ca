using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>
/// The controls page: every action with its two keys and two pad buttons. Choosing a cell waits for a key (or, in
/// a pad cell, a pad button); Escape gives up. A key that another action of the same context already has is
/// refused, and the page says which action has it. Every change is stored at once; reset brings back the defaults.
/// </summary>
public sealed class ControlsScreen : MenuScreen
{
    public readonly List<ControlsCell> cells = new();
    public Text? status;
    public Color idleColor = Color.white, waitingColor = Color.white, statusColor = Color.white, clashColor = Color.white;
    public Color idleTextColor = Color.white, waitingTextColor = Color.black;

    private ControlsCell? _waiting;
    private int _startedFrame = -1;

    /// <summary>The cell waiting for a key; none when the page is not waiting.</summary>
    public ControlsCell? waiting => _waiting;

    public override void Open()
    {
        base.Open();
        Cancel();
        Refresh();
    }

    public override void Close()
    {
        Cancel();
        base.Close();
    }

    public void Refresh()
    {
        var b = Bindings.current;
        foreach (var c in cells)
        {
            if (c.label != null)
            {
                c.label.text = c == _waiting ? "\u2026"
                    : c.pad ? BindingNames.Of(b.GetPad(c.action, c.slot)) : BindingNames.Of(b.GetKey(c.action, c.slot));
                c.label.color = c == _waiting ? waitingTextColor : idleTextColor;
            }
            if (c.face != null) c.face.color = c == _waiting ? waitingColor : idleColor;
        }
    }

    /// <summary>Starts waiting for the key or button of a cell.</summary>
    public void Choose(ControlsCell cell)
    {
        _waiting = cell;
        // The press that chose the cell (Enter, a click) is not the key it waits for.
        _startedFrame = Time.frameCount;
        Controls.BeginCapture();
        SetStatus(Localization.Shown("PRESS A KEY OR BUTTON") + "\n" + Localization.Shown("ESC TO CANCEL"), statusColor);
        Refresh();
    }

    /// <summary>Stops waiting, keeping the keys as they were.</summary>
    public void Cancel()
    {
        if (_waiting == null) return;
        _waiting = null;
        Controls.EndCapture();
        SetStatus("", statusColor);
        Refresh();
    }

    public void ResetToDefaults()
    {
        Cancel();
        Bindings.current.ResetToDefaults();
        Refresh();
    }

    protected override void Update()
    {
        var cell = _waiting;
        if (cell == null || Time.frameCount == _startedFrame) return;
        var key = Input.anyKeyDown;
        if (key == Key.Escape)
        {
            Cancel();
            return;
        }
        if (cell.pad)
        {
            var button = Input.anyPadButtonDown;
            if (button != PadButton.None) Finish(Bindings.current.Rebind(cell.action, cell.slot, button, out var clash), clash);
        }
        else if (key != Key.None) Finish(Bindings.current.Rebind(cell.action, cell.slot, key, out var clash), clash);
    }

    private void Finish(bool bound, GameAction? clash)
    {
        _waiting = null;
        Controls.EndCapture();
        if (bound)
        {
            Bindings.current.Save();
            SetStatus("", statusColor);
        }
        else
        {
            var owner = Localization.Shown(BindingNames.Of(clash!.Value));
            SetStatus(string.Format(Localization.Shown("ALREADY USED: {0}"), owner), clashColor);
        }
        Refresh();
    }

    private void SetStatus(string text, Color color)
    {
        if (status == null) return;
        status.text = text;
        status.color = color;
    }
}
