using Kerbline.Core;
using Kerbline.Multiplayer;
using Kerbline.Race;
using Kerbline.Rooms;
using Kerbline.Tests.Online;

namespace Kerbline.Tests.Multiplayer;

public class OnlineBotTests
{
    [Fact]
    public void ABotJoinsTheRoomAndRacesWhenTheMasterStarts()
    {
        using var game = new BotGame();
        var master = game.AddPlayer("Master", create: true);
        game.host.StepUntil(() => game.service.inRoom, 600);
        master.SetRoomOpen(false);
        master.RaiseEvent(ConnectionManager.LOAD_GAME_SCENE, 1234, ReceiverGroup.ALL);
        game.host.StepUntil(() => GameSceneManager.instance != null && GameSceneManager.instance.playerVehicle != null, 600);
        var masterCar = master.Instantiate("Vehicle", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity,
            [GameManager.instance!.vehicles.vehiclesData[0].vehicleID, 0, 0, 0, 0, master.localPlayer.actorNumber]);
        masterCar.RPC("RespawnAt", new System.Numerics.Vector2(GameSceneManager.instance!.spawnPoints[0].X, GameSceneManager.instance!.spawnPoints[0].Y));
        game.host.AdvanceSeconds(1.5f);
        master.RaiseEvent(ConnectionManager.START_COUNTDOWN, null, ReceiverGroup.OTHERS);
        game.host.AdvanceSeconds(3.2f);
        master.RaiseEvent(ConnectionManager.SET_GAME_GOING, null, ReceiverGroup.ALL);
        game.host.AdvanceSeconds(10f);
        var race = GameSceneManager.instance!;
        Assert.True(race.isGameGoing);
        Assert.Equal(1234, TrackManager.instance!.trackSeed);
        Assert.True(race.playerVehicle!.transform.position.Y > 100f, $"y {race.playerVehicle.transform.position.Y}");
    }

    [Fact]
    public void A_private_bot_makes_a_private_room_for_every_race_and_no_random_join_finds_one()
    {
        using var game = new BotGame(races: 2, makePrivate: true, raceLength: 30f);
        var stranger = game.AddPlayer("Stranger", create: false);
        var codes = new List<string>();
        for (var race = 0; race < 2; race++)
        {
            game.host.StepUntil(() => game.service.inRoom && game.service.roomCode.Length > 0 && !codes.Contains(game.service.roomCode), 3000);
            var code = game.service.roomCode;
            codes.Add(code);
            stranger.JoinRandomRoom();
            game.host.Step(10);
            Assert.False(stranger.inRoom);
            if (race == 1) break;
            var friend = game.AddPlayer("Friend", create: false);
            friend.JoinRoomByCode(code);
            game.host.StepUntil(() => friend.inRoom, 120);
            // The bot starts, races its short road and goes back for the next.
            game.host.StepUntil(() => GameSceneManager.instance is { isEnded: true }, 6000);
            friend.LeaveRoom();
        }
        Assert.Equal(2, codes.Count);
    }

    [Fact]
    public void ABotWhoseConnectionIsLostForGoodEndsItsRunWithAFailureAndItsReportSaysWhy()
    {
        using var game = new BotGame(hub: new RoomHubOptions { resumeGrace = System.TimeSpan.FromSeconds(20), clock = new HostClock() });
        var master = game.AddPlayer("Master", create: true);
        game.host.StepUntil(() => game.service.inRoom, 600);
        master.SetRoomOpen(false);
        master.RaiseEvent(ConnectionManager.LOAD_GAME_SCENE, 1234, ReceiverGroup.ALL);
        game.host.StepUntil(() => GameSceneManager.instance != null && GameSceneManager.instance.playerVehicle != null, 600);
        game.host.AdvanceSeconds(1.5f);
        master.RaiseEvent(ConnectionManager.START_COUNTDOWN, null, ReceiverGroup.OTHERS);
        game.host.AdvanceSeconds(3.2f);
        master.RaiseEvent(ConnectionManager.SET_GAME_GOING, null, ReceiverGroup.ALL);
        game.host.AdvanceSeconds(1f);
        Assert.Equal(0, game.host.host.exitCode);

        game.service.unreachable = true;
        game.service.Cut();
        game.host.AdvanceSeconds(25f);
        Assert.True(game.host.host.quitRequested);
        Assert.Equal(1, game.host.host.exitCode);
        var report = game.bot.report;
        Assert.StartsWith("connection lost", report.outcome);
        var race = Assert.Single(report.races);
        Assert.False(race.finished);
        Assert.StartsWith("connection lost", race.why);
    }
}
