using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Multiplayer;
using Kerbline.Online.Daily;
using Kerbline.Race;
using Kerbline.Rooms;
using Kerbline.Scenes;
using Kerbline.Tests.Race;
using Kerbline.Vehicle;

namespace Kerbline.Tests.Online;

/// <summary>RACE THIS RUN: a board run downloaded from the server, replayed headless, raced as a ghost.</summary>
public sealed class DailyGhostTests
{
    /// <summary>A board that keeps one run, the best player's.</summary>
    private sealed class Keeper(byte[] recording) : IDailyBoardDesk
    {
        public Task<DailyAnswer> SubmitAsync(DailySubmission s) => Task.FromResult(new DailyAnswer(false, "read only", 0));
        public Task<DailyRows> BoardAsync(string day, string playerId) =>
            Task.FromResult(new DailyRows(day, [new DailyRow(1, "best", "Ann", 900f, 40), new DailyRow(2, "next", "Bo", 800f, 30)], null));
        public Task<byte[]> RecordingAsync(string day, string playerId) => Task.FromResult(playerId == "best" ? recording : []);
    }

    private sealed class Downloader : RoomClientListener
    {
        public readonly List<DailyRecording> heard = new();
        public override void OnDailyRecording(DailyRecording run) => heard.Add(run);
    }

    private static DailyRecording Download(LoopbackRoomServer server, string player)
    {
        var listener = new Downloader();
        var connection = server.Connect(RoomHello.Create(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId));
        var client = new RoomClient(connection, listener, VehicleRoomRules.remoteMethods);
        connection.Poll(client);
        client.AskDailyRun("2027-01-02", player);
        for (var i = 0; i < 100 && listener.heard.Count == 0; i++)
        {
            server.Tick();
            connection.Poll(client);
        }
        return Assert.Single(listener.heard);
    }

    [Fact]
    public void A_downloaded_run_races_as_a_ghost_on_the_path_its_replay_drove()
    {
        var run = RunReplayTests.Record(seed: 2027, fps: 60f, boosts: true);
        var server = new LoopbackRoomServer(VehicleRoomRules.HubOptions() with { board = new Keeper(RunInputsFile.Encode(run)) });
        Assert.False(Download(server, "nobody").found);
        var got = Download(server, "best");
        Assert.Equal(("2027-01-02", "best"), (got.day, got.player));

        var downloaded = RunInputsFile.Decode(got.recording, out var problem);
        Assert.True(downloaded != null, problem);
        // Made only from a replay that gives the run's claim, trace of every step included: the ghost's path is the run's.
        var ghost = RunGhost.FromRun(downloaded!, out problem);
        Assert.True(ghost != null, problem);
        Assert.Equal(run.steps / GhostRecorder.stepsPerSample + (run.steps % GhostRecorder.stepsPerSample == 0 ? 0 : 1), ghost!.count);

        using var f = new RaceFixture(seed: run.seed, beforeLoad: s => s.dailyGhost = ghost);
        var car = SceneManager.activeScene.Find("GhostCar")?.GetComponent<GhostCar>();
        Assert.NotNull(car);
        f.host.StepUntil(() => f.race.isGameGoing, 1000);
        var seen = new List<Vector2>();
        for (var i = 0; i < 60 * GhostRecorder.stepsPerSample; i++)
        {
            f.host.Step();
            var p = car!.transform.position;
            seen.Add(new Vector2(p.X, p.Y));
        }
        // At every sample's step the ghost stands where the replay's car stood (to the rounding of the sample's time), in order.
        var at = 0;
        for (var s = 0; s < 50; s++)
        {
            at = seen.FindIndex(at, p => Vector2.Distance(p, ghost.PositionAt(s)) < 1e-3f);
            Assert.True(at >= 0, $"sample {s} of the replay never shown");
        }
        Assert.True(ghost.PositionAt(49).Y > ghost.PositionAt(0).Y + 5f);
    }

    [Fact]
    public void RACE_THIS_RUN_downloads_the_chosen_row_and_races_its_ghost_on_the_road_of_the_day()
    {
        var now = new DateTime(2027, 1, 2, 21, 0, 0, DateTimeKind.Utc);
        var road = DailyRoad.SeedFor("2027-01-02");
        var run = new RunInputs { seed = road, distance = 900f, coins = 40, steps = 1 };
        run.Record(0, 0f, 1f);
        var server = new LoopbackRoomServer(VehicleRoomRules.HubOptions() with { board = new Keeper(RunInputsFile.Encode(run)) });
        // The ghost is made by a child game in the window's build; here it is handed over made.
        var ghost = new GhostRecording { seed = road, distance = 900f };
        ghost.Add(new Vector2(0f, 0f), 0f);
        ghost.Add(new Vector2(0f, 3f), 0f);
        var asked = new List<byte[]>();
        using var host = new TestHost(frameTime: 0.02f);
        var service = new LoopbackMultiplayerService(server);
        var services = new GameServices
        {
            multiplayer = service, utcNow = () => now,
            makeGhost = bytes => { asked.Add(bytes); return Task.FromResult<GhostRecording?>(ghost); },
        }.Install();
        host.LoadScene(SceneIndex.menu);
        Assert.True(MenuPages.Show(PageKeys.dailyBoard));
        host.Step();
        var page = Assert.IsType<DailyBoardScreen>(MenuController.instance!.currentScreen);
        service.ConnectUsingSettings();
        Step(host, server, () => service.isConnectedAndReady);
        page.Ask();
        Step(host, server, () => page.shown != null);

        page.Choose(1);
        Assert.Equal("next", page.chosen!.player);
        page.RaceChosen();
        // Nobody's run but the best player's is kept: the second row cannot be raced.
        Step(host, server, () => page.status!.text == "THAT RUN CANNOT BE RACED");
        Assert.Empty(asked);

        page.Choose(0);
        page.RaceChosen();
        Step(host, server, () => SceneManager.activeScene.Find("GhostCar") != null, 600);
        Assert.Equal(RunInputsFile.Encode(run), Assert.Single(asked));
        Assert.Same(ghost, SceneManager.activeScene.Find("GhostCar")!.GetComponent<GhostCar>()!.ghost);
        Assert.Equal(road, TrackManager.instance!.trackSeed);
        service.Dispose();
    }

    private static void Step(TestHost host, LoopbackRoomServer server, Func<bool> done, int frames = 200)
    {
        for (var i = 0; i < frames && !done(); i++)
        {
            server.Tick();
            host.Step();
        }
        Assert.True(done());
    }

    [Fact]
    public void A_forged_run_makes_no_ghost()
    {
        var run = RunReplayTests.Record(seed: 88, fps: 60f);
        run.coins++;
        Assert.Null(RunGhost.FromRun(run, out var problem));
        Assert.NotEmpty(problem);
    }
}
