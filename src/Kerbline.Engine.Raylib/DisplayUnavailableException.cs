namespace Kerbline.Engine.Raylib;

/// <summary>The window cannot open: no display server, or one that refused us. The message is one line for the player.</summary>
public sealed class DisplayUnavailableException : Exception
{
    public DisplayUnavailableException() : base("No display: set DISPLAY or run with --headless") { }
    public DisplayUnavailableException(string message) : base(message) { }
    public DisplayUnavailableException(string message, Exception inner) : base(message, inner) { }
}
