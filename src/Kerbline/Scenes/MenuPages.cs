using Kerbline.Ads;
using Kerbline.Menus;

namespace Kerbline.Scenes;

/// <summary>
/// Every page of the menu scene, by key. The menu scene builds them in this order; `--show-screen` opens them
/// by the same keys, through the pages they are reached from. A new page is a builder and a line here.
/// </summary>
public static class MenuPages
{
    public static readonly List<MenuPage> all =
    [
        new(PageKeys.main, MainMenuPage.Build),
        new(PageKeys.settings, SettingsPage.Build, PageKeys.main),
        new(PageKeys.records, RecordsPage.Build, PageKeys.main),
        new(PageKeys.controls, ControlsPage.Build, PageKeys.settings),
        new(PageKeys.gameMode, GameModeScene.Build, PageKeys.main),
        new(PageKeys.dailyBoard, DailyBoardPage.Build, PageKeys.gameMode),
        new(PageKeys.login, OnlinePages.BuildLogin, PageKeys.gameMode),
        new(PageKeys.roomOptions, OnlinePages.BuildRoomOptions, PageKeys.gameMode),
        new(PageKeys.roomConnection, OnlinePages.BuildRoomConnection, PageKeys.roomOptions),
        new(PageKeys.roomView, OnlinePages.BuildRoomView, PageKeys.roomOptions),
        new(PageKeys.garage, GarageScene.BuildGarage, PageKeys.main),
        new(PageKeys.upgrade, GarageScene.BuildUpgrade, PageKeys.garage),
        new(PageKeys.shop, ShopScene.BuildShop, PageKeys.main),
        new(PageKeys.inventory, ShopScene.BuildInventory, PageKeys.shop),
        new(PageKeys.prompt, null, PageKeys.main, _ => MenuController.instance?.Prompt(
            Localization.Shown("Buy Vehicle?\n") + "1500 " + Localization.Shown("COINS").Trim(), null, null)),
        new(PageKeys.video, null, PageKeys.main, _ => RewardAds.rewardAds?.showVideoAds(0)),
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
        for (var p = page; p != null && p.key != PageKeys.main; p = p.from == null ? null : Find(p.from)) path.Insert(0, p);
        foreach (var p in path)
        {
            if (p.show != null) p.show(context);
            else context.Open(p.key)();
        }
        return true;
    }
}
