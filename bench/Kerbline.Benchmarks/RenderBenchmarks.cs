using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kerbline.Benchmarks;
using Kerbline.Engine;

/// <summary>
/// The world pass of a busy frame: culling, sorting and quad building for 2,000 sprites, optionally with
/// 20 particle emitters of 200 particles and 20 trails in the same draw list. Expect 0 bytes allocated.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private TestHost _host = null!;
    private readonly NullSurface _surface = new();

    [Params(2000)]
    public int sprites;

    [Params(false, true)]
    public bool effects;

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
        if (effects) AddEffects();
        RenderPipeline.RenderFrame(_surface);
    }

    private void AddEffects()
    {
        var trails = new List<TrailRenderer>();
        for (var i = 0; i < 20; i++)
        {
            var o = new SceneObject("fx" + i);
            o.transform.position = new Vector3(i % 5 - 2, i / 5 - 2, 0);
            var e = o.AddComponent<ParticleEmitter>();
            e.startLifetime = 1000f;
            e.emissionRate = 0f;
            e.sortingOrder = 5;
            e.Emit(200);
            var t = new SceneObject("trail" + i).AddComponent<TrailRenderer>();
            t.time = 1000f;
            t.transform.position = new Vector3(i % 5 - 2, -10, 0);
            trails.Add(t);
        }
        // Some frames so the trails have points and the particles have moved.
        for (var f = 0; f < 30; f++)
        {
            foreach (var t in trails) t.transform.Translate(new Vector3(0, 0.5f, 0));
            _host.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int RenderWorld()
    {
        _surface.calls = 0;
        RenderPipeline.RenderFrame(_surface);
        return _surface.calls;
    }
}
