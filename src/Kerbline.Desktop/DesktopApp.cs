using System.Runtime.InteropServices;
using Kerbline.Engine;
using Kerbline.Engine.Raylib;
using Kerbline.Content;
using Kerbline.Race;
using Kerbline.Scenes;
using Kerbline.Core;
using Kerbline.Multiplayer;

namespace Kerbline.Desktop;

/// <summary>Start-up: data folder, language, log, backend, scenes, then the main loop.</summary>
internal static class DesktopApp
{
    public const float headlessFrameTime = 1f / 60f;

    public static int Run(DesktopOptions options)
    {
        DesktopOptions.current = options;
        if (options.dataDir != null) AppPaths.Override(options.dataDir);
        if (options.lang != null) SystemLanguage.Override(options.lang);
        // A verification touches no data folder: it replays on a save of its own and ends.
        if (options.verify != null) return RunVerification.Run(options.verify, options.day);
        if (options.makeGhost != null) return GhostMaking.Run(options.makeGhost);
        if (StartupChecks.OutputProblem(options) is { } badOutput) return StartupChecks.Refuse(badOutput);
        StartTrace.Mark("output paths checked");
        if (StartupChecks.ClaimDataFolder(out var badFolder) is not { } folder) return StartupChecks.Refuse(badFolder!);
        StartTrace.Mark("data folder claimed, prefs read");
        Log.OpenFile(AppPaths.logPath);
        if (StartupChecks.ProfileLine(folder) is { } profile) Log.Warning(profile);
        Log.Info($"Kerbline: data folder {AppPaths.persistentDataPath}, language {SystemLanguage.current}");
        StartTrace.Mark("log open");

        if (options.contactSheet != null) return SaveContactSheet(options.contactSheet);
        var prefetch = options.benchScene || options.demo ? null : ContentPrefetch.early ?? new ContentPrefetch();
        StartTrace.Mark("content read started");

        IBackend backend;
        if (options.headless)
        {
            backend = new HeadlessBackend();
        }
        else
        {
            try { backend = RaylibBackend.Open(); }
            catch (DisplayUnavailableException e)
            {
                Log.Error(e.Message);
                Log.CloseFile();
                return 2;
            }
        }

        // Only a screenshot needs the window's frames read back.
        if (backend is RaylibBackend window) window.keepFrames = options.screenshot != null;
        StartTrace.Mark("backend open");

        LocalRoomServers? embeddedServer = null;
        startPrefs = null;
        BotLauncher? bots = null;
        MultiplayerLink? link = null;
        // False once a file the run was asked to write could not be: the run then ends with exit code 1.
        var written = true;
        try
        {
            using var host = new GameHost(backend);
            // A window stopped by its session goes through its own exit: it says goodbye to its room and stops the
            // server it hosts, so the others take over at once instead of waiting out a timeout. A second signal ends
            // it there. Headless runs (bots) keep the plain stop, and their exit codes with it.
            var terminations = 0;
            using var terminated = options.headless ? null : PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal =>
            {
                if (Interlocked.Increment(ref terminations) > 1) return;
                signal.Cancel = true;
                GameHost.Quit();
            });
            StartTrace.Mark("host");
            // A launch without --seed plays a road of its own; the seed is logged (and reported) so it can be replayed.
            // Not the cryptographic generator: a road needs no secret, and that one loads OpenSSL at every start.
            var seed = options.seed ?? Random.Shared.Next(int.MaxValue);
            GameRandom.InitState(seed);
            Log.Info($"Kerbline: seed {seed}{(options.seed == null ? " (fresh; --seed " + seed + " replays it)" : "")}");
            if (options.benchScene)
            {
                BenchScene.Run(host, options);
            }
            else
            {
                GameServices? services = null;
                if (options.demo)
                {
                    DemoScene.Register();
                    SceneManager.LoadScene(DemoScene.buildIndex);
                }
                else
                {
                    services = CreateServices(options, prefetch, out embeddedServer).Install();
                    link = services.link;
                    if (embeddedServer != null) embeddedServer.link = link;
                    StartTrace.Mark("services installed");
                    // After the first menu frame, as the pool's first task (see ContentPrefetch): the first save is
                    // a race's first coin, seconds away.
                    var vehicles = services.content.vehicles;
                    services.menuReady.AfterFirstFrame(() => SaveWarmUp.Begin(vehicles));
                    // A bot starts bots of its own never; an offline run has no server for them.
                    if (!options.offline && !options.bot)
                    {
                        bots = new BotLauncher(services.server);
                        link.addBot = bots.Start;
                        link.addBotByCode = bots.StartWithCode;
                    }
                    if (embeddedServer != null) services.menuReady.AfterFirstFrame(embeddedServer.Begin);
                    // A first start stores its default preferences as the menu's components start: one atomic
                    // write with two flushes to disk, the first menu frame's largest cost. It waits for that frame;
                    // until then the values read are the same defaults, written or not.
                    startPrefs = Prefs.HoldWrites();
                    services.menuReady.AfterFirstFrame(ReleaseStartPrefs);
                    if (options.daily)
                    {
                        var run = services;
                        run.menuReady.AfterFirstFrame(() => DailyChoice.Play(run));
                    }
                    SceneManager.LoadScene(SceneIndex.menu);
                    StartTrace.Mark("menu scene built");
                    // After the game manager has set its frame-rate target.
                    if (options.unpaced) Screen.targetFrameRate = 0;
                    if (options.toastDemo || options.showScreen != null) ToastDemo.Create(options.toastDemo, options.showScreen);
                }
                var frames = options.frames ?? -1;
                if (options.autopilot && !options.demo) written = RunAutopilot(host, options, seed, services!.launch);
                else if (options.headless && (options.fps != null || options.bot)) RunPaced(host, options.fps ?? 60, frames);
                else if (options.headless) host.RunFixed(headlessFrameTime, frames);
                else host.Run(frames);
            }
            // Before the host goes: disposing it closes the window and its last frame.
            StartTrace.Mark("frames run");
            if (options.screenshot != null) written &= Screenshot(backend, options.screenshot) || options.headless;
            // Progress that never reached the disk is a failed run, whatever else went well.
            if (!SavedData.Flush())
            {
                Log.Error("Kerbline: the last progress could not be saved");
                written = false;
            }
            // A run that said it failed (a bot whose race did not finish) ends so, whatever was written.
            if (host.exitCode != 0) return host.exitCode;
            return written ? 0 : 1;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Kerbline stopped");
            return 1;
        }
        finally
        {
            if (link?.created is RoomService online)
            {
                online.Disconnect();
                online.Dispose();
            }
            bots?.Dispose();
            embeddedServer?.Dispose();
            // A run that ended before its menu took input still stores what its start changed.
            ReleaseStartPrefs();
            // After a crash too, the last coin's save may still be on its way to the disk.
            SavedData.Flush();
            StartTrace.Mark("shut down");
            Log.Info("Kerbline: bye");
            Log.CloseFile();
        }
    }

    private static Prefs.WriteHold? startPrefs;

    private static void ReleaseStartPrefs()
    {
        startPrefs?.Dispose();
        startPrefs = null;
    }

    /// <summary>The run's services, as the command line asks for them.</summary>
    private static GameServices CreateServices(DesktopOptions options, ContentPrefetch? prefetch, out LocalRoomServers? embeddedServer)
    {
        var server = MultiplayerChoice.ResolveServer(options);
        var online = MultiplayerChoice.Create(options, server, out embeddedServer);
        StartTrace.Mark("multiplayer choice");
        var content = prefetch?.content ?? GameContent.current;
        StartTrace.Mark("content ready");
        return new GameServices
        {
            content = content,
            server = server,
            multiplayer = online.service ?? new OfflineMultiplayerService(),
            multiplayerOnFirstUse = online.onFirstUse,
            makeGhost = GhostMaking.MakeAsync,
            pinger = online.onFirstUse == null ? null : embeddedServer != null ? embeddedServer.Ping : RoomServerPing.To,
            launch = new LaunchOptions
            {
                autopilot = options.autopilot || options.bot,
                driver = DriverOf(options.driver) ?? AutopilotDriver.EXPERT,
                debugGift = options.giveBoosts ? BoostGift.Apply : null,
                newPlayerGift = WelcomePurse.Give,
                bot = options.bot,
                minPlayers = options.minPlayers,
                races = options.races,
                raceLength = options.raceLength ?? 0f,
                recordPath = options.record,
                botReport = options.bot ? options.report : null,
                botPrivate = options.privateRoom,
                botCode = options.code,
                botWatch = options.watch,
            },
        };
    }

    /// <summary>Headless frames that keep to real time, as a player's would: what online play needs, where the others do not wait.</summary>
    private static void RunPaced(GameHost host, int fps, int maxFrames)
    {
        var frameTime = 1.0 / fps;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var nap = new ManualResetEventSlim(false);
        var last = -frameTime;
        for (var frame = 0; !host.quitRequested && (maxFrames < 0 || frame < maxFrames); frame++)
        {
            var now = clock.Elapsed.TotalSeconds;
            host.RunFrame((float)(now - last));
            last = now;
            var rest = frameTime - (clock.Elapsed.TotalSeconds - now);
            if (rest > 0.001) nap.Wait(TimeSpan.FromSeconds(rest));
        }
    }

    // Every picture the game paints, on one sheet; needs no window, so it works headless too.
    private static int SaveContactSheet(string path)
    {
        try
        {
            var sheet = ContactSheet.Build();
            ContactSheet.SavePng(sheet, path);
            Log.Info($"Contact sheet {sheet.width}x{sheet.height}: {path}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Contact sheet not written to {path}: {e.Message}");
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static bool Screenshot(IBackend backend, string path)
    {
        var before = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        backend.SaveScreenshot(path);
        return File.Exists(path) && File.GetLastWriteTimeUtc(path) > before;
    }

    /// <summary>The driver a command line names, any case; none for a name the autopilot does not know.</summary>
    internal static AutopilotDriver? DriverOf(string? name) => name?.ToLowerInvariant() switch
    {
        null or "expert" => AutopilotDriver.EXPERT,
        "novice" => AutopilotDriver.NOVICE,
        _ => null,
    };

    private static bool RunAutopilot(GameHost host, DesktopOptions options, int seed, LaunchOptions launch)
    {
        var report = AutopilotRun.Play(host, launch, seed, headlessFrameTime, options.frames);
        Log.Info($"Autopilot ({report.driver}): {report.distance:0.0} m, {report.coins} coins, {report.crashes} crashes, {report.fuelCans} fuel cans taken, {report.fuelCansMissed} missed, " +
            $"{report.gameSeconds:0.0} game s in {report.frames} frames, {report.wallClockSeconds:0.000} s wall clock; " +
            $"race frames median {report.raceFrameMedianMs:0.00} ms, p95 {report.raceFrameP95Ms:0.00} ms");
        return options.report == null || AutopilotRun.WriteReport(report, options.report);
    }
}
