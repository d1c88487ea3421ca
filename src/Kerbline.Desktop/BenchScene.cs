using System.Diagnostics;
using System.Numerics;
using Kerbline.Engine;

namespace Kerbline.Desktop;

/// <summary>
/// The drawing load test: 2,000 sprites, 200 UI widgets and 100 bodies under physics, run unpaced for a number
/// of frames; logs the median and 95th percentile frame time and the bytes allocated per frame.
/// </summary>
public static class BenchScene
{
    public const int buildIndex = 90;
    public const int sprites = 2000;
    public const int widgets = 200;
    public const int bodies = 100;
    public const int defaultFrames = 600;
    public const int warmUpFrames = 60;
    private static readonly List<Rigidbody2D> Bodies = new(bodies);

    public static void Build(Scene scene)
    {
        Physics2D.gravity = new Vector2(0, -9.81f);
        var camObject = new SceneObject("Main Camera", null) { tag = "MainCamera" };
        camObject.transform.position = new Vector3(0, 0, -10);
        var cam = camObject.AddComponent<Camera>();
        cam.orthographicSize = 6f;
        cam.backgroundColor = new Color(0.08f, 0.1f, 0.14f);

        var random = new GameRandom(11);
        var field = new SceneObject("Sprites", null);
        var crate = Sprite.Create(DemoArt.crate, 32);
        var disc = Sprite.Create(DemoArt.disc, 64);
        for (var i = 0; i < sprites; i++)
        {
            var go = new SceneObject("Sprite", field.transform);
            go.transform.position = new Vector3((random.value - 0.5f) * 6.6f, (random.value - 0.5f) * 11.6f, 0);
            go.transform.localEulerAngles = new Vector3(0, 0, random.value * 360f);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = i % 2 == 0 ? crate : disc;
            sr.size = new Vector2(0.15f + random.value * 0.25f, 0.15f + random.value * 0.25f);
            sr.color = new Color(0.3f + random.value * 0.7f, 0.3f + random.value * 0.7f, 0.3f + random.value * 0.7f, 0.85f);
            sr.sortingOrder = i % 7;
        }

        Bodies.Clear();
        var pit = new SceneObject("Pit", null);
        StaticBox(pit, new Vector2(0, -5.6f), new Vector2(6.6f, 0.5f));
        StaticBox(pit, new Vector2(-3.15f, -1f), new Vector2(0.3f, 9f));
        StaticBox(pit, new Vector2(3.15f, -1f), new Vector2(0.3f, 9f));
        for (var i = 0; i < bodies; i++)
        {
            var go = new SceneObject("Body", null);
            go.transform.position = new Vector3(-2.6f + (i % 10) * 0.58f, -4.5f + (i / 10) * 0.6f, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sortingOrder = 10;
            if (i % 2 == 0)
            {
                sr.sprite = disc;
                sr.size = new Vector2(0.44f, 0.44f);
                go.AddComponent<CircleCollider2D>().radius = 0.22f;
            }
            else
            {
                sr.sprite = crate;
                sr.size = new Vector2(0.42f, 0.42f);
                go.AddComponent<BoxCollider2D>().size = new Vector2(0.42f, 0.42f);
            }
            sr.color = new Color(0.98f, 0.55f, 0.2f);
            go.GetComponent<Collider2D>()!.bounciness = 0.5f;
            var rb = go.AddComponent<Rigidbody2D>();
            rb.gravityScale = 1f;
            Bodies.Add(rb);
        }

        var canvas = new SceneObject("Canvas", null, true, ui: true).AddComponent<Canvas>();
        for (var i = 0; i < widgets; i++)
        {
            var rt = new SceneObject("Widget", canvas.transform, true, ui: true).rectTransform;
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.anchoredPosition = new Vector2(60 + (i % 10) * 106, 1880 - (i / 10) * 50);
            rt.sizeDelta = new Vector2(100, 44);
            switch (i % 4)
            {
                case 0:
                case 1:
                    rt.sceneObject.AddComponent<Image>().color = new Color(0.2f + (i % 5) * 0.15f, 0.4f, 0.7f, 0.8f);
                    break;
                case 2:
                    var t = rt.sceneObject.AddComponent<Text>();
                    t.text = "Şoför " + i;
                    t.fontSize = 28;
                    t.alignment = TextAnchor.MiddleCenter;
                    break;
                default:
                    rt.sceneObject.AddComponent<Image>().color = new Color(0.98f, 0.55f, 0.2f);
                    rt.sceneObject.AddComponent<Button>();
                    break;
            }
        }
    }

    private static void StaticBox(SceneObject parent, Vector2 center, Vector2 size)
    {
        var go = new SceneObject("Wall", parent.transform);
        go.transform.position = new Vector3(center, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(DemoArt.white, 4);
        sr.size = size;
        go.AddComponent<BoxCollider2D>().size = size;
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
    }

    /// <summary>Runs the load test on <paramref name="host"/>; frames are fixed at 1/60 s of game time so the work per frame is the same in the window and headless.</summary>
    public static void Run(GameHost host, DesktopOptions options)
    {
        SceneManager.Register(buildIndex, "Bench", Build);
        SceneManager.LoadScene(buildIndex);
        // Unpaced: the figure is what a frame costs, not the display's rate.
        Screen.targetFrameRate = 0;
        var frames = options.frames ?? defaultFrames;
        var warmUp = Math.Min(warmUpFrames, frames / 4);
        var times = new double[Math.Max(0, frames - warmUp)];
        long allocated = 0;
        long physicsTicks = 0, settledTicks = 0;
        // The last third of the run, when the pit's bodies have long come to rest.
        var settledFrom = frames - (frames - warmUp) / 3;
        for (var i = 0; i < frames; i++)
        {
            if (i == warmUp) physicsTicks = Physics2D.stepTicks;
            if (i == settledFrom) settledTicks = Physics2D.stepTicks;
            if (host.quitRequested || host.backend.shouldClose) { frames = i; break; }
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.RunFrame(1f / 60f);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i < warmUp) continue;
            times[i - warmUp] = ms;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var n = Math.Max(0, frames - warmUp);
        if (n == 0)
        {
            Log.Warning("bench-scene: no frames measured");
            return;
        }
        Array.Sort(times, 0, n);
        var median = times[n / 2];
        var p95 = times[Math.Min(n - 1, (int)(n * 0.95))];
        var mode = host.backend.isHeadless ? "headless" : "window";
        var physicsMs = (Physics2D.stepTicks - physicsTicks) * 1000.0 / Stopwatch.Frequency / n;
        var settledMs = (Physics2D.stepTicks - settledTicks) * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames - settledFrom);
        var awake = 0;
        foreach (var rb in Bodies)
            if (rb.IsAwake()) awake++;
        Log.Info($"bench-scene ({mode}, {sprites} sprites, {widgets} widgets, {bodies} bodies): {n} frames, " +
                 $"median {median:0.000} ms, p95 {p95:0.000} ms, {allocated / n} bytes allocated per frame, " +
                 $"physics {physicsMs:0.0000} ms per frame, settled {settledMs:0.0000} ms per frame, {awake} bodies awake at the end");
    }
}
