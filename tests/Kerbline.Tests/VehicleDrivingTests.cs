/*
 * Pins down the car's driving numbers: throttle, fuel, top speed, grip, steering, timed boosts and
 * the events its setters raise. Each test builds a VehicleRig with chosen tiers, switches the race
 * on if the car should move, and changes the shared input object, which the car reads as the steps
 * go by. Time passes only through Steps and StepsUntil at 0.02 seconds a step, so expected
 * durations are step counts times dt.
 */
using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Race;
using Kerbline.Vehicle;

namespace Kerbline.Tests;

public sealed class VehicleDrivingTests
{
    /// <summary>
    /// The throttle moves by 0.3 × 0.02 = 0.006 a step, so it needs 167 steps, or 3.34 seconds, to
    /// fill. After 83 steps down it stands at 1 - 0.498 = 0.502, and the rest takes about 84 more.
    /// </summary>
    [Fact]
    public void Full_throttle_takes_about_3_33_seconds_and_falls_back_at_the_same_rate()
    {
        using var rig = new VehicleRig();
        rig.race.isGameGoing = true;
        var up = rig.StepsUntil(() => rig.car.accelerationValue >= 1f);
        Assert.InRange(up * VehicleRig.dt, 3.32f, 3.36f);
        Assert.Equal(rig.car.maxSpeed, rig.car.speed, 3);

        rig.input.controlsAxis = Vector2.Zero;
        rig.Steps(83);
        // Half way down the speed follows the throttle linearly.
        Assert.Equal(0.5f, rig.car.accelerationValue, 2);
        Assert.Equal(rig.car.maxSpeed * rig.car.accelerationValue, rig.car.speed, 3);
        var down = rig.StepsUntil(() => rig.car.accelerationValue <= 0f);
        Assert.InRange((83 + down) * VehicleRig.dt, 3.32f, 3.36f);
    }

    [Fact]
    public void The_car_stands_still_until_the_race_is_going()
    {
        using var rig = new VehicleRig();
        var start = rig.car.transform.position;
        rig.input.controlsAxis = new Vector2(1, 1);
        rig.Steps(50);
        Assert.Equal(0f, rig.car.accelerationValue);
        Assert.Equal(0f, rig.car.steerValue);
        Assert.Equal(100f, rig.car.fuelLeft);
        Assert.Equal(new Vector3(0, 5, start.Z), rig.car.transform.position);
    }

    /// <summary>
    /// The rows fit a burn of 10 × (1 - tier) a second from a tank of 100: tier 0 gives 10 seconds,
    /// tier 0.5 gives 20. The margin is one and a half steps, for rounding.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 20f)]
    public void A_full_tank_lasts_by_the_fuel_tier(float economy, float seconds)
    {
        using var rig = new VehicleRig(fuelTier: economy);
        rig.race.isGameGoing = true;
        var steps = rig.StepsUntil(() => rig.car.fuelLeft <= 0f);
        Assert.InRange(steps * VehicleRig.dt, seconds - 0.03f, seconds + 0.03f);
    }

    [Fact]
    public void A_fuel_tier_of_one_burns_nothing_and_a_refill_stops_at_a_full_tank()
    {
        using var rig = new VehicleRig(fuelTier: 1f);
        rig.race.isGameGoing = true;
        rig.Steps(100);
        Assert.Equal(100f, rig.car.fuelLeft);

        var heard = new List<float>();
        rig.car.onFuelLeft += heard.Add;
        // The setter caps the value before it tells listeners: 90 + 20 is stored and reported as
        // 100, not 110.
        rig.car.fuelLeft = 90f;
        rig.car.fuelLeft += 20f;
        Assert.Equal(100f, rig.car.fuelLeft);
        Assert.Equal(100f, heard[^1]);
    }

    [Fact]
    public void Out_of_fuel_the_car_coasts_to_a_stop_and_ends_the_race_once()
    {
        using var rig = new VehicleRig();
        rig.race.isGameGoing = true;
        rig.StepsUntil(() => rig.car.fuelLeft <= 0f);
        Assert.True(rig.car.accelerationValue > 0.9f);
        var coast = rig.StepsUntil(() => !rig.car.isRunning);
        Assert.InRange(coast * VehicleRig.dt, 3.0f, 3.4f);
        Assert.Equal(0f, rig.car.speed);
        // The extra steps with the input still at full throttle would reveal a second call to end
        // the race.
        rig.Steps(20);
        Assert.Equal(1, rig.race.endRaceCalls);
    }

