/*
 * Checks what coins, fuel cans and oil spills do when touched, and how pickups move between
 * Interactable.pool and Interactable.activePool. Tests fetch a pickup from a template, activate
 * it, and either let physics bring the car to it or call TryObject directly with the object that
 * touches. Effects are read from the race's coin count, the saved coins, the car's fuel or the
 * list kept by a RecordingWheel. The pools and the fuel distance counter are static, so each test
 * starts with its own TrackHost and disposes it at the end.
 */
using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Race;
using Kerbline.Vehicle;

namespace Kerbline.Tests.Race;

public class PickupTests
{
    /// <summary>
    /// Fetches through the pool as the road does, so the pickup is counted in activePool. It is
    /// activated before it is moved to its place.
    /// </summary>
    private static T Place<T>(Template<T> template, Vector3 at) where T : Interactable, new()
    {
        var p = Utils.GetInteractable(template)!;
        p.Activate();
        p.transform.position = at;
        return p;
    }

    [Fact]
    public void A_coin_touched_by_a_wheel_and_then_the_body_pays_once_and_vanishes()
    {
        using var t = new TrackHost();
        var wheelObj = new SceneObject("Wheel", t.car.transform);
        // The wheel sits 1.4 units ahead of the car's centre with a radius of 0.2, so its front
        // edge at 1.6 leads as the car creeps up.
        wheelObj.transform.localPosition = new Vector3(0f, 1.4f, 0f);
        var wheelCol = wheelObj.AddComponent<CircleCollider2D>();
        wheelCol.radius = 0.2f;
        var wheel = wheelObj.AddComponent<RecordingWheel>();
        var coin = Place(PickupTemplates.coin, new Vector3(0f, 3f, 0f));
        var before = t.savedCoins;
        var body = t.car.GetComponent<Rigidbody2D>()!;

        // Creep upwards: the front wheel reaches the coin a few steps before the body does.
        var wheelFirst = false;
        for (var i = 0; i < 60 && coin.sceneObject.activeSelf; i++)
        {
            // Moves 0.05 units per step, reaching 2.95 at most. Small steps are needed to catch
            // the moment when the wheel touches and the body does not; a large one could bring
            // both into contact together.
            body.MovePosition(new Vector2(0f, i * 0.05f));
            t.host.Step();
            // Records that the wheel was in contact while the coin was still lying there unpaid.
            // Without this proof the test could pass with the body arriving first.
            if (coin.sceneObject.activeSelf && t.race.levelCoinsCount == 0 && wheelCol.IsTouchingLayers()) wheelFirst = true;
        }

        Assert.True(wheelFirst);
        Assert.False(coin.sceneObject.activeSelf);
        Assert.Equal(1, t.race.levelCoinsCount);
        Assert.Equal(before + 1, t.savedCoins);
        // A wheel receives hazards, but a coin must not be handed to it.
        Assert.Empty(wheel.handed);
        Assert.Contains(coin, Interactable.activePool);
        // A second touch in the same step, or by another shape of the car, pays nothing more.
        coin.TryObject(t.car.sceneObject);
        Assert.Equal(1, t.race.levelCoinsCount);
    }

    [Theory]
    [InlineData(1, 0f, 1)]
    [InlineData(1, 3f, 3)]
    [InlineData(1, 2.5f, 2)]
    [InlineData(2, 2.5f, 5)]
    public void Triple_coins_multiply_and_truncate(int worth, float boostPower, int expected)
    {
        using var t = new TrackHost();
        // A power of 0 stands for no boost entry at all, and the coin then pays its plain worth.
        // Otherwise worth times power is cut to a whole number: 1 * 2.5 pays 2, while 2 * 2.5 pays
        // 5, so the cut comes after the multiplication.
        if (boostPower > 0f)
            t.car.activeEffects[Boosts.TRIPLE_COINS_BOOST] = new VehicleEffect(Boosts.TRIPLE_COINS_BOOST, 10f, boostPower);
        var coin = Place(PickupTemplates.coin, Vector3.Zero);
        coin.coinsCoint = worth;
        var before = t.savedCoins;

        coin.TryObject(t.car.sceneObject);

        Assert.Equal(expected, t.race.levelCoinsCount);
        Assert.Equal(before + expected, t.savedCoins);
    }

    [Fact]
    public void Another_car_takes_coins_and_fuel_for_nobody()
    {
        using var t = new TrackHost();
        // This car is not the player's. The pickups still vanish when it touches them, but neither
        // the race's coins nor either tank changes.
        var other = TrackHost.NewCar("Other");
        t.car.fuelLeft = 50f;
        other.fuelLeft = 50f;
        var coin = Place(PickupTemplates.coin, Vector3.Zero);
        var can = Place(PickupTemplates.gasoline, Vector3.Zero);

        coin.TryObject(other.sceneObject);
        can.TryObject(other.sceneObject);

        Assert.False(coin.sceneObject.activeSelf);
        Assert.False(can.sceneObject.activeSelf);
        Assert.Equal(0, t.race.levelCoinsCount);
        Assert.Equal(50f, t.car.fuelLeft);
        Assert.Equal(50f, other.fuelLeft);
    }

