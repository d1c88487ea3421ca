using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Kerbline;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Race;
using Kerbline.Scenes;
using Kerbline.Vehicle;

/// <summary>
/// The race scene headless: one frame of a running race driven by the autopilot (bytes per frame after warm-up),
/// and 60 game seconds of a fresh distance run, the figure a headless autopilot run is judged by.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(iterationCount: 10, warmupCount: 3)]
public class RaceBenchmarks
{
    private RaceBench _race = null!;

    [GlobalSetup(Target = nameof(RaceFrame))]
    public void SetupFrame()
    {
        _race = RaceBench.Start();
        _race.Warm(600);
    }

    /// <summary>One frame at 60 frames per second; the tank is kept full so the race never ends.</summary>
    [Benchmark]
    public void RaceFrame() => _race.Frame();

    [IterationSetup(Target = nameof(SixtyGameSeconds))]
    public void SetupRun() => _race = RaceBench.Start();

    [Benchmark]
    public void SixtyGameSeconds()
    {
        for (var i = 0; i < 3600; i++) _race.Frame();
    }

    [IterationCleanup(Target = nameof(SixtyGameSeconds))]
    public void CleanupRun() => _race.Dispose();

    [GlobalCleanup(Target = nameof(RaceFrame))]
    public void CleanupFrame() => _race.Dispose();
}

/// <summary>A race scene in a headless host with the autopilot at the wheel.</summary>
internal sealed class RaceBench : IDisposable
{
    private readonly TestHost _host;

    private RaceBench(TestHost host) => _host = host;

    public static RaceBench Start(int seed = 1)
    {
        Log.minimumLevel = LogLevel.Error;
        var host = new TestHost(frameTime: 1f / 60f);
        SavedData.ResetForNewProcess();
        GameManager.ResetForNewProcess();
        Interactable.Clear();
        new GameServices().Install();
        GameRandom.InitState(seed);
        Utils.rng = new GameRandom(seed);
        TrackManager.nextSeed = seed;
        LaunchOptions.current.autopilot = Environment.GetEnvironmentVariable("KERBLINE_NO_PILOT") == null;
        host.LoadScene(SceneIndex.race);
        // To find what allocates: KERBLINE_OFF=Track,Controls,RaceCanvas switches those root objects off;
        // KERBLINE_NO_PILOT=1 leaves the car to the (idle) player controls.
        var off = Environment.GetEnvironmentVariable("KERBLINE_OFF");
        if (off != null)
            foreach (var name in off.Split(','))
                SceneManager.activeScene.Find(name)?.SetActive(false);
        // KERBLINE_DISABLE=TypeA,TypeB switches off every component of those types once the race runs.
        var disable = Environment.GetEnvironmentVariable("KERBLINE_DISABLE");
        if (disable != null)
        {
            host.Step(120);
            var names = disable.Split(',');
            foreach (var root in SceneManager.activeScene.GetRootObjects().Concat(SceneManager.persistentScene.GetRootObjects()).ToArray())
                foreach (var c in root.GetComponentsInChildren<Component>(true))
                    if (names.Contains(c.GetType().Name)) c.enabled = false;
        }
        return new RaceBench(host);
    }

    public void Warm(int frames)
    {
        for (var i = 0; i < frames; i++) Frame();
    }

    public void Frame()
    {
        var car = GameSceneManager.instance?.playerVehicle;
        if (car != null && car.fuelLeft < 50f) car.fuelLeft = 100f;
        _host.Step();
    }

    public void Dispose()
    {
        LaunchOptions.current.autopilot = false;
        Interactable.Clear();
        SavedData.ResetForNewProcess();
        GameManager.ResetForNewProcess();
        _host.Dispose();
    }

    /// <summary>Bytes allocated per frame after warm-up, and the wall clock of 60 game seconds from a fresh start.</summary>
    public static void Report(int frames)
    {
        using (var race = Start())
        {
            race.Warm(600);
            var coins = GameSceneManager.instance?.levelCoinsCount ?? 0;
            var bytes = AllocationCount.Run(frames, _ => race.Frame());
            coins = (GameSceneManager.instance?.levelCoinsCount ?? 0) - coins;
            Console.WriteLine($"race frames {frames}: {bytes} bytes allocated ({(double)bytes / frames:0.##} per frame), {coins} coins picked up and saved");
            // A save on its own, as every coin makes one: the snapshot is the game thread's whole share.
            const int saves = 1000;
            var saveBytes = AllocationCount.Run(saves, _ => SavedData.Save());
            Console.WriteLine($"saves {saves}: {saveBytes} bytes allocated ({(double)saveBytes / saves:0.##} per save)");
        }
        for (var run = 0; run < 3; run++)
        {
            using var race = Start(run + 1);
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < 3600; i++) race.Frame();
            Console.WriteLine($"60 game seconds of a distance run: {clock.Elapsed.TotalSeconds:0.000} s wall clock");
        }
    }
}
