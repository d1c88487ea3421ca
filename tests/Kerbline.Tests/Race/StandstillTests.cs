using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Tests.Race;

/// <summary>A car held up without crashing (pinned against something, throttle down) is put back on the road.</summary>
public sealed class StandstillTests
{
    private static void Wall(Vector2 at, Vector2 size)
    {
        var obj = new SceneObject("Wall", null, active: false);
        obj.transform.position = new Vector3(at, 0);
        obj.AddComponent<BoxCollider2D>().size = size;
        obj.SetActive(true);
    }

    [Theory]
    [InlineData(GameMode.DISTANCE_RACE, true, true)]
    [InlineData(GameMode.DISTANCE_RACE, false, false)]
    [InlineData(GameMode.MULTIPLAYER, true, true)]
    [InlineData(GameMode.MULTIPLAYER, false, false)]
    public void A_car_that_stays_put_with_the_throttle_down_for_a_second_and_a_half_comes_back_on_the_road(GameMode mode, bool throttle, bool respawns)
    {
        using var rig = new VehicleRig(spawn: false, mode: mode);
        FakeRoom? room = null;
        if (mode == GameMode.MULTIPLAYER)
        {
            room = new FakeRoom(1, 1, 2);
            rig.link.multiplayer = room;
            rig.link.race = new FakeOnlineRace(rig.race);
            rig.car = ((Template<VehicleController>)rig.data.vehiclePrefab!).Instantiate();
            room.Attach(rig.car, mine: true);
            rig.car.Init("tester", VehicleColors.RED, 0, 0, 0);
            rig.car.AssignController(rig.input);
            rig.Steps(1);
        }
        else rig.Spawn();
        var car = rig.car;
        car.RespawnAt(new Vector2(0, 5));
        rig.track.respawnPoints = [new Vector3(2, 40, 0)];
        // Nose against a wall before the start: the throttle never gets the car going.
        Wall(new Vector2(0, 5 + 1.75f + 0.5f), new Vector2(6, 1));
        rig.input.controlsAxis = new Vector2(0, throttle ? 1 : 0);
        rig.race.isGameGoing = true;
        var respawnedAt = -1f;
        var start = Time.time;
        car.onRespawn += () => respawnedAt = Time.time - start;
        rig.Steps(150);

        Assert.Equal(0, car.crashCount);
        if (!respawns)
        {
            Assert.Equal(-1f, respawnedAt);
            Assert.Equal(5f, car.body!.position.Y, 1);
            return;
        }
        Assert.InRange(respawnedAt, VehicleController.stuckSeconds, VehicleController.stuckSeconds + 0.1f);
        Assert.True(car.transform.position.Y > 40f, $"the car is at {car.transform.position}");
        Assert.True(car.ghostSecondsLeft >= 0f);
        if (room != null) Assert.Contains(room.calls, c => c.method == "RespawnAt");
    }

    [Fact]
    public void Another_players_copy_of_a_car_never_puts_itself_back()
    {
        using var rig = new VehicleRig(spawn: false, mode: GameMode.MULTIPLAYER);
        var room = new FakeRoom(1, 1, 2);
        rig.link.multiplayer = room;
        rig.link.race = new FakeOnlineRace(rig.race);
        var copy = ((Template<VehicleController>)rig.data.vehiclePrefab!).Instantiate();
        room.Attach(copy, mine: false, [NetValue.From("tester"), NetValue.From(0), NetValue.From(0), NetValue.From(0), NetValue.From(0), NetValue.From(2)], room.players[1]);
        rig.Steps(1);
        copy.RespawnAt(new Vector2(0, 5));
        rig.race.isGameGoing = true;
        rig.track.respawnPoints = [new Vector3(2, 40, 0)];
        var respawns = 0;
        copy.onRespawn += () => respawns++;
        rig.Steps(150);
        Assert.Equal(0, respawns);
        Assert.Empty(room.calls);
    }
}
