using System.Numerics;
using Kerbline.Engine;
using static Kerbline.UI.UiKit;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Multiplayer;
using Kerbline.Presentation;
using Kerbline.UI;
using Kerbline.Vehicle;

namespace Kerbline.Scenes;

/// <summary>
/// The menu scene's layout and wiring: the main menu, settings, the placeholders of pages still to come, the
/// prompt, and the loading screen that survives scene changes. Every colour and size comes from <see cref="UiTheme"/>.
/// </summary>
public static class MenuScene
{
    public static MenuController Build(GameServices services)
    {
        EnsureLoader(services);
        var root = new SceneObject("MenuCanvas", null, active: false, ui: true);
        root.AddComponent<Canvas>().expand = true;
        var controller = root.AddComponent<MenuController>();
        root.AddComponent<KeyboardNavigator>();
        controller.promptScreenPrefab = PromptTemplate();

        var context = new PageContext(root.transform, controller, services);
        foreach (var page in MenuPages.all)
        {
            if (page.build?.Invoke(context) is MenuScreen screen) context.Add(page.key, screen);
        }
        if (context.screens.TryGetValue(PageKeys.main, out var first)) first.@default = true;
        root.AddComponent<MenuPageSet>().context = context;
        PortraitColumn.AddToPages(root.transform);

        root.SetActive(true);
        return controller;
    }

    /// <summary>
    /// A menu page. The first page shows the night road; every other page sits on a sheet that hides it, so no
    /// lane line runs through a title, a bar or a list.
    /// </summary>
    internal static T Screen<T>(Transform parent, string name, bool shown, bool road = false) where T : MenuScreen, new()
    {
        var screen = UiKit.Screen<T>(parent, name, shown, backdrop: road);
        if (!road) UiKit.Sheet(screen.transform);
        return screen;
    }

    /// <summary>
    /// A badge in the top right corner with the coin icon and the saved balance, which follows every change of it.
    /// The icon and the gaps scale with <paramref name="iconSize"/>.
    /// </summary>
    internal static void CoinBalance(Transform t, Vector2 offset, Vector2 size, float iconSize, float textSize)
    {
        var badge = Panel(t, "CoinCounter", UiTheme.panel, UiTheme.panelEdge);
        Place(badge, 1f, 1f, offset, size);
        var iconImg = Icon(badge.transform, "CoinIcon", "icon_coin", 0f, 0.5f, new Vector2(iconSize * 0.875f, 0), new Vector2(iconSize, iconSize));
        var amount = Label(badge.transform, "Amount", "0", textSize, UiTheme.coin, TextAnchor.MiddleRight, translate: false);
        Stretch(amount.sceneObject, iconSize * 1.6f, 0, iconSize * 0.45f, 0);
        var target = new ListenTarget { type = ListenValues.TOTAL_COINS_COUNT, targetText = "{0}", updateOnAwake = true };
        target.events.AddListener(text => amount.text = text);
        badge.AddComponent<ListenTo>().targets = [target];
    }

    internal static void Heading(Transform t, string text)
    {
        var h = Label(t, "Heading", text, UiTheme.headingSize, UiTheme.text);
        Place(h.sceneObject, 0.5f, 1f, new Vector2(0, -UiTheme.margin - 110), new Vector2(960, 140));
        var bar = Node(t, "HeadingBar");
        Place(bar, 0.5f, 1f, new Vector2(0, -UiTheme.margin - 200), new Vector2(220, 10));
        Fill(bar, UiTheme.primary);
    }

    internal static void BackButton(Transform t, MenuController controller)
    {
        var back = Button(t, "BackButton", "BACK", ButtonStyle.Secondary, controller.CurrentScreenOnBack);
        back.playOnClick = AudioTypes.NONE; // the screen's back plays the back sound
        Place(back.sceneObject, 0.5f, 0f, new Vector2(0, UiTheme.margin + 110), new Vector2(UiTheme.buttonWidth, UiTheme.buttonHeight));
    }

