namespace Kerbline.Engine;

public static partial class RenderPipeline
{
    static partial void RenderWorld(IDrawSurface surface) => Camera.RenderAll(surface);

    static partial void ResetWorld()
    {
        Camera.ResetAll();
        RenderList.Reset();
        ModelRenderer.ResetAll();
        ParticleEmitter.ResetSeeds();
    }
}
