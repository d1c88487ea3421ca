using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Tests;

/// <summary>A road patch that hands itself to whatever interactor drives over it, as the road pickups do.</summary>
internal sealed class TestPatch : Interactable, IWheelEffect
{
    public WheelEffects effect = WheelEffects.WHEEL_OIL;
    public float power = -0.5f;
    public float duration = 4f;
    public readonly List<IInteractor> touchedBy = new();

    public WheelEffects wheelEffect => effect;
    public float effectPower => power;
    public float durationLeft => duration;
    public IInteractor? owner { get; set; }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var by = other.sceneObject.GetComponent<IInteractor>();
        if (by == null) return;
        touchedBy.Add(by);
        by.ResolveInteractable(this);
    }

    public static TestPatch Lay(Vector2 at, Vector2 size, WheelEffects kind = WheelEffects.WHEEL_OIL, float power = -0.5f)
    {
        var obj = new SceneObject("Patch", null, active: false) { layer = Math.Max(0, Layers.Register("Interactables")) };
        obj.transform.position = new Vector3(at, 0);
        var shape = obj.AddComponent<BoxCollider2D>();
        shape.size = size;
        shape.isTrigger = true;
        var patch = obj.AddComponent<TestPatch>();
        patch.effect = kind;
        patch.power = power;
        obj.SetActive(true);
        return patch;
    }
}

public sealed class VehicleWheelTests
{
    private static VehicleWheel LoneWheel(out TestHost host)
    {
        host = new TestHost(0.02f);
        var wheel = new SceneObject("Wheel").AddComponent<VehicleWheel>();
        return wheel;
    }

    [Fact]
    public void Effects_stack_their_power_and_the_clamp_only_limits_what_the_car_reads()
    {
        var wheel = LoneWheel(out var host);
        using var _ = host;
        var changes = 0;
        wheel.onPerformanceChanged += _ => changes++;
        wheel.AddEffect(new WheelEffect(WheelEffects.WHEEL_OIL, -0.4f, 1f));
        wheel.AddEffect(new WheelEffect(WheelEffects.WHEEL_OIL, -0.4f, 1f));
        Assert.Equal(-0.8f, wheel.performance, 5);
        wheel.AddEffect(new WheelEffect(WheelEffects.WHEEL_DAMAGE, -0.7f, 1f));
        Assert.Equal(-1.5f, wheel.performance, 5);
        Assert.Equal(-1f, wheel.clampledPerformance);
        Assert.Equal(3, changes);
        Assert.Equal(2, wheel.EffectCount(WheelEffects.WHEEL_OIL));
    }

    [Fact]
    public void Effects_expire_by_frame_time_and_the_performance_returns_to_normal()
    {
        var wheel = LoneWheel(out var host);
        using var _ = host;
        var source = new WheelEffect(WheelEffects.WHEEL_OIL, -0.3f, 0.05f);
        wheel.AddEffect(source);
        wheel.AddEffect(new WheelEffect(WheelEffects.WHEEL_DAMAGE, -0.2f, 0.5f));
        wheel.AddEffect(new WheelEffect(WheelEffects.VEHICLE_BOOST, 0.6f, 0.02f));
        // A frame whose length is the effect's whole remaining time ends it in that frame.
        host.Step(1, 0.02f);
        Assert.Equal(0, wheel.EffectCount(WheelEffects.VEHICLE_BOOST));
        Assert.Equal(-0.5f, wheel.performance, 5);
        host.Step(2, 0.02f);
        Assert.Equal(0, wheel.EffectCount(WheelEffects.WHEEL_OIL));
        // The wheel counted down its own copy.
        Assert.Equal(0.05f, source.durationLeft);
        host.AdvanceSeconds(0.5f);
        Assert.Equal(0, wheel.EffectCount(WheelEffects.WHEEL_DAMAGE));
        Assert.Equal(0f, wheel.performance, 5);
    }

