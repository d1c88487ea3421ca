using System.Diagnostics;
using BenchmarkDotNet.Attributes;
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
    /// <summary>Keeps the tank from running dry, so the race never ends (the frame benchmarks).</summary>
    private readonly bool _endless;

    private RaceBench(TestHost host, bool endless)
    {
        _host = host;
        _endless = endless;
    }

    public GameSceneManager? race => GameSceneManager.instance;

    /// <param name="draw">Draws every frame into a counting surface, as the window would (text layout included).</param>
    /// <param name="boosts">Fills the inventory, so the autopilot fires boosts.</param>
    public static RaceBench Start(int seed = 1, bool endless = true, bool draw = false, bool boosts = false)
    {
        Log.minimumLevel = LogLevel.Error;
        var host = new TestHost(frameTime: 1f / 60f, backend: draw ? new CountingBackend() : null);
        SavedData.ResetForNewProcess();
        GameManager.ResetForNewProcess();
        Interactable.Clear();
        var autopilot = Environment.GetEnvironmentVariable("KERBLINE_NO_PILOT") == null;
        new GameServices { launch = new LaunchOptions { debugGift = boosts ? GiveBoosts : null, autopilot = autopilot } }.Install();
        GameRandom.InitState(seed);
        Utils.rng = new GameRandom(seed);
        TrackManager.nextSeed = seed;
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
        return new RaceBench(host, endless);
    }

    // What the desktop's --give-boosts hands out: two of each boost and the three slots filled.
    private static void GiveBoosts(SavedData save) => Kerbline.Desktop.BoostGift.Give(save.playersData);

    public void Warm(int frames)
    {
        for (var i = 0; i < frames; i++) Frame();
    }

    public void Frame()
    {
        if (_endless)
        {
            var car = GameSceneManager.instance?.playerVehicle;
            if (car != null && car.fuelLeft < 50f) car.fuelLeft = 100f;
        }
        _host.Step();
    }

    public void Dispose()
    {
        Interactable.Clear();
        SavedData.ResetForNewProcess();
        GameManager.ResetForNewProcess();
        _host.Dispose();
    }

    /// <summary>
    /// Bytes allocated on the game thread by every frame of whole races, from the first frame after the race
    /// scene is built until the fuel is gone (countdown, coins, fuel cans, boosts, crashes and respawns): the
    /// first race of a fresh host, then races restarted in it as the results screen's restart does; then a save
    /// on its own, and the wall clock of 60 game seconds from a fresh start.
    /// </summary>
    public static void Report(int races)
    {
        // A whole race first, one with crashes, so the process has compiled what a race runs and filled what
        // lives as long as the process (the engine's routine pool, query shapes).
        using (var warm = Start(seed: 3, endless: false, draw: true, boosts: true)) warm.PlayToEnd(null);
        long total = 0, frames = 0;
        using (var bench = Start(seed: 1, endless: false, draw: true, boosts: true))
        {
            var cold = bench.PlayToEnd(null);
            Console.WriteLine($"first race of a host, seed 1: {Describe(cold)}");
            for (var seed = 1; seed <= races; seed++)
            {
                bench.Restart(seed);
                var run = bench.PlayToEnd(AllocationSampler.StartIfAsked());
                total += run.bytes;
                frames += run.frames;
                Console.WriteLine($"restarted race, seed {seed}: {Describe(run)}");
            }
        }
        Console.WriteLine($"race frames {frames}: {total} bytes allocated ({(double)total / Math.Max(1, frames):0.##} per frame)");
        using (var race = Start())
        {
            race.Warm(600);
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

    private static string Describe(RaceRun run) =>
        $"{run.frames} race frames, {run.bytes} bytes ({(double)run.bytes / Math.Max(1, run.frames):0.##} per frame, " +
        $"{run.allocatingFrames} frames allocated, the most {run.worstFrame} bytes); {run.coins} coins, {run.fuelCans} fuel cans, " +
        $"{run.boosts} boosts, {run.crashes} crashes; race over and results: {run.endBytes} bytes in {run.endFrames} frames";

    /// <summary>Loads the race scene again in the same host, as the results screen's restart does, with a full inventory.</summary>
    public void Restart(int seed)
    {
        if (SavedData.current != null) GiveBoosts(SavedData.current);
        GameRandom.InitState(seed);
        Utils.rng = new GameRandom(seed);
        TrackManager.nextSeed = seed;
        _host.LoadScene(SceneIndex.race);
    }

    private readonly record struct RaceRun(long frames, long bytes, int allocatingFrames, long worstFrame, int coins, int fuelCans,
        int boosts, int crashes, long endBytes, int endFrames);

    /// <summary>Runs the race until its fuel is gone, counting what each frame allocates, then the results' frames apart.</summary>
    private RaceRun PlayToEnd(AllocationSampler? sampler)
    {
        const int limit = 200_000;
        var trace = Environment.GetEnvironmentVariable("KERBLINE_ALLOC_TRACE") != null;
        var game = race!;
        long frames = 0, bytes = 0, worst = 0;
        var allocating = 0;
        var fuelCans = 0;
        var lastFuel = -1f;
        sampler?.Begin();
        long endBytes = 0;
        while (frames < limit)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            _host.Step();
            var spent = GC.GetAllocatedBytesForCurrentThread() - before;
            // The frame the race ends on opens the results: laid out once, not a frame of racing.
            if (game.isEnded)
            {
                endBytes = spent;
                break;
            }
            frames++;
            if (spent > 0)
            {
                bytes += spent;
                allocating++;
                worst = Math.Max(worst, spent);
                if (trace) Console.WriteLine($"frame {frames}: +{spent}");
            }
            var fuel = game.playerVehicle?.fuelLeft ?? -1f;
            if (lastFuel >= 0f && fuel > lastFuel + 0.5f) fuelCans++;
            lastFuel = fuel;
        }
        sampler?.Print();
        sampler?.Dispose();
        var end = GC.GetAllocatedBytesForCurrentThread();
        const int resultFrames = 120;
        _host.Step(resultFrames);
        endBytes += GC.GetAllocatedBytesForCurrentThread() - end;
        const int endFrames = resultFrames + 1;
        var boosts = ControlsManager.instance?.GetComponent<AutopilotBoosts>() is { } b
            ? Enum.GetValues<Boosts>().Sum(t => b.Fired(t)) : 0;
        return new RaceRun(frames, bytes, allocating, worst, game.levelCoinsCount, fuelCans, boosts,
            game.playerVehicle?.crashCount ?? 0, endBytes, endFrames);
    }
}

/// <summary>Headless, but every frame is drawn into a counting surface at the point of the frame the window draws.</summary>
internal sealed class CountingBackend : IBackend
{
    private readonly Kerbline.Benchmarks.NullSurface _surface = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    public bool isHeadless => true;
    public bool shouldClose => false;
    public double GetTime() => _clock.Elapsed.TotalSeconds;
    public void PollInput() { }
    public void Render() => RenderPipeline.RenderFrame(_surface);
    public void SaveScreenshot(string path) { }
    public void Dispose() { }
}
