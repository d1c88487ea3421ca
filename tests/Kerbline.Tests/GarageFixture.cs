using Kerbline.Engine;
using Kerbline.Tests.Core;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Scenes;
using Kerbline.Vehicle;

namespace Kerbline.Tests;

/// <summary>
/// A menu with the garage and the upgrade screen wired to small showroom content built in code:
/// pebble (owned, 0), meridian (1500), ridgeback (owned, 4000), stinger (9000).
/// </summary>
internal sealed class GarageFixture : IDisposable
{
    public readonly CoreHost core = new();
    public readonly MenuController controller;
    public readonly GarageScreen garage;
    public readonly UpgradeScreen upgrade;
    public readonly MenuSceneManager sceneManager;
    /// <summary>Where showroom rigs find the fixture's menu scene.</summary>
    public readonly VehicleMenuLink menuLink = new();
    public readonly Dictionary<VehicleProperties, UpgradeWidget> upgradeWidgets = new();
    public readonly Dictionary<VehicleProperties, PropertySliderWidget> sliders = new();
    public readonly ColorListWidget colors;
    public readonly Text garageName;
    public readonly PriceTag garagePrice;
    public readonly SceneObject buy, select, upgradeButton, selectedText, scrollLeft, scrollRight;

    public static readonly Color pebbleRed = new(0.9f, 0.1f, 0.1f, 1f);
    public static readonly Color meridianRed = new(0.5f, 0f, 0f, 1f);

    public TestHost host => core.host;
    public SavedData save => SavedData.current!;

    public GarageFixture(Action<VehicleData[]>? adjust = null)
    {
        var vehicles = new[]
        {
            Vehicle("pebble", 0, true, (VehicleColors.RED, 100, pebbleRed), (VehicleColors.BLUE, 200, Color.blue)),
            Vehicle("meridian", 1500, false, (VehicleColors.RED, 999, meridianRed), (VehicleColors.GREEN, 150, Color.green)),
            Vehicle("ridgeback", 4000, true, (VehicleColors.BLUE, 250, Color.blue), (VehicleColors.WHITE, 300, Color.white)),
            Vehicle("stinger", 9000, false, (VehicleColors.YELLOW, 50, Color.yellow)),
        };
        adjust?.Invoke(vehicles);
        var content = new GameContent { vehicles = new VehiclesDataHolder { vehiclesData = vehicles } };
        GameScenes.CreateGameManager(content);

        var root = new SceneObject("Menu", null, active: false, ui: true);
        root.AddComponent<Canvas>();
        controller = root.AddComponent<MenuController>();
        controller.promptScreenPrefab = new Template<PromptScreen>("Prompt", p =>
        {
            p.sceneObject.AddComponent<CanvasGroup>();
            p.promptText = new SceneObject("Question", p.transform, ui: true).AddComponent<Text>();
        }, ui: true);
        var home = Screen<MenuScreen>(root, "Home");
        home.@default = true;

        garage = Screen<GarageScreen>(root, "Garage");
        garageName = Node(garage.sceneObject, "Name").AddComponent<Text>();
        garagePrice = Node(garage.sceneObject, "Price").AddComponent<PriceTag>();
        garagePrice.priceText = garagePrice.sceneObject.AddComponent<Text>();
        buy = Node(garage.sceneObject, "Buy");
        select = Node(garage.sceneObject, "Select");
        upgradeButton = Node(garage.sceneObject, "Upgrade");
        selectedText = Node(garage.sceneObject, "Selected");
        garage.vehicleName = garageName;
        garage.priceTag = garagePrice;
        garage.buyButton = buy;
        garage.selectButton = select;
        garage.upgradeButton = upgradeButton;
        garage.selectedText = selectedText;

        upgrade = Screen<UpgradeScreen>(root, "Upgrade");
        upgrade.vehicleName = Node(upgrade.sceneObject, "Name").AddComponent<Text>();
        scrollLeft = Node(upgrade.sceneObject, "Left");
        scrollRight = Node(upgrade.sceneObject, "Right");
        upgrade.scrollLeft = scrollLeft;
        upgrade.scrollRight = scrollRight;
        var widgets = new List<BasePropertyWidget>();
        foreach (var p in new[] { VehicleProperties.SPEED, VehicleProperties.FUEL, VehicleProperties.STEERING_SPEED })
        {
            var w = Node(upgrade.sceneObject, $"Upgrade{p}").AddComponent<UpgradeWidget>();
            w.propertyType = p;
            var button = Node(w.sceneObject, "Button");
            Node(button, "Label").AddComponent<Text>();
            w.upgradeButton = button.AddComponent<ButtonExtended>();
            w.priceTag = Node(w.sceneObject, "Price").AddComponent<PriceTag>();
            w.priceTag.priceText = w.priceTag.sceneObject.AddComponent<Text>();
            upgradeWidgets[p] = w;
            widgets.Add(w);
            var s = Node(upgrade.sceneObject, $"Bar{p}").AddComponent<PropertySliderWidget>();
            s.propertyType = p;
            s.slider = s.sceneObject.AddComponent<Slider>();
            sliders[p] = s;
            widgets.Add(s);
        }
        colors = Node(upgrade.sceneObject, "Colors").AddComponent<ColorListWidget>();
        colors.interactable = true;
        colors.itemPrefab = new Template<ColorListWidgetItem>("Swatch", i =>
        {
            i.sceneObject.AddComponent<Button>();
            i.graphics = i.sceneObject.AddComponent<Image>();
        }, ui: true);
        var colorPrice = colors.sceneObject.AddComponent<PriceTag>();
        colorPrice.target = Node(colors.sceneObject, "PriceShown");
        widgets.Add(colors);
        upgrade.propertyWidgets = widgets.ToArray();

        ToastLog.Ensure();
        var showroom = new SceneObject("MenuSceneManager", active: false);
        sceneManager = showroom.AddComponent<MenuSceneManager>();
        sceneManager.showroomLink = menuLink;
        showroom.SetActive(true);
        root.SetActive(true);
        host.Step();
    }

