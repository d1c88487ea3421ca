using System.Numerics;
using Kerbline.Engine;
using static Kerbline.UI.UiKit;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Presentation;
using Kerbline.Race;
using Kerbline.UI;
using Kerbline.Vehicle;

namespace Kerbline.Online.Race;

/// <summary>
/// The online race's pages: the HUD (the driving HUD with a progress bar per car and the two distance markers)
/// and the ranked results.
/// </summary>
public static class OnlineRaceScene
{
    private const float BarHeight = 64f;
    private const float BarSpacing = 8f;
    private const float BarsTop = UiTheme.margin + 170;
    private const float ResultRowHeight = 190f;
    // The driving HUD's fuel and speed panels reach this high; its distance and coins panels this far down.
    private const float BottomPanelsTop = 250f;
    private const float TopPanelsBottom = UiTheme.margin + 180;

    /// <summary>The online HUD; opening it shows the driving HUD with it, and back opens the pause page as there.</summary>
    public static MultiplayerModeScreen BuildHud(Transform parent, MenuScreen drivingHud, CanvasGroup drivingGroup, Action onBack)
    {
        var obj = Node(parent, "MultiplayerModeScreen");
        Stretch(obj);
        var group = obj.AddComponent<CanvasGroup>();
        var screen = obj.AddComponent<MultiplayerModeScreen>();
        WireShowHide(screen, group, false);
        // The driving HUD is part of this page online: it shows and hides with it, without being stacked.
        screen.onOpen.AddListener(() => SetShown(drivingGroup, true));
        screen.onClose.AddListener(() => SetShown(drivingGroup, false));
        screen.onBack.AddListener(onBack);
        screen.onBackSfx = AudioTypes.NONE;
        // Under the driving HUD's buttons, so the steering halves and the pause button still take the pointer.
        obj.transform.SetSiblingIndex(drivingHud.transform.GetSiblingIndex());

        // First, so the bars and markers are drawn over a tag that passes under them.
        var tags = Node(obj.transform, "NameTags");
        Stretch(tags);
        screen.nameTagsParent = tags.rectTransform;
        screen.nameTagPrefab = NameTag();

        var markers = Node(obj.transform, "Markers");
        // Between the standings and the bottom panels: a marker at either edge never covers the HUD's figures or a bar.
        Stretch(markers, 0, BottomPanelsTop, 0, BarsTop + BarHeight * 4 + BarSpacing * 3);
        screen.markersParent = markers.rectTransform;
        screen.playerMarkerPrefab = Marker();

        // This client's own line while it takes its seat back; the others' drops show on their bars and name tags.
        var away = Node(obj.transform, "AwayNotices");
        Stretch(away, 0, BottomPanelsTop, 0, BarsTop + BarHeight * 4 + BarSpacing * 3);
        var notices = away.AddComponent<AwayNotices>();
        var self = Label(away.transform, "SelfReconnecting", "RECONNECTING", UiTheme.bodySize, UiTheme.coin, translate: false);
        Place(self.sceneObject, 0.5f, 1f, new Vector2(0, -60), new Vector2(900, 110));
        notices.selfLabel = self;

        var bars = Node(obj.transform, "ProgressBars");
        bars.rectTransform.anchorMin = bars.rectTransform.anchorMax = new Vector2(1f, 1f);
        bars.rectTransform.pivot = new Vector2(1f, 1f);
        bars.rectTransform.anchoredPosition = new Vector2(-UiTheme.margin, -BarsTop);
        bars.rectTransform.sizeDelta = new Vector2(430, BarHeight * 4 + BarSpacing * 3);
        // The leader's bar is the last child: the column is laid bottom-up so the leader reads first, at the top.
        var column = bars.AddComponent<StackUpwards>();
        column.childHeight = BarHeight;
        column.spacing = BarSpacing;
        screen.widgetsParent = bars.rectTransform;
        screen.playerProgressPrefab = ProgressBar();
        return screen;
    }

