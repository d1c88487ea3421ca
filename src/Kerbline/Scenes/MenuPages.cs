using Kerbline.Engine;
using Kerbline.Ads;
using Kerbline.Menus;

namespace Kerbline.Scenes;

/// <summary>
/// Every page of the menu scene, by key. The menu scene builds them in this order; `--show-screen` opens them
/// by the same keys, through the pages they are reached from. A new page is a builder and a line here.
/// </summary>
public static class MenuPages
{
    public const string main = "main";

    public static readonly List<MenuPage> all =
    [
        new(main, MainMenuPage.Build),
        new("settings", SettingsPage.Build, main),
        new("records", RecordsPage.Build, main),
        new("controls", ControlsPage.Build, "settings"),
        new("gamemode", GameModeScene.Build, main),
        new(OnlinePages.login, OnlinePages.BuildLogin, "gamemode"),
        new(OnlinePages.roomOptions, OnlinePages.BuildRoomOptions, "gamemode"),
        new(OnlinePages.roomConnection, OnlinePages.BuildRoomConnection, OnlinePages.roomOptions),
        new(OnlinePages.roomView, OnlinePages.BuildRoomView, OnlinePages.roomOptions),
        new("garage", GarageScene.BuildGarage, main),
        new("upgrade", GarageScene.BuildUpgrade, "garage"),
        new("shop", ShopScene.BuildShop, main),
        new("inventory", ShopScene.BuildInventory, "shop"),
        new("prompt", null, main, _ => MenuController.instance?.Prompt(
            Localization.Shown("Buy Vehicle?\n") + "1500 " + Localization.Shown("COINS").Trim(), null, null)),
        new("video", null, main, _ => RewardAds.rewardAds?.showVideoAds(0)),
    ];

    public static IEnumerable<string> keys => all.Select(p => p.key);

    public static MenuPage? Find(string key) => all.Find(p => p.key == key);

    /// <summary>Opens the page of <paramref name="key"/> in the live menu, after the pages it is reached from.</summary>
    public static bool Show(string key)
    {
        var page = Find(key);
        var context = MenuPageSet.instance?.context;
        if (page == null || context == null) return false;
        var path = new List<MenuPage>();
        for (var p = page; p != null && p.key != main; p = p.from == null ? null : Find(p.from)) path.Insert(0, p);
        foreach (var p in path)
        {
            if (p.show != null) p.show(context);
            else context.Open(p.key)();
        }
        return true;
    }
}