    internal static MenuScreen Placeholder(Transform parent, MenuController controller, string name, string heading, string note)
    {
        var screen = Screen<MenuScreen>(parent, name, shown: false);
        var t = screen.transform;
        Heading(t, heading);
        var card = Panel(t, "Card", UiTheme.panel, UiTheme.panelEdge);
        Place(card, 0.5f, 0.55f, Vector2.Zero, new Vector2(900, 420));
        var text = Label(card.transform, "Note", note, UiTheme.bodySize, UiTheme.textMuted);
        text.wrap = true;
        Stretch(text.sceneObject, 50, 40, 50, 40);
        BackButton(t, controller);
        screen.onBack.AddListener(() => controller.CloseCurrentScreen(true));
        return screen;
    }

    private static Template<PromptScreen> PromptTemplate() => new("PromptScreen", prompt =>
    {
        var obj = prompt.sceneObject;
        Stretch(obj);
        var group = obj.AddComponent<CanvasGroup>();
        WireShowHide(prompt, group, false);
        var scrim = Node(obj.transform, "Scrim");
        Stretch(scrim);
        Fill(scrim, UiTheme.scrim, catchPointer: true);
        var card = Panel(obj.transform, "Card", UiTheme.panel, UiTheme.primary);
        Place(card, 0.5f, 0.5f, Vector2.Zero, new Vector2(920, 640));
        var question = Label(card.transform, "Question", "", UiTheme.headingSize * 0.8f, UiTheme.text, translate: false);
        question.wrap = true;
        Stretch(question.sceneObject, 50, 230, 50, 50);
        prompt.promptText = question;
        var yes = Button(card.transform, "YesButton", "YES", ButtonStyle.Primary, prompt.Accept);
        Place(yes.sceneObject, 0.5f, 0f, new Vector2(-205, 130), new Vector2(370, UiTheme.buttonHeight));
        var no = Button(card.transform, "NoButton", "NO", ButtonStyle.Secondary, prompt.Decline);
        Place(no.sceneObject, 0.5f, 0f, new Vector2(205, 130), new Vector2(370, UiTheme.buttonHeight));
        prompt.onBack.AddListener(prompt.Decline);
    }, ui: true);

    /// <summary>The loading screen lives with the scene loader across scene changes, above every scene's UI.</summary>
    private static void EnsureLoader(GameServices services)
    {
        if (Component.IsAlive(FadeScreen.instance)) return;
        var obj = new SceneObject("FadeScreen", null, active: false, ui: true);
        var canvas = obj.AddComponent<Canvas>();
        canvas.expand = true;
        canvas.sortingOrder = 100;
        var loader = obj.AddComponent<FadeScreen>();
        loader.holdRoomMessages = services.session.HoldMessagesWhile;
        var screen = Node(obj.transform, "LoadingScreen");
        Stretch(screen);
        screen.AddComponent<CanvasGroup>();
        var fade = screen.AddComponent<AlphaTween>();
        fade.from = 0f;
        fade.to = 1f;
        fade.unscaledTime = true; // scene changes run on real time, also in a paused game
        fade.playbackTime = FadeScreen.fadeTime;
        Backdrop(screen.transform);
        var title = Label(screen.transform, "Title", "KERBLINE", UiTheme.titleSize, UiTheme.primary, translate: false);
        Place(title.sceneObject, 0.5f, 0.6f, Vector2.Zero, new Vector2(1000, 200));
        var loading = Label(screen.transform, "Loading", "LOADING", UiTheme.bodySize, UiTheme.text);
        Place(loading.sceneObject, 0.5f, 0.42f, new Vector2(0, 70), new Vector2(900, 80));
        var barBack = Panel(screen.transform, "Progress", UiTheme.panel, UiTheme.panelEdge);
        Place(barBack, 0.5f, 0.42f, Vector2.Zero, new Vector2(700, 40));
        var bar = Node(barBack.transform, "Bar");
        Stretch(bar, UiTheme.edge, UiTheme.edge, UiTheme.edge, UiTheme.edge);
        var barImg = Fill(bar, UiTheme.primary);
        barImg.type = Image.Type.Filled;
        barImg.fillMethod = Image.FillMethod.Horizontal;
        barImg.fillAmount = 0f;
        loader.loadingScreen = fade;
        loader.onPregress.AddListener(p => barImg.fillAmount = p);
        obj.SetActive(true);
    }
}