    /// <summary>A car's bar: the player's picture and name over a track that fills towards the finish flag.</summary>
    private static Template<PlayerProgressWidget> ProgressBar() => new("PlayerProgressBar", w =>
    {
        var obj = w.sceneObject;
        obj.rectTransform.sizeDelta = new Vector2(430, BarHeight);
        var back = Fill(obj, UiTheme.panel);
        back.raycastTarget = false;

        var iconImg = Icon(obj.transform, "PlayerImage", "user_default", 0f, 0.5f, new Vector2(42, 0), new Vector2(56, 56));

        var name = Label(obj.transform, "PlayerName", "", UiTheme.smallSize * 0.8f, UiTheme.text, TextAnchor.MiddleLeft, translate: false);
        // One line above the track, smaller for a long word (RECONNECTING in German) rather than wrapped onto it.
        name.wrap = false;
        name.bestFit = true;
        Stretch(name.sceneObject, 84, BarHeight * 0.45f, 12, 2);

        var track = Node(obj.transform, "Track");
        Stretch(track, 84, 12, 16, BarHeight * 0.58f);
        Fill(track, UiTheme.background);
        var fill = Node(track.transform, "Fill");
        Stretch(fill);
        var fillImg = Fill(fill, UiTheme.primary);

        var slider = obj.AddComponent<Slider>();
        slider.interactable = false;
        slider.fillRect = fill.rectTransform;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.value = 0f;

        w.playerImage = iconImg;
        w.playerName = name;
        // A player who left keeps their bar, greyed where it stopped.
        w.onDisable.AddListener(() =>
        {
            fillImg.color = UiTheme.textMuted;
            name.color = UiTheme.textMuted;
        });
    }, ui: true);

    /// <summary>
    /// A car's name tag, its bottom edge a little above the car's nose; the player's own reads YOU on the accent
    /// colour with an arrow down to the car.
    /// </summary>
    private static Template<PlayerNameTagWidget> NameTag() => new("PlayerNameTag", w =>
    {
        var obj = w.sceneObject;
        obj.rectTransform.anchorMin = obj.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        obj.rectTransform.pivot = new Vector2(0.5f, 0f);
        // Narrower than the gap between two lanes' cars, so two cars side by side keep their tags apart; only a
        // text too long for that (RECONNECTING in some languages) widens it.
        obj.rectTransform.sizeDelta = w.minSize = new Vector2(150, 50);
        w.maxWidth = 300;
        w.padding = new Vector2(12, 4);
        var group = obj.AddComponent<CanvasGroup>();
        group.interactable = false;
        group.blocksRaycasts = false;

        var body = Node(obj.transform, "Body");
        Stretch(body);
        var own = Node(body.transform, "OwnMark");
        Stretch(own);
        var ring = Node(own.transform, "Ring");
        Stretch(ring, -UiTheme.edge, -UiTheme.edge, -UiTheme.edge, -UiTheme.edge);
        Fill(ring, UiTheme.primary).raycastTarget = false;
        var arrow = Label(own.transform, "Arrow", "\u25BC", UiTheme.smallSize * 0.7f, UiTheme.primary, translate: false);
        Place(arrow.sceneObject, 0.5f, 0f, new Vector2(0, -16), new Vector2(60, 30));
        own.SetActive(false);

        var face = Node(body.transform, "Face");
        Stretch(face);
        Fill(face, UiTheme.background).raycastTarget = false;
        var name = Label(body.transform, "Name", "", UiTheme.smallSize * 0.75f, UiTheme.text, translate: false);
        // Wrapped at its full size and the tag made taller, rather than shrunk out of reading.
        name.wrap = true;
        name.bestFit = false;
        Stretch(name.sceneObject, 6, 2, 6, 2);

        w.label = name;
        w.ownMark = own;
        w.body = body;
        // Half the car's length, and a little air for the own car's arrow.
        w.heightAbove = VehicleTemplates.bodySize.Y / 2f + 0.45f;
        w.clearBottom = BottomPanelsTop;
        w.clearTop = TopPanelsBottom;
    }, ui: true);

    /// <summary>A distance marker: an arrow towards the other car and how far away it is.</summary>
    private static Template<PlayerMarkerWidget> Marker() => new("PlayerMarker", m =>
    {
        var obj = m.sceneObject;
        obj.rectTransform.anchorMin = obj.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        obj.rectTransform.sizeDelta = new Vector2(210, 120);
        var group = obj.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        var edge = Fill(obj, UiTheme.primaryDark);
        edge.raycastTarget = false;
        var face = Node(obj.transform, "Face");
        Stretch(face, UiTheme.edge, UiTheme.edge, UiTheme.edge, UiTheme.edge);
        Fill(face, UiTheme.panel).raycastTarget = false;

        var up = Label(obj.transform, "UpArrow", "\u25B2", UiTheme.smallSize, UiTheme.primary, translate: false);
        Stretch(up.sceneObject, 0, 70, 0, 4);
        var down = Label(obj.transform, "DownArrow", "\u25BC", UiTheme.smallSize, UiTheme.primary, translate: false);
        Stretch(down.sceneObject, 0, 4, 0, 70);
        var label = Label(obj.transform, "Distance", "", UiTheme.smallSize, UiTheme.text, translate: false);
        m.label = label;
        m.upArrow = up.sceneObject;
        m.downArrow = down.sceneObject;

        var fade = obj.AddComponent<AlphaTween>();
        fade.from = 0f;
        fade.to = 1f;
        fade.playbackTime = 0.25f;
    }, ui: true);

