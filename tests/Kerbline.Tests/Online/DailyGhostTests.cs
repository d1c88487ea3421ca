using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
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
        public Task<DailyRows> BoardAsync(string day, string playerId) => Task.FromResult(new DailyRows(day, [], null));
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
    public void A_forged_run_makes_no_ghost()
    {
        var run = RunReplayTests.Record(seed: 88, fps: 60f);
        run.coins++;
        Assert.Null(RunGhost.FromRun(run, out var problem));
        Assert.NotEmpty(problem);
    }
}
