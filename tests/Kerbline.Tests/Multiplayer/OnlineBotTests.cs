using Kerbline.Core;
using Kerbline.Multiplayer;
using Kerbline.Race;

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
}
