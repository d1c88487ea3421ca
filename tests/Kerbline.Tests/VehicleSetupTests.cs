/*
 * Checks that a car made from the vehicle template comes out painted, wheeled and drivable, and
 * keeps its state through repaints, a repeated Init and bad set-up values. Some tests take the red
 * "tester" car that VehicleRig spawns; those passing spawn: false make their own, to change the
 * content first or to control when Init happens. A car needs Init before it will run, and
 * rig.Steps then moves the simulation on.
 */
using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Tests;

public sealed class VehicleSetupTests
{
    [Fact]
    public void The_template_carries_a_painted_body_four_wheels_a_shadow_and_a_trail()
    {
        using var rig = new VehicleRig();
        var car = rig.car;
        Assert.Equal("vehicle_tester", car.name);
        Assert.NotNull(car.GetComponent<Rigidbody2D>());
        var hull = car.GetComponent<BoxCollider2D>();
        Assert.False(hull!.isTrigger);
        Assert.Equal(2, car.WheelCount(WheelType.LEFT));
        Assert.Equal(2, car.WheelCount(WheelType.RIGHT));
        Assert.All(rig.Wheels(), w =>
        {
            Assert.True(w.GetComponent<BoxCollider2D>()!.isTrigger);
            Assert.Same(car, w.vehicleController);
        });
        Assert.Same(rig.data.vehicleColors[0].vehicleSprite, car.vehicleGraphicsRenderer!.sprite);
        Assert.Same(rig.data.vehicleColors[0], car.assignedColor);
        var shadow = car.GetComponentInChildren<VehicleShadow>();
        Assert.Same(car.vehicleGraphicsRenderer, shadow!.from);
        var trail = car.GetComponentInChildren<TrailRenderer>()!;
        Assert.Equal(Color.red, trail.startColor);
        Assert.Same(Template.Find("vehicle_tester"), rig.data.vehiclePrefab);
    }

    [Fact]
    public void The_speed_trail_shows_near_top_speed_only()
    {
        using var rig = new VehicleRig();
        var trail = rig.car.GetComponentInChildren<TrailRenderer>()!;
        Assert.False(trail.emitting);
        // The limit is 70 % of maxBoostedSpeed, and reaching it exactly counts. No step runs
        // before the check, so assigning speed has to switch the trail at once.
        rig.car.speed = rig.car.maxBoostedSpeed * 0.7f;
        Assert.True(trail.emitting);
        rig.car.speed = rig.car.maxBoostedSpeed * 0.69f;
        Assert.False(trail.emitting);
    }

    [Fact]
    public void Repainting_follows_the_save_for_this_vehicle_only_and_ignores_paints_it_lacks()
    {
        using var rig = new VehicleRig();
        var car = rig.car;
        var blue = rig.data.vehicleColors[1];
        // The car owns a blue paint, so the foreign vehicle ID is the sole reason to ignore this
        // save. The next one has the right ID, and its lower-case colour must still match.
        car.OnColorUpdated(new VehicleSelectedColorSavedData { vehicleID = "spare", colorID = "BLUE" });
        Assert.Equal(VehicleColors.RED, car.assignedColor!.colorType);
        car.OnColorUpdated(new VehicleSelectedColorSavedData { vehicleID = "tester", colorID = "blue" });
        Assert.Same(blue, car.assignedColor);
        Assert.Same(blue.vehicleSprite, car.vehicleGraphicsRenderer!.sprite);
        car.UpdateColor(VehicleColors.GREEN);
        Assert.Same(blue, car.assignedColor);
        // The shadow gets one step to pick up the body's new sprite.
        rig.Steps(1);
        Assert.Same(blue.vehicleSprite, car.GetComponentInChildren<VehicleShadow>()!.GetComponent<SpriteRenderer>()!.sprite);
    }

    [Fact]
    public void A_second_init_changes_nothing()
    {
        using var rig = new VehicleRig();
        // A wheel count above 2 would mean that this call had registered the wheels again.
        rig.car.Init("spare", VehicleColors.BLUE, 1, 1, 1);
        Assert.Equal("tester", rig.car.vehicleData!.vehicleID);
        Assert.Equal(20f, rig.car.maxSpeed);
        Assert.Equal(2, rig.car.WheelCount(WheelType.LEFT));
    }

    [Theory]
    [InlineData("nobody", 0, "spare", 20f)]   // unknown vehicle: the first of the content
    [InlineData("tester", 7, "tester", 40f)]  // tier past the top: the top tier
    [InlineData("tester", -3, "tester", 20f)] // negative tier: the first tier
    public void Bad_setup_values_are_logged_and_fall_back_to_a_drivable_car(string id, int tier, string expectedId, float expectedSpeed)
    {
        using var rig = new VehicleRig(spawn: false);
        // The spare is listed second; make it first so the fallback is visible.
        rig.holder.vehiclesData = [rig.holder.vehiclesData[1], rig.holder.vehiclesData[0]];
        var warnings = new List<string>();
        void OnLine(LogLevel level, string line)
        {
            if (level >= LogLevel.Warning) warnings.Add(line);
        }
        // The event is static and would keep calling the handler after the test, so the finally
        // block removes it even when an assertion throws.
        Log.lineWritten += OnLine;
        try
        {
            var car = rig.Spawn(id, VehicleColors.RED, tier);
            Assert.True(car.initialized);
            Assert.Equal(expectedId, car.vehicleData!.vehicleID);
            Assert.Equal(expectedSpeed, car.maxSpeed);
            Assert.NotEmpty(warnings);
        }
        finally
        {
            Log.lineWritten -= OnLine;
        }
    }

    [Fact]
    public void The_distance_run_starts_the_car_at_the_race_spawn_point_upright()
    {
        using var rig = new VehicleRig(spawn: false);
        var respawned = 0;
        var template = (Template<VehicleController>)rig.data.vehiclePrefab!;
        // The car starts out of place and turned, so ending at (0, 5) with no rotation proves it
        // was moved. onRespawn is hooked up before Init so that a respawn raised there would be
        // counted too.
        var car = template.Instantiate(new Vector3(9, 9, 0), MathUtil.FromZ(40f));
        car.onRespawn += () => respawned++;
        car.Init("tester", VehicleColors.RED, 0, 0, 0);
        rig.Steps(1);
        Assert.True(car.isRunning);
        Assert.Equal(1, respawned);
        Assert.Equal(new Vector2(0, 5), car.body!.position);
        Assert.Equal(0f, car.body.rotation);
    }

    [Fact]
    public void A_car_left_uninitialised_never_runs()
    {
        using var rig = new VehicleRig(spawn: false);
        var car = ((Template<VehicleController>)rig.data.vehiclePrefab!).Instantiate();
        // An initialised car runs after one step, as the test above shows, so ten give a wrong
        // start ample time to appear.
        rig.Steps(10);
        Assert.False(car.isRunning);
        Assert.False(car.initialized);
    }

    [Fact]
    public void A_running_race_step_allocates_nothing_after_warm_up()
    {
        using var rig = new VehicleRig();
        rig.race.isGameGoing = true;
        rig.input.controlsAxis = new Vector2(0.3f, 1);
        rig.Afflict(-0.3f, WheelType.LEFT);
        rig.Steps(100);
        // The counter covers the current thread alone, so work on other threads does not disturb
        // it. The first 100 steps absorb one-off costs such as JIT compilation; after them a
        // single byte allocated in 200 steps fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Steps(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
