using System.Numerics;
using Kerbline.Engine;
using static Kerbline.UiKit;

namespace Kerbline;

/// <summary>The game mode page (CRUISE, ONLINE), the rewarded-video button of the main menu and its ads player.</summary>
public static class GameModeScene
{
    public static GameModeScreen Build(Transform parent, MenuController controller)
    {
        var screen = MenuScene.Screen<GameModeScreen>(parent, "GameModeScreen", shown: false);
        var t = screen.transform;
        MenuScene.Heading(t, "GAME MODE");

        var cruise = ModeCard(t, "CruiseButton", "CRUISE", "DRIVE AS FAR AS YOUR FUEL LASTS", ButtonStyle.Primary, 0.62f, screen.OpenCruiseGame);
        _ = cruise;
        ModeCard(t, "OnlineButton", "ONLINE", "RACE UP TO THREE OTHER DRIVERS", ButtonStyle.Secondary, 0.42f, screen.OpenMultiplayer);

        var online = MenuScene.Placeholder(parent, controller, "OnlineScreen", "ONLINE", "Rooms and online races start here.");
        screen.onlineFlow = () => controller.OpenScreen(online);

        MenuScene.BackButton(t, controller);
        screen.onBack.AddListener(() => controller.CloseCurrentScreen(true));
        return screen;
    }

    /// <summary>A big button with the mode's name and a line saying what it is.</summary>
    private static ButtonExtended ModeCard(Transform t, string name, string label, string line, ButtonStyle style, float ay, Action onClick)
    {
        var b = Button(t, name, label, style, onClick);
        Place(b.sceneObject, 0.5f, ay, Vector2.Zero, new Vector2(UiTheme.buttonWidth + 160, 300));
        var text = b.GetComponentInChildren<Text>(true)!;
        text.fontSize = UiTheme.headingSize;
        Stretch(text.sceneObject, 24, 120, 24, 30);
        var note = Label(b.transform, "Note", line, UiTheme.smallSize, style == ButtonStyle.Primary ? UiTheme.textOnPrimary : UiTheme.textMuted);
        Stretch(note.sceneObject, 30, 40, 30, 170);
        return b;
    }

    /// <summary>
    /// The main menu's FREE button: it plays a rewarded video, which pays its coins and then hides the
    /// button for the rest of this visit to the menu.
    /// </summary>
    public static ButtonExtended VideoButton(Transform t)
    {
        var ads = new SceneObject("RewardAds", active: false).AddComponent<RewardAds>();
        var free = Button(t, "FreeCoinsButton", "FREE", ButtonStyle.Secondary, () =>
        {
            var player = RewardAds.rewardAds;
            if (player != null) player.showVideoAds(0);
        });
        Place(free.sceneObject, 0f, 1f, new Vector2(UiTheme.margin + 150, -UiTheme.margin - 60), new Vector2(300, 120));
        var label = free.GetComponentInChildren<Text>(true)!;
        Stretch(label.sceneObject, 24, UiTheme.edge * 2, 100, UiTheme.edge);
        var plus = Label(free.transform, "Reward", "+" + RewardAds.rewardCoins, UiTheme.smallSize, UiTheme.coin, TextAnchor.MiddleRight, translate: false);
        Stretch(plus.sceneObject, 150, UiTheme.edge * 2, 22, UiTheme.edge);
        ads.videoButton = free.sceneObject;
        ads.TestMode = RewardAdsConfig.testMode;
        ads.settings = RewardAdsConfig.settings;
        ads.sceneObject.SetActive(true);
        return free;
    }
}
