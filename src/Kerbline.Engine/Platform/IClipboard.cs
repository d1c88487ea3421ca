namespace Kerbline.Engine;

/// <summary>The system clipboard, as a backend with a window offers it.</summary>
public interface IClipboard
{
    /// <summary>What the clipboard holds as text; empty when it holds none.</summary>
    string GetText();
    void SetText(string text);
}
