using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Rooms;
using Kerbline.Race;
using Kerbline.Scenes;
using Kerbline.Vehicle;

namespace Kerbline.Tests;

public sealed class BoostFiringTests
{
    [Theory]
    [InlineData(Boosts.INVINCIBLE_BOOST, IconType.SHIELD, false)]
    [InlineData(Boosts.TRIPLE_COINS_BOOST, IconType.COIN, false)]
    [InlineData(Boosts.FUEL_FREEZE_BOOST, IconType.FUEL, false)]
    [InlineData(Boosts.MONEY_MAGNET_BOOST, IconType.MAGNET, false)]
    [InlineData(Boosts.SPEED_BOOST, IconType.BOOST, true)]
    public void Second_slot_renews_the_car_effect_and_only_the_speed_bar(Boosts boost, IconType icon, bool barRenewed)
    {
        var name = boost.ToString();
        using var rig = new BoostRig([name, name, ""], (name, 2));
        var d = BoostRig.Duration(boost);
        rig.Slot(0).InvokeBoost();
        rig.host.AdvanceSeconds(3f);
        rig.Slot(1).InvokeBoost();
        rig.host.Step();
        if (boost != Boosts.SPEED_BOOST) Assert.InRange(rig.car.activeEffects[boost].durationLeft, d - 0.1f, d);
        var expected = barRenewed ? d : d - 3f;
        Assert.InRange(rig.Widget(icon)!.effect.duration, expected - 0.1f, expected);
        Assert.Equal([boost, boost], rig.fired);
        Assert.Equal(0, rig.player.GetBoostQuantity(name));
        Assert.False(rig.Slot(0).opened || rig.Slot(1).opened);
    }

    [Fact]
    public void A_second_speed_boost_adds_a_second_wheel_effect_to_every_wheel()
    {
        using var rig = new BoostRig();
        rig.car.InvokeBoost((int)Boosts.SPEED_BOOST);
        rig.host.Step();
        rig.car.InvokeBoost((int)Boosts.SPEED_BOOST);
        var wheels = rig.vehicle.Wheels();
        Assert.Equal(4, wheels.Length);
        Assert.All(wheels, w => Assert.Equal(2, w.EffectCount(WheelEffects.VEHICLE_BOOST)));
        Assert.All(wheels, w => Assert.Equal(0.8f, w.performance, 4));
        Assert.False(rig.car.activeEffects.ContainsKey(Boosts.SPEED_BOOST) && rig.car.activeEffects.Count > 1);
    }

