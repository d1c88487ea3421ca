using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Race;
using Kerbline.Scenes;
using Kerbline.Vehicle;

namespace Kerbline.Tests;

/// <summary>
/// The whole meta-game in the real menu scene, by mouse: buy a car, upgrade and repaint it, buy two boosts, slot
/// them, drive a distance run, fire both, and find it all in the save file.
/// </summary>
public sealed class GarageEndToEndTests : IDisposable
{
    private readonly TestHost host = new();

    public GarageEndToEndTests()
    {
        new GameServices().Install();
        host.LoadScene(SceneIndex.menu);
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
    }

    private static ButtonExtended Button(string name, Type? screen = null)
    {
        foreach (var b in MenuController.instance!.GetComponentsInChildren<ButtonExtended>(true))
        {
            if (b.name != name || !b.sceneObject.activeInHierarchy) continue;
            var owner = b.GetComponentInParent<MenuScreen>();
            if (screen != null && owner?.GetType() != screen) continue;
            if (owner != null && !owner.isOpened) continue;
            return b;
        }
        throw new InvalidOperationException($"no open button {name}");
    }

    private void Click(Component target, int frames = 2) => host.ClickAt(target.rectTransform.GetScreenRect().center, frames);

    private void Click(string button, Type? screen = null) => Click(Button(button, screen));

    private void Yes() => Click(Button("YesButton"));

    private static T Screen<T>() where T : MenuScreen
    {
        foreach (var s in MenuController.instance!.screens) if (s is T t) return t;
        throw new InvalidOperationException(typeof(T).Name);
    }

    [Fact]
    public void Buy_upgrade_repaint_stock_boosts_race_and_fire_them_and_the_save_file_has_it_all()
    {
        var save = SavedData.current!;
        var vehicles = GameManager.instance!.vehicles;
        var boosts = GameManager.instance.boostsData;
        save.playersData.Coins = 10000;
        SavedData.Save();

        // Garage: page to the second car and buy it.
        Click("GarageButton");
        var garage = Screen<GarageScreen>();
        Assert.Same(garage, MenuController.instance!.currentScreen);
        Click("NextButton", typeof(GarageScreen));
        var car = vehicles.vehiclesData[1];
        Assert.Same(car, garage.shownVehicle);
        Click("BuyButton", typeof(GarageScreen));
        Yes();

        // Upgrade its speed once and repaint it blue.
        Click("UpgradeButton", typeof(GarageScreen));
        var upgrade = Screen<UpgradeScreen>();
        Assert.Same(car, upgrade.shownVehicle);
        var speedRow = upgrade.GetComponentsInChildren<UpgradeWidget>()[0];
        Assert.Equal(VehicleProperties.SPEED, speedRow.propertyType);
        Click(speedRow.upgradeButton!);
        Yes();
        var colours = upgrade.GetComponentInChildren<ColorListWidget>()!;
        var blue = colours.items[nameof(VehicleColors.BLUE)];
        Click(blue);
        Click("ChangeButton", typeof(UpgradeScreen));
        Yes();
        host.PressKey(Key.Escape);
        host.PressKey(Key.Escape);

        // The shop: one speed boost and one shield, then both into the slots.
        Click("PowerUpsButton");
        var shop = Screen<BoostsShopScreen>();
        foreach (var row in shop.shopWidgets)
        {
            if (row.data!.boostType is Boosts.SPEED_BOOST or Boosts.INVINCIBLE_BOOST)
                Click(row.GetComponentInChildren<ButtonExtended>()!);
        }
        Click("InventoryButton", typeof(BoostsShopScreen));
        var inventory = Screen<BoostsInventoryScreen>();
        foreach (var tiny in inventory.widgets)
        {
            if (tiny.data!.boostType is Boosts.SPEED_BOOST or Boosts.INVINCIBLE_BOOST) Click(tiny);
        }
        host.PressKey(Key.Escape);
        host.PressKey(Key.Escape);

        var spent = car.price + car.vehiclePropertiesFastAccess[VehicleProperties.SPEED].tiers[1].upgradePrice
            + car.vehicleColorsFastAccess[VehicleColors.BLUE].colorChangePrice
            + boosts.boostsFastAccess[Boosts.SPEED_BOOST].price + boosts.boostsFastAccess[Boosts.INVINCIBLE_BOOST].price;
        Assert.Equal(10000 - spent, save.playersData.Coins);
        Assert.Equal(new[] { "SPEED_BOOST", "INVINCIBLE_BOOST" }, save.playersData.inventory[..2]);

        // CRUISE: the distance run starts with the bought car, its tier and its paint.
        Click("RaceButton");
        Click("CruiseButton", typeof(GameModeScreen));
        host.StepUntil(() => GameSceneManager.instance is { isGameGoing: true }, 3000);
        var race = GameSceneManager.instance!;
        Assert.Equal(car.vehicleID, race.playerVehicle!.vehicleData!.vehicleID);
        Assert.Equal(VehicleColors.BLUE, race.playerVehicle.assignedColor!.colorType);
        host.PressKey(Key.Alpha1, 5);
        host.PressKey(Key.Alpha2, 5);

        var disk = ClassSerializer.Load(GameManager.dataPath, SavedData.dataFileName)!;
        disk.vehiclesData.Init();
        disk.playersData.Init();
        Assert.Equal(10000 - spent + race.levelCoinsCount, disk.playersData.Coins);
        Assert.Contains(car.vehicleID, disk.vehiclesData.unlockedVehicles);
        Assert.Equal(car.vehicleID, disk.vehiclesData.selectedVehicle);
        Assert.Equal(1, disk.vehiclesData.GetTier(car.vehicleID, VehicleProperties.SPEED));
        Assert.Equal(0, disk.vehiclesData.GetTier(car.vehicleID, VehicleProperties.FUEL));
        Assert.Equal(VehicleColors.BLUE, disk.vehiclesData.GetColor(car.vehicleID));
        // Both were fired: none is left, and a slot whose last one was fired is free again.
        Assert.Equal(new[] { "", "" }, disk.playersData.inventory[..2]);
        Assert.Equal(0, disk.playersData.GetBoostQuantity("SPEED_BOOST"));
        Assert.Equal(0, disk.playersData.GetBoostQuantity("INVINCIBLE_BOOST"));
    }