    /// <summary>The results: a row per car in finishing order, then the way back to the menu.</summary>
    public static MultiplayerModeEndScreen BuildResults(Transform parent, GameSceneManager race)
    {
        var obj = Node(parent, "MultiplayerModeEndScreen");
        Stretch(obj);
        var group = obj.AddComponent<CanvasGroup>();
        Fill(obj, UiTheme.scrim, catchPointer: true);
        var screen = obj.AddComponent<MultiplayerModeEndScreen>();
        WireShowHide(screen, group, false);
        var t = obj.transform;

        var heading = Label(t, "Heading", "RESULTS", UiTheme.headingSize, UiTheme.primary);
        Place(heading.sceneObject, 0.5f, 1f, new Vector2(0, -UiTheme.margin - 170), new Vector2(960, 140));
        screen.heading = heading;

        var list = Column(t, "Rows", -360, new Vector2(900, ResultRowHeight * 4 + 24 * 3), 24);
        screen.widgetsParent = list.rectTransform;
        screen.widgetPrefab = ScoreRow();

        var back = Button(t, "MenuButton", "Main Menu", ButtonStyle.Primary, race.BackToMenu);
        Place(back.sceneObject, 0.5f, 0f, new Vector2(0, UiTheme.margin + 160), new Vector2(UiTheme.buttonWidth, UiTheme.buttonHeight * 1.2f));
        screen.onBack.AddListener(race.BackToMenu);
        return screen;
    }

    /// <summary>A result row in the car's paint: the place, the player's picture and name, the coins earned.</summary>
    private static Template<MultiplayerScoreWidget> ScoreRow() => new("MultiplayerScoreRow", w =>
    {
        var obj = w.sceneObject;
        obj.rectTransform.sizeDelta = new Vector2(900, ResultRowHeight);
        var panel1 = Fill(obj, UiTheme.panelEdge);
        var face = Node(obj.transform, "Face");
        Stretch(face, UiTheme.edge * 2, UiTheme.edge * 2, UiTheme.edge * 2, UiTheme.edge * 2);
        Fill(face, UiTheme.panel);

        var badge = Node(obj.transform, "PlaceBadge");
        Place(badge, 0f, 0.5f, new Vector2(95, 0), new Vector2(130, 130));
        var panel2 = Fill(badge, UiTheme.panelEdge);
        var badgeFace = Node(badge.transform, "Face");
        Stretch(badgeFace, 10, 10, 10, 10);
        Fill(badgeFace, UiTheme.background);
        var place = Label(badge.transform, "Place", "", UiTheme.headingSize * 0.8f, UiTheme.text, translate: false);

        var iconImg = Icon(obj.transform, "PlayerIcon", "user_default", 0f, 0.5f, new Vector2(225, 0), new Vector2(80, 80));

        var name = Label(obj.transform, "PlayerName", "", UiTheme.bodySize, UiTheme.text, TextAnchor.MiddleLeft, translate: false);
        Stretch(name.sceneObject, 285, 20, 280, 20);

        var coins = Node(obj.transform, "CoinsEarned");
        Place(coins, 1f, 0.5f, new Vector2(-140, 0), new Vector2(240, 90));
        var coinImg = Icon(coins.transform, "CoinIcon", "icon_coin", 0f, 0.5f, new Vector2(35, 0), new Vector2(56, 56));
        var amount = Label(coins.transform, "Amount", "", UiTheme.bodySize, UiTheme.coin, TextAnchor.MiddleLeft, translate: false);
        Stretch(amount.sceneObject, 75, 0, 0, 0);
        var tag = coins.AddComponent<PriceTag>();
        tag.format = "+{0}";
        tag.priceText = amount;

        w.panel1 = panel1;
        w.panel2 = panel2;
        w.playerIcon = iconImg;
        w.playerName = name;
        w.playerPlace = place;
        w.coinsEarnedLabel = tag;
    }, ui: true);
}