    private T Screen<T>(SceneObject root, string name) where T : MenuScreen, new()
    {
        var obj = Node(root, name);
        obj.AddComponent<CanvasGroup>();
        return obj.AddComponent<T>();
    }

    private static SceneObject Node(SceneObject parent, string name) => new(name, parent.transform, ui: true);

    private static VehicleData Vehicle(string id, int price, bool unlocked, params (VehicleColors type, int price, Color tint)[] paints) => new()
    {
        vehicleID = id,
        vehicleName = char.ToUpperInvariant(id[0]) + id[1..],
        price = price,
        unlocked = unlocked,
        vehicleProperties =
        [
            Property(VehicleProperties.SPEED, 30f, (20f, 0), (22.5f, 300), (25f, 600)),
            Property(VehicleProperties.FUEL, 2f, (1f, 0)),
            Property(VehicleProperties.STEERING_SPEED, 10f, (4f, 0), (5f, 200)),
        ],
        vehicleColors = Array.ConvertAll(paints, p => new VehicleColor { colorType = p.type, colorChangePrice = p.price, color = p.tint }),
    };

    private static VehicleProperty Property(VehicleProperties type, float max, params (float value, int price)[] tiers) => new()
    {
        propertyType = type,
        maxSliderValue = max,
        tiers = Array.ConvertAll(tiers, t => new UpgradeTier { value = t.value, upgradePrice = t.price }),
    };

    public VehicleData VehicleById(string id) => GameManager.instance!.vehicles.vehiclesDataFastAccess[id];

    public void SetCoins(int coins)
    {
        save.playersData.Coins = coins;
        SavedData.Save();
    }

    public PromptScreen? OpenPrompt =>
        controller.screensStack.Count > 0 && controller.screensStack.Peek() is PromptScreen p && p.isOpened ? p : null;

    public string? PromptText => OpenPrompt?.promptText?.text;

    /// <summary>The save as it is on disk.</summary>
    public SavedData OnDisk()
    {
        var loaded = ClassSerializer.Load(GameManager.dataPath, SavedData.dataFileName);
        Assert.NotNull(loaded);
        loaded!.vehiclesData.Init();
        loaded.playersData.Init();
        return loaded;
    }

    public void Dispose() => core.Dispose();
}

/// <summary>The game's toast stack, for reading what the player was told.</summary>
internal static class ToastLog
{
    /// <summary>A fresh stack: the one an earlier test made outlives its host.</summary>
    public static void Ensure()
    {
        var old = GamesToastsController.instance;
        if (old != null && !old.destroyed) SceneObject.DestroyImmediate(old.sceneObject);
        ToastsScene.Ensure();
    }

    /// <summary>The newest toast's text, or null when none is on show.</summary>
    public static string? Last()
    {
        var queue = GamesToastsController.instance?.queue;
        return queue == null || queue.Count == 0 ? null : queue[^1].tostText?.text;
    }
}
