using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;

namespace Kerbline.Race;

/// <summary>
/// One headless distance run played end to end by the autopilot: from the menu, RACE is clicked, the car is
/// driven until the fuel is gone, the result is read and MAIN MENU is clicked. Frames are fixed and run as fast
/// as the machine allows.
/// </summary>
public static class AutopilotRun
{
    /// <summary>After this much racing the autopilot stops collecting fuel, so every run ends.</summary>
    public const float fuelCutOffSeconds = 240f;
    private const int maxFrames = 200_000;

    /// <summary>
    /// With this set in the environment the run logs every race frame that allocated, with its clock span
    /// (the monotonic clock, in nanoseconds), so a trace of the allocation helpers can be cut to those frames.
    /// </summary>
    public const string allocTraceVariable = "KERBLINE_ALLOC_TRACE";

    /// <summary>Real seconds from the start the run stays in the menu before it taps RACE, when set; none otherwise.</summary>
    public const string menuSecondsVariable = "KERBLINE_AUTOPILOT_MENU_SECONDS";

    /// <summary>
    /// Plays the run on a host that has the game's scenes registered and the menu scene loaded. With
    /// <paramref name="frameLimit"/> the run stops after that many frames wherever it is, and reports what it did.
    /// </summary>
    public static AutopilotReport Play(GameHost host, LaunchOptions launch, int seed, float frameTime = 1f / 60f, int? frameLimit = null)
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        var completed = false;
        var stopped = false;
        long raceBytes = 0;
        var raceFramesAllocating = 0;
        var budget = frameLimit ?? int.MaxValue;
        // Kept apart from the frames and logged after the race, so the trace itself allocates nothing in one.
        var trace = Environment.GetEnvironmentVariable(allocTraceVariable) != null ? new long[4096 * 3] : null;
        var traced = 0;
        launch.autopilot = true;
        TrackManager.nextSeed = seed;
        GameRandom.InitState(seed);
        // Sound and effect choices draw from the game's own generator; seeded too, a seed replays the same run.
        Utils.rng = new GameRandom(seed);
        try
        {
            bool Until(Func<bool> condition, int limit, List<double>? times = null, List<double>? coinTimes = null)
            {
                for (var i = 0; i < limit; i++)
                {
                    if (condition()) return true;
                    if (frames >= budget)
                    {
                        stopped = true;
                        return false;
                    }
                    var coinsBefore = GameSceneManager.instance?.levelCoinsCount ?? 0;
                    var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                    var t0 = Stopwatch.GetTimestamp();
                    host.RunFrame(frameTime);
                    var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    var spent = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                    times?.Add(ms);
                    // What the game thread allocated while the race ran; the frame that ends it opens the results.
                    if (coinTimes != null && GameSceneManager.instance is { isEnded: false } && spent > 0)
                    {
                        raceBytes += spent;
                        raceFramesAllocating++;
                        if (trace != null && traced + 3 <= trace.Length)
                        {
                            trace[traced++] = spent;
                            trace[traced++] = t0;
                            trace[traced++] = Stopwatch.GetTimestamp();
                        }
                    }
                    // A frame that picked up a coin also saved the progress: kept apart to show what a save costs.
                    if (coinTimes != null && (GameSceneManager.instance?.levelCoinsCount ?? 0) != coinsBefore) coinTimes.Add(ms);
                    frames++;
                }
                return condition();
            }

            // Each tap waits until the page takes input where the finger lands: a loading overlay still fading
            // out over the menu would swallow it.
            if (!Until(() => FindButton("RaceButton") is { interactable: true } b && !SceneManager.isLoading && TakesInput(b), 600))
                return Fail("the menu's RACE button never became available");
            // A player looks at the menu a while, and the game connects meanwhile: asked for, the run waits as long.
            if (double.TryParse(Environment.GetEnvironmentVariable(menuSecondsVariable), System.Globalization.CultureInfo.InvariantCulture, out var menuSeconds))
                Until(() => clock.Elapsed.TotalSeconds >= menuSeconds, maxFrames);
            Click(FindButton("RaceButton")!, host, frameTime, ref frames);
            // RACE opens the game mode page; CRUISE there is the distance run.
            if (!Until(() => FindButton("CruiseButton", typeof(GameModeScreen)) is { interactable: true } b && TakesInput(b), 120))
                return Fail("the game mode page did not offer CRUISE");
            Click(FindButton("CruiseButton", typeof(GameModeScreen))!, host, frameTime, ref frames);

            if (!Until(() => GameSceneManager.instance is { playerVehicle: not null }, 1200))
                return Fail("the race scene did not start a car");
            var race = GameSceneManager.instance!;
            var startTime = Time.time;
            var pilot = ControlsManager.instance?.GetComponent<Autopilot>();
            var cutOff = false;
            var raceFrames = new List<double>(8192);
            var coinFrames = new List<double>(1024);
            if (!Until(() =>
                {
                    if (!cutOff && Time.time - startTime > fuelCutOffSeconds && pilot != null)
                    {
                        cutOff = true;
                        pilot.lowFuel = -1f;
                        pilot.avoidFuel = true;
                    }
                    return race.isEnded && FindButton("MenuButton", typeof(DistanceRaceEndsScreen)) is { interactable: true } b && TakesInput(b);
                }, maxFrames, raceFrames, coinFrames))
                return Fail("the race did not end");

            for (var i = 0; trace != null && i < traced; i += 3)
                Log.Info($"Autopilot: race frame allocated {trace[i]} B, clock {Nanoseconds(trace[i + 1])}..{Nanoseconds(trace[i + 2])} ns");

            var report = new AutopilotReport
            {
                seed = seed,
                driver = launch.driver.ToString().ToLowerInvariant(),
                distance = race.distanceTraveled,
                coins = race.levelCoinsCount,
                crashes = race.playerVehicle?.crashCount ?? 0,
                fuelCans = pilot?.fuelCansTaken ?? 0,
                fuelCansMissed = pilot?.fuelCansMissed ?? 0,
                boostsFired = ControlsManager.instance?.GetComponent<AutopilotBoosts>()?.FiredByName() ?? new(),
                gameSeconds = Time.time - startTime,
                raceFrameMedianMs = Percentile(raceFrames, 0.5),
                raceFrameP95Ms = Percentile(raceFrames, 0.95),
                raceFrameMaxMs = Percentile(raceFrames, 1.0),
                coinFrameCount = coinFrames.Count,
                coinFrameMedianMs = Percentile(coinFrames, 0.5),
                coinFrameMaxMs = Percentile(coinFrames, 1.0),
                raceFrameBytes = raceBytes,
                raceFramesAllocating = raceFramesAllocating,
            };

            Click(FindButton("MenuButton", typeof(DistanceRaceEndsScreen))!, host, frameTime, ref frames);
            completed = Until(() => GameSceneManager.instance == null && FindButton("RaceButton") is { interactable: true } b && !SceneManager.isLoading && TakesInput(b), 1200);
            if (!completed && !stopped) Log.Error("Autopilot: the menu did not come back after the race");
            return report with { frames = frames, wallClockSeconds = clock.Elapsed.TotalSeconds, completed = completed, stoppedByFrameLimit = stopped };
        }
        finally
        {
            launch.autopilot = false;
        }

