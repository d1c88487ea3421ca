using RL = Raylib_cs.Raylib;

namespace Kerbline.Engine.Raylib;

/// <summary>The window's system clipboard, through the window library.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => RL.GetClipboardText_() ?? "";

    public void SetText(string text) => RL.SetClipboardText(text);
}
