namespace Kerbline.Engine;

/// <summary>
/// Draws a frame onto a surface: every camera (those with render textures first), then the UI.
/// Called by a windowed backend only; headless hosts never draw.
/// </summary>
public static partial class RenderPipeline
{
    public static Color backgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f);

    public static void RenderFrame(IDrawSurface surface)
    {
        surface.Clear(backgroundColor);
        RenderWorld(surface);
        RenderUI(surface);
    }

    static partial void RenderWorld(IDrawSurface surface);
    static partial void RenderUI(IDrawSurface surface);
    static partial void ResetWorld();
    static partial void ResetUI();

    internal static void Reset()
    {
        ResetWorld();
        ResetUI();
    }
}
