namespace Kerbline.Engine;

/// <summary>The window's size in pixels (the reference portrait layout when headless).</summary>
public static class Screen
{
    public static int width { get; set; } = 540;
    public static int height { get; set; } = 960;
    public static float aspect => height == 0 ? 1f : (float)width / height;
    /// <summary>Frames per second the game asks for; the window paces itself to it.</summary>
    public static int targetFrameRate { get; set; } = 60;
    /// <summary>The window has the keyboard (always, headless). Written by the backend before each frame.</summary>
    public static bool focused { get; set; } = true;
    /// <summary>The window is minimised (never, headless).</summary>
    public static bool minimized { get; set; }
}
