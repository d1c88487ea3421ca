namespace Kerbline.Engine;

public static partial class RenderPipeline
{
    static partial void RenderUI(IDrawSurface surface) => UIRenderer.Render(surface);

    static partial void ResetUI()
    {
        UIRegistry.Reset();
        EventSystem.Reset();
        UILayout.Reset();
    }
}
