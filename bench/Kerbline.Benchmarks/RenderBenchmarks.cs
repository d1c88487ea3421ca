using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kerbline.Engine;

/// <summary>The world pass of a busy frame: culling, sorting and quad building for 2,000 sprites.</summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private TestHost _host = null!;
    private readonly NullSurface _surface = new();

    [Params(2000)]
    public int sprites;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        var cam = new SceneObject("camera");
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().orthographicSize = 12f;
        var picture = new Picture("tile", 64, 64, null);
        var sprite = Sprite.Create(picture, 64);
        var rng = new Random(7);
        for (var i = 0; i < sprites; i++)
        {
            var o = new SceneObject("s" + i);
            // A road-shaped strip: most sprites in view, some culled above and below.
            o.transform.position = new Vector3((float)(rng.NextDouble() * 12 - 6), (float)(rng.NextDouble() * 60 - 30), 0);
            o.transform.localRotation = MathUtil.FromZ((float)(rng.NextDouble() * 360));
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingOrder = rng.Next(0, 10);
        }
        RenderPipeline.RenderFrame(_surface);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int RenderWorld()
    {
        _surface.quads = 0;
        RenderPipeline.RenderFrame(_surface);
        return _surface.quads;
    }

    private sealed class NullSurface : IDrawSurface
    {
        public int quads;
        public int targetWidth => 540;
        public int targetHeight => 960;
        public void Clear(Color color) { }
        public void FillRect(RectF rect, Color color) { }
        public void DrawRectOutline(RectF rect, float thickness, Color color) { }
        public void DrawQuad(Picture? picture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uvMin, Vector2 uvMax, Color tint) => quads++;
        public void DrawRenderTexture(RenderTexture texture, RectF rect, Color tint) { }
        public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
        public void DrawCircle(Vector2 center, float radius, Color color) => quads++;
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) { }
        public void DrawText(string text, Vector2 position, float fontSize, Color color) { }
        public Vector2 MeasureText(string text, float fontSize) => Vector2.Zero;
        public void PushClip(RectF rect) { }
        public void PopClip() { }
        public void BeginTarget(RenderTexture texture) { }
        public void EndTarget() { }
        public void Begin3D(Matrix4x4 view, Matrix4x4 projection) { }
        public void DrawBox(Matrix4x4 world, Vector3 size, Color color) { }
        public void End3D() { }
    }
}
