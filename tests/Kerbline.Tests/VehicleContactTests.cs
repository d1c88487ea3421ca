/*
 * Checks what contact does to a car: crash and respawn, lost throttle and sparks, plus the
 * ordering of cars by height. Each contact test builds a VehicleRig, puts a block in reach through
 * Block or HitHeadOn, steps the physics by hand and then reads the car's state. The TouchProbe on
 * each block counts contacts, so a test can step until the touch has happened. The rig's fake race
 * runs the delayed respawn and its fake track offers the respawn points.
 */
using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Tests;

/// <summary>Notes when its body first touches something.</summary>
internal sealed class TouchProbe : Component
{
    public int touches;
    protected override void OnCollisionEnter2D(Collision2D collision) => touches++;
}

public sealed class VehicleContactTests
{
    /// <summary>A barrier; with a velocity it is a moving block thrown at the car.</summary>
    private static TouchProbe Block(Vector2 at, Vector2 size, Vector2? velocity = null)
    {
        // The object stays inactive until collider, size and probe are in place, so the physics
        // first meets a finished block. Without a velocity it gets no Rigidbody2D and serves as a
        // fixed barrier.
        var obj = new SceneObject("Block", null, active: false);
        obj.transform.position = new Vector3(at, 0);
        if (velocity != null)
        {
            var body = obj.AddComponent<Rigidbody2D>();
            body.mass = 50f;
            body.velocity = velocity.Value;
        }
        obj.AddComponent<BoxCollider2D>().size = size;
        var probe = obj.AddComponent<TouchProbe>();
        obj.SetActive(true);
        return probe;
    }

    // A block comes straight down at the car's nose (1.5 above its centre), from just clear of it.
    private static TouchProbe HitHeadOn(VehicleRig rig, float closingSpeed)
    {
        // The block is 1 high, so a centre 2.1 above the car puts its lower face at 1.6, which is
        // 0.1 clear of the nose. A miss within 200 steps is not reported here; callers check the
        // touches or the effect of the hit.
        var p = rig.car.body!.position;
        var block = Block(new Vector2(p.X, p.Y + 2.1f), new Vector2(4, 1), new Vector2(0, -closingSpeed));
        rig.StepsUntil(() => block.touches > 0, 200);
        return block;
    }

    /// <summary>
    /// The race is not going, so the car stands still and the block's speed is the whole closing
    /// speed. With maxSpeed at 20 the threshold is 6: exactly 6 leaves the car running, 6.006
    /// crashes it.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(1.001f, true)]
    [InlineData(0.5f, false)]
    [InlineData(3f, true)]
    public void A_head_on_hit_crashes_only_above_three_tenths_of_top_speed(float shareOfThreshold, bool crashes)
    {
        using var rig = new VehicleRig();
        var block = HitHeadOn(rig, rig.car.maxSpeed * 0.3f * shareOfThreshold);
        Assert.Equal(1, block.touches);
        Assert.Equal(crashes ? 1 : 0, rig.car.crashCount);
        Assert.Equal(!crashes, rig.car.isRunning);
    }

    [Fact]
    public void Driving_into_a_barrier_crashes_resets_the_car_and_respawns_it_at_the_nearest_point()
    {
        using var rig = new VehicleRig();
        rig.track.respawnPoints = [new Vector3(40, 40, 0), new Vector3(1, 2, 0), new Vector3(0, 60, 0)];
        var crashedAt = -1f;
        var respawns = new List<float>();
        rig.car.onCrash += () => crashedAt = Time.time;
        rig.car.onRespawn += () => respawns.Add(Time.time);
        rig.race.isGameGoing = true;
        rig.input.controlsAxis = new Vector2(0.5f, 1);
        rig.Steps(120);
        // The lower face lies 3.5 above the car's centre, 2 ahead of the nose. The width of 10
        // keeps the steered car from slipping past.
        Block(new Vector2(rig.car.transform.position.X, rig.car.transform.position.Y + 4f), new Vector2(10, 1));
        rig.StepsUntil(() => rig.car.crashCount > 0, 200);

        Assert.False(rig.car.isRunning);
        Assert.Equal(0f, rig.car.speed);
        Assert.Equal(0f, rig.car.steerValue);
        Assert.Equal(0f, rig.car.accelerationValue);
        Assert.Equal(1.4f, rig.race.lastDelay);
        // Thrown about, and hit again while tumbling: still one crash and one way back.
        rig.Steps(20);
        Assert.Equal(1, HitHeadOn(rig, 60f).touches);
        rig.StepsUntil(() => respawns.Count > 0, 200);
        Assert.InRange(respawns[0] - crashedAt, 1.39f, 1.43f);
        Assert.Equal(1, rig.car.crashCount);

        Assert.True(rig.car.isRunning);
        Assert.Equal(new Vector2(1, 2), rig.car.body!.position);
        Assert.Equal(0f, rig.car.body.rotation);
        Assert.Equal(Vector2.Zero, rig.car.body.velocity);
        rig.Steps(1);
        Assert.InRange(rig.car.accelerationValue, 0.001f, 0.01f);
        // Two seconds outlast the 1.4 second delay, so a second respawn queued by the later hit
        // would show up in the list.
        rig.Steps(100);
        Assert.Single(respawns);
    }