    [Fact]
    public void Prices_out_of_reach_look_it_a_maxed_upgrade_looks_done_and_paint_is_tried_on_before_paying()
    {
        var save = SavedData.current!;
        var pebble = GameManager.instance!.vehicles.vehiclesData[0];
        var speed = pebble.vehiclePropertiesFastAccess[VehicleProperties.SPEED];
        save.vehiclesData.savedPropertiesFastAccesss[pebble.vehicleID][VehicleProperties.SPEED].propertyTier = speed.tiers.Length - 1;
        var cheapestPrice = GameManager.instance.boostsData.boosts.Min(b => b.price);
        save.playersData.Coins = cheapestPrice - 1;
        SavedData.Save();

        // The shop: a boost dearer than the purse is dimmed, and lights up as soon as the coins are there.
        Click("PowerUpsButton");
        var shop = Screen<BoostsShopScreen>();
        var cheapest = shop.shopWidgets.MinBy(w => w.data!.price)!;
        Assert.False(cheapest.buyButton!.looksAvailable);
        save.playersData.Coins = cheapest.data!.price;
        Assert.True(cheapest.buyButton.looksAvailable);
        Assert.All(shop.shopWidgets, w => Assert.Equal(w.data!.price <= save.playersData.Coins, w.buyButton!.looksAvailable));
        host.PressKey(Key.Escape);

        // The garage: the next car's BUY is dimmed on a short purse.
        save.playersData.Coins = 0;
        Click("GarageButton");
        Click("NextButton", typeof(GarageScreen));
        Assert.False(Button("BuyButton", typeof(GarageScreen)).looksAvailable);
        Click("PreviousButton", typeof(GarageScreen));

        // The upgrade page: the full speed row takes no taps, says FULL and its bar is full.
        Click("UpgradeButton", typeof(GarageScreen));
        var upgrade = Screen<UpgradeScreen>();
        var rows = upgrade.GetComponentsInChildren<UpgradeWidget>();
        var speedRow = rows.First(r => r.propertyType == VehicleProperties.SPEED);
        Assert.True(speedRow.isFull);
        Assert.False(speedRow.upgradeButton!.interactable);
        Assert.Equal(UpgradeWidget.fullLabel, speedRow.upgradeButton.GetComponentInChildren<Text>()!.text);
        var bars = upgrade.GetComponentsInChildren<PropertySliderWidget>();
        var speedBar = bars.First(b => b.propertyType == VehicleProperties.SPEED).slider!;
        Assert.Equal(speedBar.maxValue, speedBar.value);
        Assert.True(bars.First(b => b.propertyType == VehicleProperties.FUEL).slider!.normalizedValue < 0.5f);
        Assert.All(rows.Where(r => !r.isFull), r => Assert.False(r.upgradeButton!.looksAvailable));

        // Paint: a picked swatch is worn by the car on display at once, but nothing is saved or paid.
        var rig = (VehiclesView3DItem)upgrade.GetComponentInChildren<Camera3DItemToImage>()!.displayedItem!;
        var worn = save.vehiclesData.GetColor(pebble.vehicleID);
        var colours = upgrade.GetComponentInChildren<ColorListWidget>()!;
        var other = colours.itemsInOrder.First(i => i.sceneObject.activeSelf && i.colorType != worn);
        Click(other);
        Assert.Equal(other.colorType, rig.views[pebble.vehicleID].assignedColor!.colorType);
        Assert.Equal(worn, save.vehiclesData.GetColor(pebble.vehicleID));
        Assert.Equal(other.price <= save.playersData.Coins, Button("ChangeButton", typeof(UpgradeScreen)).looksAvailable);
        Assert.Equal(0, save.playersData.Coins);

        // Leaving the page takes the paint off again.
        host.PressKey(Key.Escape);
        Assert.Equal(worn, rig.views[pebble.vehicleID].assignedColor!.colorType);
    }