    [Theory]
    [InlineData(1f, 30f)]   // every wheel boosted: maxBoostedSpeed
    [InlineData(0f, 20f)]   // normal wheels: maxSpeed
    [InlineData(-1f, 10f)]  // every wheel ruined: base speed minus the boost share
    [InlineData(2.5f, 30f)] // stacked past the clamp: still capped
    public void Top_speed_follows_the_wheels_and_never_passes_the_boosted_cap(float power, float expected)
    {
        using var rig = new VehicleRig();
        rig.Afflict(power);
        rig.race.isGameGoing = true;
        // These 8 seconds must outlast the slowest climb, since halved grip needs about 6.7
        // seconds to full throttle, yet stay under the 10 seconds a full tank lasts.
        rig.Steps(400);
        Assert.Equal(expected, rig.car.speed, 3);
        Assert.True(rig.car.speed <= rig.car.maxBoostedSpeed);
        Assert.Equal(30f, rig.car.maxBoostedSpeed, 4);
    }

    /// <summary>
    /// The rows fit 1 + power held between 0.5 and 2: power -1 would give 0 and is lifted to 0.5,
    /// which power -0.5 reaches by itself.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(-0.5f, 0.5f)]
    public void Grip_while_accelerating_ranges_from_half_to_double(float power, float grip)
    {
        using var rig = new VehicleRig();
        rig.Afflict(power);
        // Let the wheels settle on their effects before the start.
        rig.Steps(150);
        // The race starts only after the wheels have settled, so the throttle is still zero and a
        // single step shows the grip alone: 0.02 × 0.3 × 2 = 0.012 for the best wheels.
        rig.race.isGameGoing = true;
        rig.Steps(1);
        Assert.Equal(VehicleRig.dt * 0.3f * grip, rig.car.accelerationValue, 5);
    }

    [Theory]
    [InlineData(0.1f, 10)]
    [InlineData(0.25f, 4)]
    public void Steering_fills_and_empties_by_the_steering_tier_per_step(float tier, int steps)
    {
        using var rig = new VehicleRig(steeringTier: tier);
        rig.race.isGameGoing = true;
        // Full speed comes first because a slow car gets only part of its steering; a standing one
        // could never reach 1.
        rig.StepsUntil(() => rig.car.accelerationValue >= 1f);
        rig.input.controlsAxis = new Vector2(1, 1);
        Assert.Equal(steps, rig.StepsUntil(() => rig.car.steerValue >= 1f));
        rig.input.controlsAxis = new Vector2(0, 1);
        Assert.Equal(steps, rig.StepsUntil(() => rig.car.steerValue <= 0f));
        rig.input.controlsAxis = new Vector2(-1, 1);
        Assert.Equal(steps, rig.StepsUntil(() => rig.car.steerValue <= -1f));
    }

    [Fact]
    public void Steering_slides_and_tilts_the_car_to_the_right_for_positive_input()
    {
        using var rig = new VehicleRig();
        rig.race.isGameGoing = true;
        rig.StepsUntil(() => rig.car.accelerationValue >= 1f);
        var x = rig.car.transform.position.X;
        rig.input.controlsAxis = new Vector2(1, 1);
        rig.Steps(30);
        // The sideways part is the full 15 of maxSteeringValue and the forward part is maxSpeed. A
        // negative rotation is clockwise, so the nose leans right. The slide below works out at
        // 25.5 × 15 × 0.02 = 7.65 units.
        Assert.Equal(new Vector2(15f, 20f), rig.car.motion);
        Assert.Equal(-15f, rig.car.body!.rotation, 2);
        // Ten steps while the lock builds up (0.1, 0.2 … 1 of 15 units per second), then twenty at full lock.
        Assert.Equal(x + (5.5f + 20f) * 15f * VehicleRig.dt, rig.car.transform.position.X, 2);
    }

    [Fact]
    public void A_standing_car_keeps_a_fifth_of_its_steering()
    {
        using var rig = new VehicleRig();
        rig.race.isGameGoing = true;
        // No throttle keeps the speed at zero. Ten steps would fill the lock at this tier, so
        // after twenty the value has settled at 0.2, and 0.2 × 15 gives the sideways 3.
        rig.input.controlsAxis = new Vector2(1, 0);
        rig.Steps(20);
        Assert.Equal(0f, rig.car.speed);
        Assert.Equal(0.2f, rig.car.steerValue, 5);
        Assert.Equal(3f, rig.car.motion.X, 5);
    }

    [Theory]
    [InlineData(WheelType.LEFT, -1)]
    [InlineData(WheelType.RIGHT, 1)]
    public void Bad_wheels_on_one_side_pull_the_car_toward_that_side(WheelType side, int direction)
    {
        using var rig = new VehicleRig();
        rig.race.isGameGoing = true;
        rig.Steps(50);
        var x = rig.car.transform.position.X;
        // The input holds no steering, and x was read after a straight run, so the drift measured
        // below comes from the wheels alone.
        rig.Afflict(-0.5f, side);
        rig.Steps(100);
        Assert.Equal(direction, MathF.Sign(rig.car.steerValue));
        // Half the side's grip gone: (−1 / 2) × 0.8 of full lock.
        Assert.Equal(direction * 0.4f, rig.car.steerValue, 4);
        Assert.Equal(direction, MathF.Sign(rig.car.transform.position.X - x));
    }