    [Fact]
    public void A_second_oil_splat_while_the_first_runs_drops_nothing_and_a_later_one_does()
    {
        using var rig = new BoostRig();
        static int Spills() => Interactable.activePool.FindAll(i => i is OilSpatInteractable && i.sceneObject.activeSelf).Count;
        rig.car.OnBoost((int)Boosts.OIL_SPLAT_BOOST);
        rig.host.Step();
        rig.car.OnBoost((int)Boosts.OIL_SPLAT_BOOST);
        Assert.Equal(1, Spills());
        var spill = (OilSpatInteractable)Interactable.activePool.Find(i => i is OilSpatInteractable)!;
        Assert.Same(rig.car, spill.owner);
        Assert.Equal(rig.car.transform.position.X, spill.transform.position.X, 3);
        rig.host.AdvanceSeconds(BoostRig.Duration(Boosts.OIL_SPLAT_BOOST) + 0.5f);
        Assert.False(rig.car.activeEffects.ContainsKey(Boosts.OIL_SPLAT_BOOST));
        rig.car.OnBoost((int)Boosts.OIL_SPLAT_BOOST);
        Assert.Equal(1, Spills());
        // Oil shows nothing on the HUD.
        Assert.Null(rig.Widget(IconType.BROKEN_WHEEL));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_car_is_spared_its_own_oil(bool ownSpill, int oilPerWheel)
    {
        using var rig = new BoostRig();
        if (ownSpill)
        {
            rig.car.OnBoost((int)Boosts.OIL_SPLAT_BOOST);
        }
        else
        {
            var spill = (OilSpatInteractable)Utils.GetInteractable(PickupTemplates.oilSpill)!;
            spill.transform.position = rig.car.transform.position;
            spill.Activate();
        }
        rig.host.Step(5);
        Assert.All(rig.vehicle.Wheels(), w => Assert.True(w.EffectCount(WheelEffects.WHEEL_OIL) == oilPerWheel, $"{w.name}"));
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(5.9f, true)]
    [InlineData(6.1f, false)]
    [InlineData(9f, false)]
    public void The_magnet_pulls_only_coins_within_its_power(float distance, bool pulled)
    {
        using var rig = new BoostRig();
        var here = rig.car.transform.position;
        var coin = (CoinInteractable)Utils.GetInteractable(PickupTemplates.coin)!;
        var start = here + new Vector3(distance, 0, 0);
        coin.transform.position = start;
        coin.Activate();
        rig.car.OnBoost((int)Boosts.MONEY_MAGNET_BOOST);
        rig.host.Step(2);
        var moved = start.X - coin.transform.position.X;
        if (pulled) Assert.InRange(moved, 2 * 0.02f * 30f - 0.01f, 2 * 0.02f * 30f + 0.01f);
        else Assert.Equal(0f, moved);
        Assert.True(rig.Widget(IconType.MAGNET)!.sceneObject.activeSelf);
    }

    [Fact]
    public void Unknown_boost_numbers_are_ignored_with_a_warning()
    {
        using var rig = new BoostRig();
        var lines = new List<string>();
        void Listen(LogLevel l, string s) => lines.Add(s);
        Log.lineWritten += Listen;
        rig.car.OnBoost(42);
        Log.lineWritten -= Listen;
        Assert.Empty(rig.car.activeEffects);
        Assert.Contains(lines, s => s.Contains("42", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(RoomValueKind.INT, true)]
    [InlineData(RoomValueKind.STRING, false)]
    public void The_OnBoost_call_applies_the_owner_s_boost_on_a_copy(RoomValueKind kind, bool applied)
    {
        using var rig = new BoostRig();
        var calls = rig.car.GetComponent<VehicleBoostCalls>()!;
        NetValue arg = kind == RoomValueKind.INT ? (int)Boosts.TRIPLE_COINS_BOOST : "TRIPLE_COINS_BOOST";
        Assert.True(calls.OnRemoteCall(VehicleController.onBoostCall, [arg], default));
        Assert.False(calls.OnRemoteCall("Crash", [], default));
        Assert.Equal(applied, rig.car.activeEffects.ContainsKey(Boosts.TRIPLE_COINS_BOOST));
    }
}

public sealed class BoostInventoryBarTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_last_unit_closes_every_slot_holding_it_and_clears_their_entries(int speedUnits, bool secondStaysOpen)
    {
        using var rig = new BoostRig(["SPEED_BOOST", "SPEED_BOOST", "FUEL_FREEZE_BOOST"], ("SPEED_BOOST", speedUnits), ("FUEL_FREEZE_BOOST", 1));
        Assert.True(rig.Slot(0).opened && rig.Slot(1).opened && rig.Slot(2).opened);
        rig.Slot(0).InvokeBoost();
        Assert.False(rig.Slot(0).opened);
        Assert.Equal(secondStaysOpen, rig.Slot(1).opened);
        Assert.True(rig.Slot(2).opened);
        var inventory = rig.player.inventory;
        Assert.Equal(secondStaysOpen ? "SPEED_BOOST" : "", inventory[0]);
        Assert.Equal(secondStaysOpen ? "SPEED_BOOST" : "", inventory[1]);
        Assert.Equal("FUEL_FREEZE_BOOST", inventory[2]);
        SavedData.Flush();
        using var file = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(rig.host.dataDir, SavedData.dataFileName)));
        var saved = file.RootElement.GetProperty("playersData").GetProperty("inventory");
        Assert.Equal(secondStaysOpen ? "SPEED_BOOST" : "", saved[1].GetString());
        // A slot fires once per race, even with units left.
        rig.Slot(0).InvokeBoost();
        Assert.Single(rig.fired);
    }