    [Fact]
    public void The_garage_swatches_try_a_paint_on_the_car_on_display_and_buy_nothing()
    {
        var save = SavedData.current!;
        var pebble = GameManager.instance!.vehicles.vehiclesData[0];
        var coins = save.playersData.Coins;
        Click("GarageButton");
        var garage = Screen<GarageScreen>();
        var rig = (VehiclesView3DItem)garage.GetComponentInChildren<Camera3DItemToImage>()!.displayedItem!;
        var worn = save.vehiclesData.GetColor(pebble.vehicleID);
        var colours = garage.GetComponentInChildren<ColorListWidget>()!;
        var others = colours.itemsInOrder.Where(i => i.sceneObject.activeSelf && i.colorType != worn).Take(2).ToArray();
        foreach (var other in others)
        {
            Click(other);
            Assert.Equal(other.colorType, rig.views[pebble.vehicleID].assignedColor!.colorType);
        }
        Assert.Equal(worn, save.vehiclesData.GetColor(pebble.vehicleID));
        Assert.Equal(coins, save.playersData.Coins);
        Assert.Same(garage, MenuController.instance!.currentScreen);

        // Paging on and back, or leaving the page, puts the worn paint back on.
        Click("NextButton", typeof(GarageScreen));
        Click("PreviousButton", typeof(GarageScreen));
        Assert.Equal(worn, rig.views[pebble.vehicleID].assignedColor!.colorType);
        Click(others[0]);
        host.PressKey(Key.Escape);
        Assert.Equal(worn, rig.views[pebble.vehicleID].assignedColor!.colorType);
        Assert.Equal(worn, save.vehiclesData.GetColor(pebble.vehicleID));
    }

    [Theory]
    [InlineData("GarageButton", typeof(GarageScreen), null, null)]
    [InlineData("GarageButton", typeof(GarageScreen), "UpgradeButton", typeof(UpgradeScreen))]
    [InlineData("PowerUpsButton", typeof(BoostsShopScreen), "InventoryButton", typeof(BoostsInventoryScreen))]
    [InlineData("SettingsButton", typeof(SettingsScreen), null, null)]
    public void Every_page_opens_with_the_mouse_and_Escape_walks_back_to_the_main_menu(string first, Type firstScreen, string? second, Type? secondScreen)
    {
        var controller = MenuController.instance!;
        var main = controller.currentScreen!;
        Click(first);
        Assert.IsType(firstScreen, controller.currentScreen);
        var depth = 1;
        if (second != null)
        {
            Click(second, firstScreen);
            if (secondScreen != null) Assert.IsType(secondScreen, controller.currentScreen);
            Assert.NotSame(firstScreen, controller.currentScreen!.GetType());
            depth++;
        }
        for (var i = 0; i < depth; i++) host.PressKey(Key.Escape);
        Assert.Same(main, controller.currentScreen);
        Assert.Single(controller.screensStack);
    }
}