    [Theory]
    [InlineData(50f, 70f)]
    [InlineData(90f, 100f)]
    public void A_fuel_can_refills_the_player_up_to_a_full_tank(float fuel, float expected)
    {
        using var t = new TrackHost();
        t.car.fuelLeft = fuel;
        var can = Place(PickupTemplates.gasoline, Vector3.Zero);
        var wheel = new SceneObject("Wheel").AddComponent<RecordingWheel>();

        can.TryObject(wheel.sceneObject);
        // A wheel does not use up the can, so the same can still works for the car's body. It adds
        // 20 units with a ceiling of 100: 50 becomes 70, and 90 stops at 100 instead of 110.
        Assert.Equal(fuel, t.car.fuelLeft);
        can.TryObject(t.car.sceneObject);

        Assert.Equal(expected, t.car.fuelLeft);
    }

    [Fact]
    public void Road_hazards_hand_themselves_to_every_wheel_and_stay()
    {
        using var t = new TrackHost();
        var oil = Place(PickupTemplates.oilSpill, Vector3.Zero);
        var left = new SceneObject("L").AddComponent<RecordingWheel>();
        var right = new SceneObject("R").AddComponent<RecordingWheel>();
        var nothing = new SceneObject("Barrier");

        oil.TryObject(left.sceneObject);
        oil.TryObject(right.sceneObject);
        // An object that takes no interactions is ignored without an error, and the spill stays on
        // the road for the next wheel.
        oil.TryObject(nothing);

        Assert.Equal([oil], left.handed);
        Assert.Equal([oil], right.handed);
        Assert.True(oil.sceneObject.activeSelf);
        Assert.Equal(WheelEffects.WHEEL_OIL, oil.wheelEffect);
        Assert.True(oil.effectPower < 0f);
    }

    [Fact]
    public void A_dropped_oil_spill_remembers_its_car_and_clears_itself_after_three_durations()
    {
        using var t = new TrackHost();
        var oil = Utils.GetInteractable(PickupTemplates.oilSpill)!;
        // Init comes before Activate and records the dropping car as owner. The spill then times
        // its own removal, unlike one laid with the road.
        oil.Init(t.car);
        oil.Activate();
        Assert.Same(t.car, oil.owner);

        // Stops 0.1 seconds short of three durations, then goes 0.1 past, which pins the removal
        // to that moment within a tenth of a second each way.
        t.host.AdvanceSeconds(oil.durationLeft * 3f - 0.1f);
        Assert.True(oil.sceneObject.activeSelf);
        t.host.AdvanceSeconds(0.2f);

        Assert.False(oil.sceneObject.activeSelf);
        Assert.Contains(oil, Interactable.pool);
        Assert.DoesNotContain(oil, Interactable.activePool);
    }

    [Fact]
    public void The_pool_hands_out_exactly_the_templates_type_and_never_holds_one_twice()
    {
        using var t = new TrackHost();
        var can = Utils.GetInteractable(PickupTemplates.gasoline)!;
        var spill = Utils.GetInteractable(PickupTemplates.oilSpill)!;
        can.BackToPool();
        // The repeated return must be ignored. Three calls leave two entries; a duplicate entry
        // would later hand one object to two places on the road.
        can.BackToPool();
        spill.BackToPool();
        Assert.Equal(2, Interactable.pool.Count);

        // Only a fuel can and an oil spill (a kind of hazard) idle: a coin must be a new coin.
        var coin = Utils.GetInteractable(PickupTemplates.coin);
        Assert.IsType<CoinInteractable>(coin);
        Assert.Equal(2, Interactable.pool.Count);
        Assert.Same(can, Utils.GetInteractable(PickupTemplates.gasoline));
        Assert.Same(spill, Utils.GetInteractable(PickupTemplates.oilSpill));
        Assert.Empty(Interactable.pool);
        Assert.Equal(3, Interactable.activePool.Count);
        Assert.Equal(Layers.NameToLayer(Interactable.layerName), coin!.sceneObject.layer);
    }

    [Fact]
    public void A_pooled_pickup_whose_scene_ended_is_replaced_by_a_new_one()
    {
        using var t = new TrackHost();
        var coin = Utils.GetInteractable(PickupTemplates.coin)!;
        coin.BackToPool();
        // The pooled coin's object is destroyed behind the pool's back, and the step lets that
        // take effect. The pool must then skip the dead entry and build a new coin.
        SceneObject.Destroy(coin.sceneObject);
        t.host.Step();

        var next = Utils.GetInteractable(PickupTemplates.coin);

        Assert.NotSame(coin, next);
        Assert.False(next!.destroyed);
        Assert.Null(Utils.GetInteractable((Template?)null));
    }

    [Theory]
    // piece height, spacing, cans per piece for ten pieces
    [InlineData(25f, 60f, "0010100101")]
    [InlineData(30f, 60f, "0101010101")]
    [InlineData(25f, 0f, "0000000000")]
    [InlineData(25f, -10f, "0000000000")]
    [InlineData(130f, 60f, "2222232222")]
    public void Fuel_cans_come_one_per_spacing_with_the_remainder_carried_over(float height, float every, string expected)
    {
        using var t = new TrackHost(new ModeSettings { gasolineEvery = every, coinsDensity = 10 });
        var got = "";
        // Each call adds the piece's height to a carried distance and takes off one spacing per
        // can. With 25 and 60 the sum is 25, 50, 75: the third piece gets a can and 15 is carried,
        // then 40, 65 gives the next with 5 left. Reaching the spacing exactly counts, as 30 + 30
        // shows. At 130 the remainder grows by 10 per piece until the sixth has 180 and gets
        // three.
        for (var i = 0; i < 10; i++) got += GasolineInteractable.GasolineInstancesToSpawn(height).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, got);
        // The carried distance is static and would leak into the next race, so Clear has to reset
        // it along with the pools.
        Interactable.Clear();
        Assert.Equal(0f, GasolineInteractable.lastGasolinePosition);
    }
}