    [Fact]
    public void Removing_every_effect_takes_each_power_away_once()
    {
        var wheel = LoneWheel(out var host);
        using var _ = host;
        wheel.AddEffect(new WheelEffect(WheelEffects.WHEEL_OIL, -0.3f, 5f));
        wheel.AddEffect(new WheelEffect(WheelEffects.WHEEL_OIL, -0.3f, 5f));
        wheel.AddEffect(new WheelEffect(WheelEffects.VEHICLE_BOOST, 0.5f, 5f));
        wheel.RemoveEffects();
        Assert.Equal(0f, wheel.performance, 5);
        Assert.Equal(0, wheel.EffectCount(WheelEffects.WHEEL_OIL));
        host.Step(10);
        Assert.Equal(0f, wheel.performance, 5);
    }

    [Fact]
    public void Oil_under_the_left_wheels_reaches_only_those_wheels_and_pulls_the_car_left()
    {
        using var rig = new VehicleRig();
        rig.race.isGameGoing = true;
        rig.Steps(100);
        var at = rig.car.transform.position;
        // A narrow strip left of the body's centre line, long enough for both left wheels to cross.
        TestPatch.Lay(new Vector2(at.X - 0.62f, at.Y + 8f), new Vector2(0.2f, 1f));
        rig.Steps(60);
        foreach (var w in rig.Wheels(WheelType.LEFT)) Assert.Equal(1, w.EffectCount(WheelEffects.WHEEL_OIL));
        foreach (var w in rig.Wheels(WheelType.RIGHT)) Assert.Equal(0, w.EffectCount(WheelEffects.WHEEL_OIL));
        Assert.True(rig.car.steerValue < 0f);
        Assert.True(rig.car.transform.position.X < at.X);
    }

    [Theory]
    [InlineData(WheelEffects.WHEEL_OIL, true, 0)]      // the car's own spill
    [InlineData(WheelEffects.WHEEL_OIL, false, 1)]     // somebody else's spill
    [InlineData(WheelEffects.WHEEL_DAMAGE, false, 1)]
    [InlineData(WheelEffects.VEHICLE_BOOST, false, 0)] // boosts come through the car, all wheels at once
    public void A_wheel_takes_hazards_from_others_but_not_its_own_oil_nor_boosts(WheelEffects kind, bool own, int expected)
    {
        using var rig = new VehicleRig();
        var patch = TestPatch.Lay(new Vector2(50, 50), Vector2.One, kind);
        if (own) patch.owner = rig.car;
        var wheel = rig.Wheels(WheelType.LEFT)[0];
        wheel.ResolveInteractable(patch);
        Assert.Equal(expected, wheel.EffectCount(kind));
    }

    [Fact]
    public void Crossing_the_same_oil_twice_stacks_a_second_effect()
    {
        using var rig = new VehicleRig();
        var patch = TestPatch.Lay(new Vector2(50, 50), Vector2.One);
        var wheel = rig.Wheels(WheelType.RIGHT)[0];
        wheel.ResolveInteractable(patch);
        wheel.ResolveInteractable(patch);
        Assert.Equal(2, wheel.EffectCount(WheelEffects.WHEEL_OIL));
        Assert.Equal(-1f, wheel.performance, 5);
    }

    [Fact]
    public void The_body_passes_boosts_to_all_four_wheels_and_ignores_oil()
    {
        using var rig = new VehicleRig();
        var oil = TestPatch.Lay(new Vector2(50, 50), Vector2.One);
        rig.car.ResolveInteractable(oil);
        Assert.All(rig.Wheels(), w => Assert.Equal(0f, w.performance));

        var boost = TestPatch.Lay(new Vector2(60, 60), Vector2.One, WheelEffects.VEHICLE_BOOST, 0.4f);
        rig.car.ResolveInteractable(boost);
        Assert.All(rig.Wheels(), w => Assert.Equal(0.4f, w.performance, 5));
        rig.car.AddWheelsEffect(new WheelEffect(WheelEffects.VEHICLE_BOOST, 0.4f, 10f));
        Assert.All(rig.Wheels(), w => Assert.Equal(2, w.EffectCount(WheelEffects.VEHICLE_BOOST)));
    }
}
