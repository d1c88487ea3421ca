using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;

namespace Kerbline.Tests;

/// <summary>The garage and the upgrade screen: paging, buying, selecting, upgrading and repainting.</summary>
public sealed class GarageTests
{
    [Theory]
    [InlineData(1, "meridian")]
    [InlineData(3, "stinger")]
    [InlineData(4, "pebble")]      // forward from the last wraps to the first
    [InlineData(-1, "stinger")]    // backward from the first wraps to the last
    [InlineData(-4, "pebble")]
    public void Garage_pages_through_every_vehicle_wrapping_both_ways(int steps, string expected)
    {
        using var f = new GarageFixture();
        f.controller.OpenScreen(f.garage);
        for (var i = 0; i < Math.Abs(steps); i++)
        {
            if (steps > 0) f.garage.ScrollNext();
            else f.garage.ScrollPrevious();
        }
        Assert.Equal(expected, f.garage.shownVehicle!.vehicleID);
        Assert.Equal(f.VehicleById(expected).vehicleName, f.garageName.text);
    }

    [Fact]
    public void A_locked_vehicle_shows_its_price_and_buy_and_the_garage_reopens_where_it_was_paged()
    {
        using var f = new GarageFixture();
        f.controller.OpenScreen(f.garage);
        Assert.Equal("pebble", f.garage.shownVehicle!.vehicleID);
        Assert.True(f.selectedText.activeSelf);
        Assert.False(f.select.activeSelf);
        Assert.True(f.upgradeButton.activeSelf);
        Assert.False(f.buy.activeSelf);

        f.garage.ScrollNext();
        Assert.True(f.buy.activeSelf);
        Assert.False(f.select.activeSelf || f.upgradeButton.activeSelf || f.selectedText.activeSelf);
        Assert.Equal("1500", f.garagePrice.priceText!.text);

        f.controller.CloseCurrentScreen(true);
        f.controller.OpenScreen(f.garage);
        Assert.Equal("meridian", f.garage.shownVehicle!.vehicleID);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_no_coins_and_saves_unlock_selection_and_coins_together()
    {
        using var f = new GarageFixture();
        f.SetCoins(1500);
        f.controller.OpenScreen(f.garage);
        f.garage.ScrollNext();

        f.garage.BuyVehicle();
        Assert.Equal("Buy Vehicle?\n1500 COINS", f.PromptText);
        // Nothing is decided before the answer.
        Assert.Equal(1500, f.OnDisk().playersData.Coins);
        Assert.False(f.save.vehiclesData.IsVehicleUnlocked("meridian"));

        f.OpenPrompt!.Accept();
        Assert.Null(f.OpenPrompt);
        Assert.Equal(0, f.save.playersData.Coins);
        var disk = f.OnDisk();
        Assert.Equal(0, disk.playersData.Coins);
        Assert.Contains("meridian", disk.vehiclesData.unlockedVehicles);
        Assert.Equal("meridian", disk.vehiclesData.selectedVehicle);
        Assert.True(f.selectedText.activeSelf);
        Assert.False(f.select.activeSelf || f.buy.activeSelf);
        Assert.Equal("Meridian unlocked!", ToastLog.Last());
    }

    [Theory]
    [InlineData(1499)]
    [InlineData(0)]
    public void Buying_without_enough_coins_asks_nothing_and_changes_nothing(int coins)
    {
        using var f = new GarageFixture();
        f.SetCoins(coins);
        f.controller.OpenScreen(f.garage);
        f.garage.ScrollNext();
        f.garage.BuyVehicle();
        Assert.Null(f.OpenPrompt);
        Assert.Equal("NOT ENOUGH COINS", ToastLog.Last()); // the key "NOT EHOUGH COINS", as it reads
        Assert.Equal(coins, f.OnDisk().playersData.Coins);
        Assert.False(f.OnDisk().vehiclesData.IsVehicleUnlocked("meridian"));
    }

    [Fact]
    public void Selecting_an_owned_vehicle_saves_it_and_swaps_the_button_for_the_mark()
    {
        using var f = new GarageFixture();
        f.controller.OpenScreen(f.garage);
        f.garage.ScrollNext();
        f.garage.SelectVehicle();              // locked: not selectable
        Assert.Equal("pebble", f.save.vehiclesData.selectedVehicle);
        f.garage.ScrollNext();
        Assert.True(f.select.activeSelf);
        f.garage.SelectVehicle();
        Assert.Equal("ridgeback", f.OnDisk().vehiclesData.selectedVehicle);
        Assert.True(f.selectedText.activeSelf);
        Assert.False(f.select.activeSelf);
    }

    [Theory]
    [InlineData("pebble", 1, "ridgeback")]
    [InlineData("ridgeback", 1, "pebble")]
    [InlineData("pebble", -1, "ridgeback")]
    [InlineData("ridgeback", -1, "pebble")]
    public void Upgrade_screen_pages_over_owned_vehicles_only(string start, int direction, string expected)
    {
        using var f = new GarageFixture();
        f.sceneManager.OnVehicleViewed(f.VehicleById(start), true);
        f.controller.OpenScreen(f.upgrade);
        Assert.True(f.scrollLeft.activeSelf && f.scrollRight.activeSelf);
        if (direction > 0) f.upgrade.ScrollNext();
        else f.upgrade.ScrollPrevious();
        Assert.Equal(expected, f.upgrade.shownVehicle!.vehicleID);
    }

    [Fact]
    public void With_one_owned_vehicle_the_arrows_hide_and_paging_stays_put()
    {
        using var f = new GarageFixture(v => v[2].unlocked = false);
        f.controller.OpenScreen(f.upgrade);
        Assert.False(f.scrollLeft.activeSelf);
        Assert.False(f.scrollRight.activeSelf);
        f.upgrade.ScrollNext();
        Assert.Equal("pebble", f.upgrade.shownVehicle!.vehicleID);
        f.upgrade.ScrollPrevious();
        Assert.Equal("pebble", f.upgrade.shownVehicle!.vehicleID);
    }

    [Fact]
    public void Upgrading_asks_with_both_values_then_pays_raises_the_tier_and_refreshes_every_widget()
    {
        using var f = new GarageFixture();
        f.SetCoins(1000);
        f.controller.OpenScreen(f.upgrade);
        var speed = f.upgradeWidgets[VehicleProperties.SPEED];
        Assert.Equal("300", speed.priceTag!.priceText!.text);
        Assert.Equal(20f, f.sliders[VehicleProperties.SPEED].slider!.value);
        Assert.Equal(30f, f.sliders[VehicleProperties.SPEED].slider!.maxValue);

        speed.TryUpgrade();
        Assert.Equal("REALLY UPGRADE?\nSPEED +13%", f.PromptText);
        f.OpenPrompt!.Accept();

        Assert.Null(f.OpenPrompt);
        Assert.Equal(700, f.save.playersData.Coins);
        var disk = f.OnDisk();
        Assert.Equal(700, disk.playersData.Coins);
        Assert.Equal(1, disk.vehiclesData.GetTier("pebble", VehicleProperties.SPEED));
        Assert.Equal("600", speed.priceTag.priceText.text);
        Assert.Equal(22.5f, f.sliders[VehicleProperties.SPEED].slider!.value);

        speed.TryUpgrade();
        Assert.Equal("REALLY UPGRADE?\nSPEED +11%", f.PromptText);
        f.OpenPrompt!.Accept();
        Assert.Equal(100, f.save.playersData.Coins);
        Assert.Equal("FULL", LabelOf(speed));
        Assert.False(speed.priceTag.target!.activeSelf);

        // At the top tier there is nothing more to buy.
        speed.TryUpgrade();
        Assert.Null(f.OpenPrompt);
        Assert.Equal("PROPERTY IS ALREADY\nMAXED", ToastLog.Last());
        Assert.Equal(100, f.OnDisk().playersData.Coins);
    }

    [Fact]
    public void A_single_tier_property_is_full_from_the_start_and_a_short_purse_asks_nothing()
    {
        using var f = new GarageFixture();
        f.SetCoins(199);
        f.controller.OpenScreen(f.upgrade);
        var fuel = f.upgradeWidgets[VehicleProperties.FUEL];
        Assert.Equal("FULL", LabelOf(fuel));
        Assert.False(fuel.priceTag!.target!.activeSelf);
        Assert.Equal("UPGRADE", LabelOf(f.upgradeWidgets[VehicleProperties.STEERING_SPEED]));

        f.upgradeWidgets[VehicleProperties.STEERING_SPEED].TryUpgrade();
        Assert.Null(f.OpenPrompt);
        Assert.Equal(0, f.OnDisk().vehiclesData.GetTier("pebble", VehicleProperties.STEERING_SPEED));
    }

    [Fact]
    public void Declining_an_upgrade_changes_nothing()
    {
        using var f = new GarageFixture();
        f.SetCoins(1000);
        f.controller.OpenScreen(f.upgrade);
        f.upgradeWidgets[VehicleProperties.SPEED].TryUpgrade();
        f.OpenPrompt!.Decline();
        Assert.Null(f.OpenPrompt);
        Assert.Equal(1000, f.OnDisk().playersData.Coins);
        Assert.Equal(0, f.save.vehiclesData.GetTier("pebble", VehicleProperties.SPEED));
    }

    [Fact]
    public void Colour_entries_are_made_once_and_keep_the_first_vehicles_price_and_tint()
    {
        using var f = new GarageFixture();
        f.sceneManager.OnVehicleViewed(f.VehicleById("pebble"), true);
        f.controller.OpenScreen(f.upgrade);
        Assert.Equal(2, f.colors.items.Count);

        // Meridian offers RED too, dearer and darker: the entry made for pebble stays as it was.
        f.save.vehiclesData.UnlockVehicle(f.VehicleById("meridian"));
        f.upgrade.DisplayVehicleData(f.VehicleById("meridian"));
        Assert.Equal(3, f.colors.items.Count);
        var red = f.colors.items["RED"];
        Assert.Equal(100, red.price);
        Assert.Equal(GarageFixture.pebbleRed, red.graphics!.color);
        Assert.False(f.colors.items["BLUE"].sceneObject.activeSelf);   // meridian has no blue
        Assert.True(f.colors.items["GREEN"].sceneObject.activeSelf);
        Assert.Equal(new[] { "RED", "BLUE", "GREEN" }, Array.ConvertAll(f.colors.itemsInOrder.ToArray(), i => i.colorType.ToString()));
    }

    [Fact]
    public void The_saved_colour_is_marked_and_cannot_be_picked_and_selected_only_shows_it_alone()
    {
        using var f = new GarageFixture();
        f.controller.OpenScreen(f.upgrade);
        var selected = new List<VehicleColors>();
        foreach (var item in f.colors.itemsInOrder) item.onSelect.AddListener(() => selected.Add(item.colorType));
        f.upgrade.DisplayVehicleData(f.VehicleById("pebble"));
        Assert.Equal(new[] { VehicleColors.RED }, selected);
        Assert.False(f.colors.items["RED"].interactable);
        Assert.True(f.colors.items["BLUE"].interactable);

        f.colors.displaySelectedOnly = true;
        f.upgrade.DisplayVehicleData(f.VehicleById("pebble"));
        Assert.True(f.colors.items["RED"].sceneObject.activeSelf);
        Assert.False(f.colors.items["BLUE"].sceneObject.activeSelf);
    }

    [Fact]
    public void Repainting_asks_then_pays_saves_and_marks_the_new_colour_and_the_old_pick_is_not_sold_twice()
    {
        using var f = new GarageFixture();
        f.SetCoins(500);
        f.controller.OpenScreen(f.upgrade);
        var blue = f.colors.items["BLUE"];
        blue.Highlight();
        Assert.True(f.colors.GetComponent<PriceTag>()!.target!.activeSelf);
        f.colors.ChangeColor();
        Assert.Equal("CHANGE COLOR?\n200 COINS", f.PromptText);
        f.OpenPrompt!.Accept();

        Assert.Equal(300, f.save.playersData.Coins);
        var disk = f.OnDisk();
        Assert.Equal(300, disk.playersData.Coins);
        Assert.Equal(VehicleColors.BLUE, disk.vehiclesData.GetColor("pebble"));
        Assert.False(blue.interactable);
        Assert.True(f.colors.items["RED"].interactable);

        // The pick stays on blue, which the car now wears: pressing change again sells nothing.
        f.colors.ChangeColor();
        Assert.Null(f.OpenPrompt);
        Assert.Equal(300, f.OnDisk().playersData.Coins);
    }

    [Fact]
    public void A_pick_carried_to_a_vehicle_without_that_colour_is_not_sold()
    {
        using var f = new GarageFixture();
        f.SetCoins(500);
        f.controller.OpenScreen(f.upgrade);
        f.colors.items["RED"].Highlight();
        f.upgrade.ScrollNext();                 // ridgeback: blue and white only
        f.colors.ChangeColor();
        Assert.Null(f.OpenPrompt);
        Assert.Equal(500, f.OnDisk().playersData.Coins);
    }

    // The upgrade question names the property in the player's language and what the tier adds; a fuel tier
    // saves a share of the fuel, so its gain is how much further a tank goes.
    [Theory]
    [InlineData(Language.English, VehicleProperties.STEERING_SPEED, 0.07f, 0.08f, "REALLY UPGRADE?\nSTEERING +14%")]
    [InlineData(Language.English, VehicleProperties.FUEL, 0.2f, 0.3f, "REALLY UPGRADE?\nFUEL +14%")]
    [InlineData(Language.German, VehicleProperties.SPEED, 1f, 1.1f, "WIRKLICH VERBESSERN?\nTEMPO +10 %")]
    [InlineData(Language.Turkish, VehicleProperties.FUEL, 0f, 0.5f, "EMİN MİSİN?\nYAKIT +%100")]
    public void The_upgrade_question_speaks_of_the_gain_not_of_raw_values(Language language, VehicleProperties type,
        float now, float next, string expected)
    {
        var saved = Localization.lang;
        Localization.lang = language;
        try
        {
            var property = new VehicleProperty
            {
                propertyType = type,
                tiers = new[] { new UpgradeTier { value = now }, new UpgradeTier { value = next } },
            };
            Assert.Equal(expected, UpgradeWidget.PromptText(property, 0));
        }
        finally { Localization.lang = saved; }
    }

    private static string LabelOf(UpgradeWidget w) => w.upgradeButton!.GetComponentInChildren<Text>()!.text;
}
