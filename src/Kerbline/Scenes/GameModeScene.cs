using System.Numerics;
using Kerbline.Engine;
using static Kerbline.UI.UiKit;
using Kerbline.Ads;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.UI;

namespace Kerbline.Scenes;

/// <summary>The game mode page (CRUISE, DAILY RUN, ONLINE), the rewarded-video button of the main menu and its ads player.</summary>
public static class GameModeScene
{
    public static GameModeScreen Build(PageContext page)
    {
        var controller = page.controller;
        var screen = MenuScene.Screen<GameModeScreen>(page.parent, "GameModeScreen", shown: false);
        screen.link = page.services.link;
        var t = screen.transform;
        MenuScene.Heading(t, "GAME MODE");

        ModeCard(t, "CruiseButton", "CRUISE", "icon_fuel", ButtonStyle.Primary, 0.70f, screen.OpenCruiseGame);
        DailyCard(t, screen, page.services);
        var online = ModeCard(t, "OnlineButton", "ONLINE", "user_default", ButtonStyle.Secondary, 0.36f, screen.OpenMultiplayer);
        // The ONLINE card is there while online play is switched on.
        online.sceneObject.SetActive(false);
        var onlinePair = new FeatureEventPair { feature = GameFeature.ONLINE_PLAY, featureActive = true };
        onlinePair.onFeature.AddListener(() => online.sceneObject.SetActive(true));
        screen.sceneObject.AddComponent<OnFeature>().pairs = [onlinePair];

        var board = Button(t, "DailyBoardButton", "DAILY BOARD", ButtonStyle.Secondary, page.Open(PageKeys.dailyBoard));
        Place(board.sceneObject, 0.5f, 0f, new Vector2(0, 330), new Vector2(UiTheme.buttonWidth, UiTheme.buttonHeight));
        MenuScene.BackButton(t, controller);
        screen.onBack.AddListener(() => controller.CloseCurrentScreen(true));
        return screen;
    }

    // DAILY RUN, with the player's best on today's road under its name.
    private static void DailyCard(Transform t, GameModeScreen screen, GameServices services)
    {
        var card = ModeCard(t, "DailyButton", "DAILY RUN", "icon_coin", ButtonStyle.Primary, 0.53f, screen.OpenDailyRun);
        var name = card.GetComponentInChildren<Text>(true)!;
        Stretch(name.sceneObject, 230, 120, 40, UiTheme.edge);
        // In the card's own ink: a coloured line would not read on the primary button.
        var best = Label(card.transform, "BestToday", "", UiTheme.smallSize, name.color, TextAnchor.MiddleLeft, translate: false);
        Stretch(best.sceneObject, 230, UiTheme.edge * 2, 40, 170);
        screen.dailyBestLabel = best;
        screen.chooseDaily = () => DailyChoice.Choose(services);
        screen.bestToday = () => SavedData.current?.daily.BestOn(DailyRoad.DayOf(services.utcNow()));
        screen.rankToday = () => SavedData.current?.daily is { } d && d.day == DailyRoad.DayOf(services.utcNow()) ? d.rank : 0;
    }

    /// <summary>A big button with the mode's picture and name; pictures say what words would need translating.</summary>
    private static ButtonExtended ModeCard(Transform t, string name, string label, string picture, ButtonStyle style, float ay, Action onClick)
    {
        var b = Button(t, name, label, style, onClick);
        Place(b.sceneObject, 0.5f, ay, Vector2.Zero, new Vector2(UiTheme.buttonWidth + 160, 300));
        var text = b.GetComponentInChildren<Text>(true)!;
        text.fontSize = UiTheme.headingSize;
        Stretch(text.sceneObject, 230, UiTheme.edge * 2, 40, UiTheme.edge);
        text.alignment = TextAnchor.MiddleLeft;
        var img = Icon(b.transform, "Icon", picture, 0f, 0.5f, new Vector2(130, 3), new Vector2(150, 150));
        return b;
    }

    /// <summary>
    /// The main menu's FREE button: it plays a rewarded video, which pays its coins and then hides the
    /// button for the rest of this visit to the menu.
    /// </summary>
    public static ButtonExtended VideoButton(Transform t, GameServices services)
    {
        var ads = new SceneObject("RewardAds", active: false).AddComponent<RewardAds>();
        ads.provider = services.rewardedVideo;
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
        ads.TestMode = services.adsTestMode;
        ads.settings = services.adsSettings;
        ads.sceneObject.SetActive(true);
        return free;
    }
}
