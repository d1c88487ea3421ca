using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kerbline.Benchmarks;
using Kerbline.Engine;

/// <summary>
/// A whole host frame of a busy scene: 2,000 sprite objects, 200 UI widgets and 100 physics bodies
/// bouncing in a walled box. Headless (no drawing) and with the draw pass into a counting surface.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private BusyScene _scene = null!;

    [GlobalSetup]
    public void Setup() => _scene = BusyScene.Create();

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void HeadlessFrame() => _scene.host.Step();

    [Benchmark]
    public int FrameWithDrawPass()
    {
        _scene.host.Step();
        _scene.surface.calls = 0;
        RenderPipeline.RenderFrame(_scene.surface);
        return _scene.surface.calls;
    }
}

/// <summary>The frame benchmark's scene, also used by the allocation count of <c>frame-alloc</c>.</summary>
internal sealed class BusyScene : IDisposable
{
    public TestHost host { get; }
    public NullSurface surface { get; } = new();

    private BusyScene() => host = new TestHost(1f / 60f);

    public static BusyScene Create(bool sprites = true, bool bodies = true, bool ui = true)
    {
        var s = new BusyScene();
        var cam = new SceneObject("camera");
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().orthographicSize = 16f;

        var picture = new Picture("tile", 32, 32, null);
        var sprite = Sprite.Create(picture, 32);
        var rng = new GameRandom(11);
        for (var i = 0; i < (sprites ? 2000 : 0); i++)
        {
            var o = new SceneObject("sprite" + i);
            o.transform.position = new Vector3(rng.Range(-9f, 9f), rng.Range(-40f, 40f), 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingOrder = rng.Range(0, 8);
        }

        // A walled box with balls and crates knocking about in it.
        AddWall(new Vector2(0, -12), new Vector2(20, 1));
        AddWall(new Vector2(0, 12), new Vector2(20, 1));
        AddWall(new Vector2(-10, 0), new Vector2(1, 24));
        AddWall(new Vector2(10, 0), new Vector2(1, 24));
        for (var i = 0; i < (bodies ? 100 : 0); i++)
        {
            var o = new SceneObject("body" + i);
            o.transform.position = new Vector3(-8 + i % 10 * 1.6f, -10 + i / 10 * 2f, 0);
            var body = o.AddComponent<Rigidbody2D>();
            if (i % 2 == 0) o.AddComponent<CircleCollider2D>().radius = 0.4f;
            else o.AddComponent<BoxCollider2D>().size = new Vector2(0.7f, 0.7f);
            body.velocity = new Vector2(rng.Range(-8f, 8f), rng.Range(-8f, 8f));
            o.GetComponent<Collider2D>()!.bounciness = 0.9f;
        }

        var canvasObj = new SceneObject("canvas", ui: true);
        canvasObj.AddComponent<Canvas>();
        for (var i = 0; i < (ui ? 50 : 0); i++)
        {
            var row = new SceneObject("row" + i, canvasObj.transform, ui: true);
            row.rectTransform.anchoredPosition = new Vector2(0, 900 - i * 36);
            row.rectTransform.sizeDelta = new Vector2(1000, 34);
            row.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.3f);
            var label = new SceneObject("label", row.transform, ui: true).AddComponent<Text>();
            label.text = "Row " + i;
            label.fontSize = 28;
            var button = new SceneObject("button", row.transform, ui: true);
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            new SceneObject("icon", row.transform, ui: true).AddComponent<Image>();
        }

        s.host.Step(120); // warm-up: pools, caches, JIT
        return s;
    }

    private static void AddWall(Vector2 at, Vector2 size)
    {
        var o = new SceneObject("wall");
        o.transform.position = new Vector3(at, 0);
        o.AddComponent<BoxCollider2D>().size = size;
    }

    public void Dispose() => host.Dispose();
}
