using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Content;
using Kerbline.Race;
using Kerbline.Vehicle;
using Xunit.Abstractions;

namespace Kerbline.Tests.Race;

/// <summary>The real car on the real road: kerbs and cones slow it, never hold it; a crash brings it back clear of trouble.</summary>
public sealed class DrivingContactTests(ITestOutputHelper output)
{
    private static void StartRacing(RaceFixture f) => f.host.StepUntil(() => f.race.isGameGoing, 400);

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_car_held_into_a_kerb_runs_along_it_and_leaves_it_when_released(float side)
    {
        using var f = new RaceFixture(pieces: ["RoadStraight"]);
        StartRacing(f);
        var controls = ControlsManager.instance!;
        controls.SetHorizontal(side);
        var slowest = float.MaxValue;
        var startY = f.car.transform.position.Y;
        var nearest = 0f;
        var farthest = float.MaxValue;
        for (var i = 0; i < 400; i++)
        {
            f.host.Step();
            if (i <= 200) continue;
            slowest = MathF.Min(slowest, f.car.speed);
            var x = MathF.Abs(f.car.transform.position.X);
            nearest = MathF.Max(nearest, x);
            farthest = MathF.Min(farthest, x);
        }
        var p = f.car.transform.position;
        output.WriteLine($"x {farthest:0.00}..{nearest:0.00} y {p.Y - startY:0.0} slowest {slowest:0.0} of {f.car.maxSpeed} throttle {f.car.accelerationValue:0.00}");
        // Along the kerb: touching it, and never thrown back off it by more than a wheel's width.
        Assert.True(nearest > RoadPieceDescription.roadHalfWidth - 0.8f, $"never reached the kerb: x up to {nearest}");
        Assert.True(nearest - farthest < 0.4f, $"bounced between {farthest} and {nearest}");
        Assert.True(slowest > f.car.maxSpeed * 0.6f, $"slowed to {slowest} against the kerb");
        Assert.Equal(0, f.car.crashCount);

        controls.SetHorizontal(0f);
        f.host.Step(100);
        Assert.True(f.car.speed > f.car.maxSpeed * 0.9f, $"released, it runs at {f.car.speed}");
    }

    [Fact]
    public void A_cone_the_car_steers_into_is_knocked_aside_and_the_car_carries_on()
    {
        using var f = new RaceFixture(pieces: ["RoadStraight"]);
        StartRacing(f);
        f.host.Step(150);
        var car = f.car.transform.position;
        // A cone beside the car's flank, met as the car moves over a lane.
        var cone = RoadPieces.BuildProp(new RoadPart { kind = "cone", position = new Vector2(car.X + 1.1f, car.Y + 0.3f), size = new Vector2(0.6f, 0.6f) }, null);
        var start = cone.transform.position;
        var prop = cone.GetComponent<LightProp>()!;
        ControlsManager.instance!.SetHorizontal(1f);
        f.host.StepUntil(() => prop.knocked, 200);
        ControlsManager.instance.SetHorizontal(0f);
        Assert.True(prop.knocked, "the car never touched the cone");
        f.host.Step(60);
        var moved = cone.transform.position - start;
        output.WriteLine($"cone moved {moved.X:0.00},{moved.Y:0.00}; car speed {f.car.speed:0.0} crashes {f.car.crashCount}");
        Assert.True(moved.X > 1f, $"the cone only moved {moved}");
        Assert.Equal(0, f.car.crashCount);
        Assert.True(f.car.speed > f.car.maxSpeed * 0.6f, $"the car runs at {f.car.speed} after the cone");
        Assert.True(f.car.transform.position.Y > cone.transform.position.Y + 3f, "the car is held behind the cone");
        // Knocked over, it is out of every car's way until its piece is laid again.
        Assert.False(cone.GetComponent<Collider2D>()!.enabled);
    }

