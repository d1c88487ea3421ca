using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kerbline.Engine;
using Kerbline.Benchmarks;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Scenes;
using Kerbline.Vehicle;

/// <summary>
/// A car on a long straight scraping a wall with every boost running, skid marks laid behind it and the HUD's
/// bar and effect stack up. Counts bytes per frame after warm-up: boost-alloc [frames]. KERBLINE_SKIP_BOOST=n leaves
/// boost n out, KERBLINE_NO_WALL drops the wall, KERBLINE_ALLOC_TRACE prints each frame that allocates.
/// </summary>
internal sealed class BoostScene : IDisposable, IVehicleRace
{
    public readonly TestHost host;
    public readonly VehicleController car;
    public readonly VehicleWheel[] wheels;
    public readonly NullSurface surface = new();

    public bool isGameGoing => true;
    public float multiplayerGameTrackLength => 1e6f;
    public Vector3[] spawnPoints { get; } = [Vector3.Zero, Vector3.Zero];
    public void Execute(Action action, float delay) => car.Invoke(action, delay);
    public Vector3 GetRandomSpawnPoint(int from, int to) => Vector3.Zero;
    public void EndRace() { }
    public void EndRaceMultiplayer() { }

    public BoostScene()
    {
        host = new TestHost(1f / 60f);
        var gm = GameScenes.CreateGameManager(GameContent.current);
        VehicleTemplates.RegisterAll(gm.vehicles, new VehicleRaceLink { race = this });
        var data = gm.vehicles.vehiclesData[0];
        car = ((Template<VehicleController>)data.vehiclePrefab!).Instantiate();
        car.Init(data.vehicleID, data.vehicleColors[0].colorType, 0, 0, 0);
        car.AssignController(new PlayerController { controlsAxis = new Vector2(0f, 1f) });
        wheels = car.GetComponentsInChildren<VehicleWheel>();
        // A wall along the right side of the car's path, so it scrapes all the way.
        var wall = new SceneObject("Wall", null, active: false);
        wall.transform.position = new Vector3(0.95f, 50_000f, 0f);
        wall.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        wall.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 100_000f);
        wall.SetActive(Environment.GetEnvironmentVariable("KERBLINE_NO_WALL") == null);
        var cameraObj = new SceneObject("Camera", car.transform);
        cameraObj.AddComponent<Camera>();
        cameraObj.transform.localPosition = new Vector3(0, 4, -10);
        var canvas = new SceneObject("Canvas", null, active: false, ui: true);
        canvas.AddComponent<Canvas>();
        BoostHud.Build(canvas.transform);
        canvas.SetActive(true);
        host.Step(5);
    }

    public static int skip = int.TryParse(Environment.GetEnvironmentVariable("KERBLINE_SKIP_BOOST"), out var s) ? s : -1;

    public void FireAll()
    {
        for (var b = 0; b <= (int)Boosts.MONEY_MAGNET_BOOST; b++)
        {
            if (b == skip) continue;
            car.InvokeBoost(b);
        }
    }

    public void Skids()
    {
        var holder = VfxHolder.instance!;
        for (var i = 0; i < wheels.Length; i++)
            holder.ShowVfx(VfxType.VFX_OIL_SKID, wheels[i].transform, Vector3.Zero, -1, 0f, 1.5f);
    }

    public void Frame(int i)
    {
        if (i % 300 == 0) FireAll();
        if (i % 120 == 0) Skids();
        host.Step();
        RenderPipeline.RenderFrame(surface);
    }

    public void Steps(int n)
    {
        for (var i = 0; i < n; i++)
        {
            host.Step();
            RenderPipeline.RenderFrame(surface);
        }
    }

    public void Dispose()
    {
        host.Dispose();
    }
}

internal static class BoostAllocation
{
    public static void Run(int frames)
    {
        using var scene = new BoostScene();
        // Warm-up: every boost fired, renewed and run out once, every pool filled.
        for (var i = 0; i < 1200; i++) scene.Frame(i);
        var bytes = AllocationCount.Run(frames, scene.Frame);
        var sparks = scene.car.GetComponentsInChildren<CarSparksVfx>().Length + CountSparks();
        Console.WriteLine($"boost race, {frames} frames: {bytes} bytes ({(double)bytes / frames:0.##} per frame); " +
                          $"effects {scene.car.activeEffects.Count}, spark emitters in use {sparks}");

        // Firing all six and letting them all end, after the first such cycle.
        scene.FireAll();
        scene.Steps(1000);
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.FireAll();
        scene.Steps(1000);
        Console.WriteLine($"fire six boosts and run them out: {GC.GetAllocatedBytesForCurrentThread() - before} bytes; effects left {scene.car.activeEffects.Count}");
    }

    private static int CountSparks()
    {
        var n = 0;
        foreach (var s in VfxHolder.instance!.GetComponentsInChildren<CarSparksVfx>(true)) if (s.isActive) n++;
        return n;
    }
}

[MemoryDiagnoser]
public class BoostBenchmarks
{
    private BoostScene _scene = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new BoostScene();
        for (var i = 0; i < 1200; i++) _scene.Frame(i);
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    /// <summary>One frame of the race with all six boosts running and sparks flying.</summary>
    [Benchmark]
    public void RaceFrameWithBoosts() => _scene.Frame(++_frame);
}