    [Fact]
    public void Bar_is_built_from_the_save_and_fires_by_key_and_by_click()
    {
        using var rig = new BoostRig(["MONEY_MAGNET_BOOST", "", "NO_SUCH_BOOST"], ("MONEY_MAGNET_BOOST", 1), ("INVINCIBLE_BOOST", 3));
        Assert.Equal(3, rig.bar.Slots.Count);
        Assert.True(rig.Slot(0).opened);
        Assert.False(rig.Slot(1).opened || rig.Slot(2).opened);
        Assert.NotNull(rig.Slot(0).boostIcon!.sprite);
        rig.host.PressKey(Key.Alpha2);
        rig.host.PressKey(Key.Alpha3);
        Assert.Empty(rig.fired);
        rig.host.PressKey(Key.Alpha1);
        Assert.Equal([Boosts.MONEY_MAGNET_BOOST], rig.fired);
        Assert.True(rig.car.activeEffects.ContainsKey(Boosts.MONEY_MAGNET_BOOST));
        Assert.Equal("", rig.player.inventory[0]);

        rig.player.inventory[1] = "INVINCIBLE_BOOST";
        rig.Slot(1).AssignBoost("INVINCIBLE_BOOST", 1);
        rig.host.Step(30);
        var centre = rig.Slot(1).rectTransform.GetScreenRect().center;
        rig.host.ClickAt(centre);
        Assert.Equal([Boosts.MONEY_MAGNET_BOOST, Boosts.INVINCIBLE_BOOST], rig.fired);
        Assert.Equal(2, rig.player.GetBoostQuantity("INVINCIBLE_BOOST"));
        // Closed, it takes no more clicks.
        rig.host.Step(30);
        rig.host.ClickAt(centre);
        Assert.Equal(2, rig.fired.Count);
    }
}

public sealed class BoostEffectsStackTests
{
    [Fact]
    public void A_finished_widget_fades_out_and_comes_back_in_place()
    {
        using var rig = new BoostRig();
        rig.stack.AddEffect(new ActiveEffect(IconType.SHIELD, 1f));
        rig.stack.AddEffect(new ActiveEffect(IconType.COIN, 5f));
        rig.stack.AddEffect(new ActiveEffect(IconType.FUEL, 5f));
        var shield = rig.Widget(IconType.SHIELD)!;
        rig.host.AdvanceSeconds(0.5f);
        Assert.InRange(shield.slider!.fillAmount, 0.45f, 0.55f);
        rig.host.AdvanceSeconds(0.6f);
        Assert.Equal(0f, shield.slider.fillAmount);
        Assert.True(shield.isHiding && shield.sceneObject.activeSelf);
        rig.host.AdvanceSeconds(BoostHud.effectFadeTime + 0.1f);
        Assert.False(shield.sceneObject.activeSelf);

        rig.stack.AddEffect(new ActiveEffect(IconType.SHIELD, 2f));
        Assert.Same(shield, rig.Widget(IconType.SHIELD));
        Assert.True(shield.sceneObject.activeSelf);
        Assert.Equal(0, shield.transform.GetSiblingIndex());
        Assert.Equal(1f, shield.slider.fillAmount);
        rig.host.AdvanceSeconds(BoostHud.effectFadeTime + 0.1f);
        Assert.Equal(1f, shield.GetComponent<CanvasGroup>()!.alpha, 3);
    }

    [Theory]
    [InlineData(3f, 5f, 5f)]
    [InlineData(5f, 3f, 5f)]
    [InlineData(4f, 4f, 4f)]
    public void A_request_only_ever_lengthens_the_time_shown(float first, float second, float shown)
    {
        using var rig = new BoostRig();
        rig.stack.AddEffect(new ActiveEffect(IconType.BROKEN_WHEEL, first));
        rig.stack.AddEffect(new ActiveEffect(IconType.BROKEN_WHEEL, second));
        Assert.Equal(shown, rig.Widget(IconType.BROKEN_WHEEL)!.effect.duration);
        Assert.Single(rig.stack.GetComponentsInChildren<ActiveEffectWidget>(true));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void A_trail_at_exactly_the_threshold_stays_on(float above, bool on)
    {
        using var rig = new BoostRig();
        var trail = rig.car.GetComponentInChildren<CarTrailVfx>()!;
        Assert.True(trail.isHooked);
        var renderer = trail.GetComponent<TrailRenderer>()!;
        rig.car.speed = rig.car.maxBoostedSpeed * 0.7f;
        trail.tunrOnThreshold = rig.car.speedNormalized;
        if (above > 0f) trail.tunrOnThreshold = MathF.BitIncrement(trail.tunrOnThreshold);
        rig.car.speed = rig.car.maxBoostedSpeed * 0.7f;
        Assert.Equal(on, renderer.emitting);
        Assert.Equal(Color.red, renderer.startColor);
    }
}