    [Theory]
    [InlineData("RoadParkedCars,RoadChicane", false)]
    [InlineData("RoadParkedCars,RoadChicane", true)]
    [InlineData("RoadConeSlalom,RoadCountry", true)]
    public void A_crash_respawns_upright_facing_clear_road_ghosted_and_the_car_runs_again_after_the_grace(string pieces, bool boosted)
    {
        using var f = new RaceFixture(pieces: pieces.Split(','));
        StartRacing(f);
        if (boosted) f.car.AddWheelsEffect(new WheelEffectStub(1f, 10f));
        // Into the parked cars' lane, then straight on into the first one in it.
        var controls = ControlsManager.instance!;
        f.host.StepUntil(() =>
        {
            controls.SetHorizontal(f.car.transform.position.X < 2.45f ? 1f : 0f);
            return f.car.crashCount > 0;
        }, 1500);
        controls.SetHorizontal(0f);
        Assert.True(f.car.crashCount > 0, "the car never crashed");

        var respawned = false;
        f.car.onRespawn += () => respawned = true;
        f.host.StepUntil(() => respawned, 200);
        Assert.True(respawned);
        var at = f.car.body!.position;
        output.WriteLine($"crashed (boosted {boosted}), back at {at.X:0.00},{at.Y:0.00}, rotation {f.car.body.rotation}");
        Assert.Equal(0f, f.car.body.rotation);
        var track = TrackManager.instance!;
        var roadBottom = track.queue.Peek().transform.position.Y;
        // Two seconds of driving from the speed it comes back at, and more than the least the road asks.
        var runway = f.car.respawnRunway;
        Assert.True(runway >= TrackManager.respawnClearAhead && runway > f.car.maxSpeed * GameContent.current.vehicles.throttleFloor * 2f);
        // Road under the whole view: the camera shows seven units below the car.
        Assert.True(at.Y - TrackManager.viewBelowCar >= roadBottom, $"respawned at {at.Y}, the road starts at {roadBottom}");
        foreach (var chunk in track.queue)
        {
            var o = chunk.transform.position;
            foreach (var r in chunk.obstacles)
            {
                var blocks = r.xMax + o.X > at.X - 0.9f && r.xMin + o.X < at.X + 0.9f && r.yMax + o.Y > at.Y - 1.5f && r.yMin + o.Y < at.Y + runway;
                Assert.False(blocks, $"a solid thing at {r} of {chunk.name} stands in the lane ahead of {at}");
            }
            foreach (var cone in chunk.GetComponentsInChildren<LightProp>())
            {
                var c = cone.transform.position;
                var ahead = !cone.knocked && MathF.Abs(c.X - at.X) < 1.2f && c.Y > at.Y - 1.5f && c.Y < at.Y + runway;
                Assert.False(ahead, $"a standing cone at {c} is in the lane ahead of {at}");
            }
        }
        Assert.True(f.car.ghostSecondsLeft > 0f);
        Assert.True(f.car.vehicleGraphicsRenderer!.color.a < 0.6f);
        Assert.True(f.car.accelerationValue >= GameContent.current.vehicles.throttleFloor);

        var crashes = f.car.crashCount;
        f.car.fuelLeft = 100f;
        f.host.Step((int)(GameContent.current.vehicles.respawnGrace / 0.02f) + 1);
        Assert.Equal(0f, f.car.ghostSecondsLeft);
        Assert.Equal(1f, f.car.vehicleGraphicsRenderer.color.a);
        Assert.True(f.car.isRunning);
        Assert.Equal(crashes, f.car.crashCount);
        var y = f.car.transform.position.Y;
        f.host.Step(10);
        Assert.True(f.car.transform.position.Y - y > f.car.maxSpeed * 0.3f * 0.2f, "the car does not run after its grace");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_car_that_never_steers_is_never_sent_back_into_what_it_hit(int seed)
    {
        using var f = new RaceFixture(seed: seed);
        StartRacing(f);
        var crashes = new List<Vector2>();
        f.car.onCrash += () => crashes.Add(f.car.body!.position);
        for (var i = 0; i < 1500; i++)
        {
            f.car.fuelLeft = 100f;
            f.host.Step();
        }
        output.WriteLine($"seed {seed}: {crashes.Count} crashes, at {string.Join(" ", crashes.Select(c => $"{c.X:0.0},{c.Y:0.0}"))}; up to {f.race.distanceTraveled:0}");
        for (var i = 1; i < crashes.Count; i++)
            Assert.True(Vector2.Distance(crashes[i], crashes[i - 1]) > 3f, $"crashed twice at {crashes[i]}");
        Assert.True(f.race.distanceTraveled > 250f, $"30 s took the car only {f.race.distanceTraveled} up the road");
    }

    // Something that stays put (a parked car, roadworks) across the car's nose.
    private static bool SolidAhead(Vector2 at)
    {
        foreach (var chunk in TrackManager.instance!.queue)
        {
            var o = chunk.transform.position;
            foreach (var r in chunk.obstacles)
                if (r.xMax + o.X > at.X - 0.9f && r.xMin + o.X < at.X + 0.9f && r.yMin + o.Y > at.Y && r.yMin + o.Y < at.Y + 3f) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(1, -1f)]
    [InlineData(1, 1f)]
    [InlineData(4, -1f)]
    [InlineData(4, 1f)]
    [InlineData(6, -1f)]
    [InlineData(6, 1f)]
    [InlineData(21, 1f)]
    [InlineData(22, 1f)]
    public void Held_against_a_kerb_on_any_road_the_car_never_crashes_into_it_nor_stands_at_it(int seed, float side)
    {
        using var f = new RaceFixture(seed: seed);
        StartRacing(f);
        ControlsManager.instance!.SetHorizontal(side);
        var crashedInto = new List<string>();
        f.car.onCrash += () => crashedInto.Add(f.car.lastCrashedInto ?? "");
        for (var i = 0; i < 1500; i++)
        {
            f.car.fuelLeft = 100f;
            var before = f.car.body!.position;
            f.host.Step();
            // Held up with nothing in its way but the kerb, as a car about to be put back would be.
            if (f.car.stillSeconds > 1f) Assert.True(SolidAhead(before), $"standing at the kerb at {before}");
        }
        output.WriteLine($"crashed into {string.Join(", ", crashedInto)}");
        Assert.DoesNotContain(crashedInto, c => c.StartsWith("Edge"));
    }
}

/// <summary>A speed boost on every wheel, as a pickup would hand it.</summary>
internal sealed class WheelEffectStub(float power, float duration) : IWheelEffect
{
    public WheelEffects wheelEffect => WheelEffects.VEHICLE_BOOST;
    public float effectPower => power;
    public float durationLeft => duration;
    public IInteractor? owner { get; set; }
}