        AutopilotReport Fail(string why)
        {
            if (stopped) Log.Info($"Autopilot: stopped after {frames} frames, as asked");
            else Log.Error("Autopilot: " + why);
            var race = GameSceneManager.instance;
            return new AutopilotReport
            {
                seed = seed,
                driver = launch.driver.ToString().ToLowerInvariant(),
                frames = frames,
                wallClockSeconds = clock.Elapsed.TotalSeconds,
                distance = race?.distanceTraveled ?? 0f,
                coins = race?.levelCoinsCount ?? 0,
                crashes = race?.playerVehicle?.crashCount ?? 0,
                stoppedByFrameLimit = stopped,
            };
        }
    }

    private static long Nanoseconds(long timestamp) => (long)(timestamp * (1e9 / Stopwatch.Frequency));

    private static double Percentile(List<double> times, double q)
    {
        if (times.Count == 0) return 0;
        times.Sort();
        return times[Math.Min(times.Count - 1, (int)(times.Count * q))];
    }

    /// <summary>Writes the report as JSON; a folder that cannot be written gets one log line.</summary>
    public static bool WriteReport(AutopilotReport report, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(path, JsonSerializer.Serialize(report, ReportJson.Default.AutopilotReport));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Autopilot: the report {path} cannot be written: {e.Message}");
            return false;
        }
    }

    // Whether a tap on the button's middle reaches it, and not something drawn over it.
    private static bool TakesInput(ButtonExtended button)
    {
        var rect = button.rectTransform.GetScreenRect();
        var hit = EventSystem.Raycast(new Vector2(rect.x + rect.width * 0.5f, rect.y + rect.height * 0.5f));
        return hit != null && (hit.sceneObject == button.sceneObject || hit.transform.IsChildOf(button.transform));
    }

    private static ButtonExtended? FindButton(string name, Type? screen = null)
    {
        var menu = MenuController.instance;
        if (menu == null) return null;
        foreach (var b in menu.GetComponentsInChildren<ButtonExtended>())
        {
            if (b.name != name) continue;
            if (screen != null && b.GetComponentInParent<MenuScreen>()?.GetType() != screen) continue;
            if (CanvasGroup.AllowsInteraction(b.sceneObject)) return b;
        }
        return null;
    }

    // Presses the button where a player would: the pointer goes down and up on its middle. A window reads the
    // real mouse every frame and would overwrite that tap, so there the button is pressed as its click would.
    private static void Click(ButtonExtended button, GameHost host, float frameTime, ref int frames)
    {
        if (host.backend is not HeadlessBackend)
        {
            button.onClick.Invoke();
            host.RunFrame(frameTime);
            frames++;
            return;
        }
        var rect = button.rectTransform.GetScreenRect();
        var centre = new Vector2(rect.x + rect.width * 0.5f, rect.y + rect.height * 0.5f);
        Input.TapPointer(centre);
        host.RunFrame(frameTime);
        frames++;
    }
}