    [Fact]
    public void With_a_shield_a_head_on_hit_only_costs_throttle()
    {
        using var rig = new VehicleRig();
        rig.car.activeEffects[Boosts.INVINCIBLE_BOOST] = new VehicleEffect(Boosts.INVINCIBLE_BOOST, 100f, 1f);
        rig.race.isGameGoing = true;
        rig.Steps(120);
        var block = Block(new Vector2(0, rig.car.transform.position.Y + 4f), new Vector2(10, 1));
        var before = rig.car.accelerationValue;
        // The throttle is read again ahead of each step, so after the loop it is the value just
        // before the touching step. That step should give 0.006 - 0.3 = -0.294. Only contact ends
        // the loop, so the barrier must lie in the car's path.
        while (block.touches == 0)
        {
            before = rig.car.accelerationValue;
            rig.Steps(1);
        }
        Assert.Equal(0, rig.car.crashCount);
        Assert.True(rig.car.isRunning);
        // Throttle rises by one step's worth, then loses 0.3 for a blow square on the nose.
        Assert.InRange(rig.car.accelerationValue - before, -0.31f, -0.28f);
    }

    [Fact]
    public void A_scrape_along_a_side_wall_never_crashes_and_wears_the_throttle_down()
    {
        using var rig = new VehicleRig();
        rig.race.isGameGoing = true;
        rig.Steps(150);
        // The wall's left face is 0.7 to the right of the car's centre. It reaches 60 ahead, while
        // the 30 steps below cover at most 12 units at top speed, so the car cannot run off its
        // end.
        var wall = Block(new Vector2(rig.car.transform.position.X + 1.2f, rig.car.transform.position.Y + 30f), new Vector2(1, 60));
        rig.input.controlsAxis = new Vector2(1, 1);
        var before = rig.car.accelerationValue;
        while (wall.touches == 0)
        {
            before = rig.car.accelerationValue;
            rig.Steps(1);
        }
        Assert.True(rig.car.accelerationValue >= before);
        rig.Steps(30);
        Assert.Equal(0, rig.car.crashCount);
        // Pressed against the wall the throttle drops faster than it climbs.
        Assert.True(rig.car.accelerationValue < before);
        Assert.True(rig.track.chunksParent!.childCount >= 1);
    }

    [Fact]
    public void A_flat_hit_with_two_contact_points_makes_two_spark_emitters_under_the_road()
    {
        using var rig = new VehicleRig();
        HitHeadOn(rig, 2f);
        // The emitters are looked up under the track's chunk parent, not under the car. An angle
        // of straight down may read as 270, so it is folded to -90 before comparing.
        var sparks = rig.track.chunksParent!.sceneObject.GetComponentsInChildren<CarSparksVfx>();
        Assert.Equal(2, sparks.Length);
        Assert.Contains(sparks, s => s.particles!.particleCount > 0);
        // The blow came from above: sparks fly along the normal, straight down.
        Assert.Equal(-90f, sparks[0].transform.eulerAngles.Z is > 180f ? sparks[0].transform.eulerAngles.Z - 360f : sparks[0].transform.eulerAngles.Z, 1);
    }

    [Fact]
    public void Cars_order_by_height_and_anything_else_is_refused()
    {
        using var rig = new VehicleRig();
        var ahead = rig.car;
        // Spawn overwrites rig.car, so the first car has to be kept before this call.
        var behind = rig.Spawn();
        rig.Steps(1);
        ahead.RespawnAt(new Vector2(0, 50));
        behind.RespawnAt(new Vector2(3, 10));
        Assert.Equal(1, ahead.CompareTo(behind));
        Assert.Equal(-1, behind.CompareTo(ahead));
        Assert.Equal(0, ahead.CompareTo(ahead));
        Assert.Equal(1, ahead.CompareTo(null));
        var error = Assert.Throws<ArgumentException>(() => ahead.CompareTo("car"));
        Assert.StartsWith("other must be of VehicleController", error.Message, StringComparison.Ordinal);
        var list = new List<VehicleController> { ahead, behind };
        list.Sort((a, b) => a.CompareTo(b));
        Assert.Same(behind, list[0]);
    }
}