    [Fact]
    public void A_car_without_input_never_drives_itself()
    {
        // The rig must not spawn by itself here, because its own spawn hands over the input.
        using var rig = new VehicleRig(spawn: false);
        rig.Spawn(withInput: false);
        rig.race.isGameGoing = true;
        var at = rig.car.transform.position;
        rig.Steps(100);
        Assert.Equal(0f, rig.car.accelerationValue);
        Assert.Equal(0f, rig.car.speed);
        Assert.Equal(at, rig.car.transform.position);
        Assert.True(rig.car.isRunning);
    }

    [Fact]
    public void Boosts_run_out_on_the_step_their_time_is_up_also_while_crashed()
    {
        using var rig = new VehicleRig();
        // A boost of 0.02 seconds is gone after one step, and one of 0.5 after 25, which is 1 + 24
        // below. The crash respawn takes 1.4 seconds, so the car stays crashed throughout.
        rig.car.activeEffects[Boosts.FUEL_FREEZE_BOOST] = new VehicleEffect(Boosts.FUEL_FREEZE_BOOST, 0.02f, 1f);
        rig.car.activeEffects[Boosts.INVINCIBLE_BOOST] = new VehicleEffect(Boosts.INVINCIBLE_BOOST, 0.5f, 1f);
        rig.car.Crash(Vector2.Zero, Vector2.Zero);
        rig.Steps(1);
        Assert.False(rig.car.activeEffects.ContainsKey(Boosts.FUEL_FREEZE_BOOST));
        Assert.Equal(0.48f, rig.car.activeEffects[Boosts.INVINCIBLE_BOOST].durationLeft, 4);
        rig.Steps(24);
        Assert.False(rig.car.activeEffects.ContainsKey(Boosts.INVINCIBLE_BOOST));
    }

    [Fact]
    public void Frozen_fuel_burns_nothing()
    {
        using var rig = new VehicleRig();
        rig.car.activeEffects[Boosts.FUEL_FREEZE_BOOST] = new VehicleEffect(Boosts.FUEL_FREEZE_BOOST, 1f, 1f);
        rig.race.isGameGoing = true;
        // Forty steps are 0.8 of the freeze's 1 second. Twenty more pass its end by 0.2 seconds,
        // enough to burn about 2 units.
        rig.Steps(40);
        Assert.Equal(100f, rig.car.fuelLeft);
        rig.Steps(20);
        Assert.True(rig.car.fuelLeft < 100f);
    }

    [Fact]
    public void Speed_events_carry_the_stored_speed_then_its_share_of_the_boosted_cap()
    {
        using var rig = new VehicleRig();
        var heard = new List<(string, float)>();
        rig.car.onSpeed += v => heard.Add(("speed", v));
        rig.car.onNormalizedSpeed += v => heard.Add(("normalized", v));
        rig.car.speed = 15f;
        Assert.Equal([("speed", 15f), ("normalized", 0.5f)], heard);
        // 45 / 30 would be 1.5, so the share is held at 1.
        rig.car.speed = 45f;
        Assert.Equal(("normalized", 1f), heard[^1]);
    }

    [Fact]
    public void A_magnet_draws_near_coins_at_thirty_units_a_second_and_nothing_else()
    {
        using var rig = new VehicleRig();
        T Place<T>(float x, float y) where T : Interactable, new()
        {
            var item = new SceneObject(typeof(T).Name).AddComponent<T>();
            item.transform.position = new Vector3(x, y, 0);
            Interactable.activePool.Add(item);
            return item;
        }
        var car = rig.car.transform.position;
        var near = Place<CoinInteractable>(car.X + 3f, car.Y);
        var far = Place<CoinInteractable>(car.X + 9f, car.Y);
        var fuel = Place<GasolineInteractable>(car.X - 3f, car.Y);
        // The coins lie 3 and 9 away, on either side of the effect's last value, 6, and the fuel
        // is as close as the near coin. Two steps at 30 a second pull that coin 1.2 units, from 3
        // to 1.8.
        rig.car.activeEffects[Boosts.MONEY_MAGNET_BOOST] = new VehicleEffect(Boosts.MONEY_MAGNET_BOOST, 5f, 6f);
        rig.Steps(2);
        Assert.Equal(car.X + 3f - 2 * 30f * VehicleRig.dt, near.transform.position.X, 4);
        Assert.Equal(car.X + 9f, far.transform.position.X);
        Assert.Equal(car.X - 3f, fuel.transform.position.X);
    }
}
