using System.Numerics;
using Kerbline.Engine;
using static Kerbline.UI.UiKit;
using Kerbline.Content;
using Kerbline.Menus;
using Kerbline.Online.Rooms;
using Kerbline.UI;
using Kerbline.Vehicle;

namespace Kerbline.Scenes;

/// <summary>
/// The online pages of the menu: the name, join or create, the wait for the room service, and the room with its
/// players' cars turning in their paint.
/// </summary>
public static class OnlinePages
{
    public const string login = PageKeys.login;
    public const string roomOptions = PageKeys.roomOptions;
    public const string roomConnection = PageKeys.roomConnection;
    public const string roomView = PageKeys.roomView;

    /// <summary>
    /// The row template and the list in BuildRoomView both use these sizes, so the list reserves
    /// what the rows take.
    /// </summary>
    private const float RowHeight = 250f;
    private const float RowWidth = 900f;

    /// <summary>The rig of a room row: every car on a turning stand; a row forces its own so each player has one.</summary>
    public static readonly Template<VehiclesView3DItem> rowCarRig = new("RoomRowCarRig", rig =>
    {
        rig.originalTextureWidth = 384;
        rig.originalTextureHeight = 256;
        // A room row shows the player's own car, not whatever the garage last looked at.
        rig.listenToEvents = false;
        rig.spinSpeed = 40f;
    });

    // The game mode page is built before these and moves on to them.
    private static GameModeScreen? ModeScreen(PageContext page) =>
        page.screens.TryGetValue(PageKeys.gameMode, out var screen) ? screen as GameModeScreen : null;

    public static LoginScreen BuildLogin(PageContext page)
    {
        var screen = MenuScene.Screen<LoginScreen>(page.parent, "LoginScreen", shown: false);
        if (ModeScreen(page) is { } mode) mode.loginScreen = screen;
        var t = screen.transform;
        MenuScene.Heading(t, "USERNAME");

        var ask = Label(t, "Ask", "TO CONTINUE PLEASE ENTER A USERNAME", UiTheme.bodySize, UiTheme.text);
        ask.wrap = true;
        Place(ask.sceneObject, 0.5f, 0.7f, Vector2.Zero, new Vector2(900, 180));

        var field = Panel(t, "UsernameField", UiTheme.panel, UiTheme.panelEdge);
        Place(field, 0.5f, 0.58f, Vector2.Zero, new Vector2(UiTheme.buttonWidth + 100, 130));
        var input = field.AddComponent<InputField>();
        input.caretColor = UiTheme.primary;
        var typed = Label(field.transform, "Text", "", UiTheme.bodySize, UiTheme.text, TextAnchor.MiddleLeft, translate: false);
        Stretch(typed.sceneObject, 40, 0, 40, 0);
        var hint = Label(field.transform, "Placeholder", "INPUT USERNAME...", UiTheme.bodySize, UiTheme.textMuted, TextAnchor.MiddleLeft);
        Stretch(hint.sceneObject, 40, 0, 40, 0);
        input.textComponent = typed;
        input.placeholder = hint;
        input.onEndEdit.AddListener(screen.OnNameEditEnd);

        var go = Button(t, "ContinueButton", "CONTINUE", ButtonStyle.Primary, () => screen.OnNameEditEnd(input.text));
        Place(go.sceneObject, 0.5f, 0.46f, Vector2.Zero, new Vector2(UiTheme.buttonWidth, UiTheme.buttonHeight));

        // The desktop has no social sign-in service: its button is hidden rather than offered in vain.
        var social = Button(t, "SocialLoginButton", "SIGN IN", ButtonStyle.Secondary, screen.SocialLogin);
        Place(social.sceneObject, 0.5f, 0.36f, Vector2.Zero, new Vector2(UiTheme.buttonWidth, UiTheme.buttonHeight));
        var toggle = screen.sceneObject.AddComponent<SocialLoginToggle>();
        toggle.on.AddListener(() => social.sceneObject.SetActive(true));
        toggle.off.AddListener(() => social.sceneObject.SetActive(false));
        toggle.InvokeEvents(screen.hasSocialSignIn);

        MenuScene.BackButton(t, page.controller);
        screen.onBack.AddListener(page.Back);
        return screen;
    }

    public static MultiplayerRoomOptionScreen BuildRoomOptions(PageContext page)
    {
        var screen = MenuScene.Screen<MultiplayerRoomOptionScreen>(page.parent, "RoomOptionScreen", shown: false);
        if (ModeScreen(page) is { } mode) mode.roomOptionScreen = screen;
        screen.session = page.services.session;
        var t = screen.transform;
        MenuScene.Heading(t, "MULTIPLAYER");
        GarageScene.CoinBadge(t);
        // The connection page is built later; its operations are looked up when the buttons are pressed.
        RoomConnectionScreen? Connection() => page.screens.TryGetValue(roomConnection, out var s) ? s as RoomConnectionScreen : null;

        // The buttons stand close enough to leave a gap above BACK, where this page's toasts rest (a short purse
        // is told there without covering a button).
        screen.toastsRestAt = new Vector2(0, 327);
        var tall = new Vector2(UiTheme.buttonWidth, UiTheme.buttonHeight * 1.2f);
        var join = Button(t, "JoinRoomButton", "JOIN ROOM", ButtonStyle.Primary, () => Connection()?.JoinRoom());
        Place(join.sceneObject, 0.5f, 0f, new Vector2(0, 1454), tall);
        screen.pricedButtons.Add(PricedButton(t, "CreateRoomButton", "CREATE ROOM", 1239, () => Connection()?.CreateRoom()));
        screen.pricedButtons.Add(PricedButton(t, "CreatePrivateRoomButton", "CREATE PRIVATE ROOM", 1024, () => Connection()?.CreatePrivateRoom()));

        // A friend's code: typed once, then joined with or watched.
        var field = Panel(t, "RoomCodeField", UiTheme.panel, UiTheme.panelEdge);
        Place(field, 0.5f, 0f, new Vector2(0, 834), new Vector2(UiTheme.buttonWidth, 130));
        var input = field.AddComponent<InputField>();
        input.caretColor = UiTheme.primary;
        input.characterLimit = 16;
        var typed = Label(field.transform, "Text", "", UiTheme.bodySize, UiTheme.text, translate: false);
        Stretch(typed.sceneObject, 40, 0, 40, 0);
        var hint = Label(field.transform, "Placeholder", "ROOM CODE", UiTheme.bodySize, UiTheme.textMuted);
        Stretch(hint.sceneObject, 40, 0, 40, 0);
        input.textComponent = typed;
        input.placeholder = hint;
        screen.codeField = input;
        var wide = new Vector2(UiTheme.buttonWidth, UiTheme.buttonHeight);
        var byCode = Button(t, "JoinWithCodeButton", "JOIN WITH CODE", ButtonStyle.Primary, () => Connection()?.JoinWithCode(screen.typedCode, watch: false));
        Place(byCode.sceneObject, 0.5f, 0f, new Vector2(0, 664), wide);
        var watch = Button(t, "WatchButton", "WATCH", ButtonStyle.Secondary, () => Connection()?.JoinWithCode(screen.typedCode, watch: true));
        Place(watch.sceneObject, 0.5f, 0f, new Vector2(0, 484), wide);

        MenuScene.BackButton(t, page.controller);
        screen.onBack.AddListener(page.Back);
        return screen;
    }

    /// <summary>A room that costs coins to make: its label above, the price with a coin below.</summary>
    private static ButtonExtended PricedButton(Transform t, string name, string text, float y, Action onClick)
    {
        var create = Button(t, name, text, ButtonStyle.Secondary, onClick);
        Place(create.sceneObject, 0.5f, 0f, new Vector2(0, y), new Vector2(UiTheme.buttonWidth, UiTheme.buttonHeight * 1.2f));
        var label = create.GetComponentInChildren<Text>(true)!;
        Stretch(label.sceneObject, 24, UiTheme.edge * 2 + 40, 24, UiTheme.edge + 10);
        var price = Node(create.transform, "Price");
        Place(price, 0.5f, 0f, new Vector2(0, 52), new Vector2(300, 56));
        Icon(price.transform, "CoinIcon", "icon_coin", 0f, 0.5f, new Vector2(40, 0), new Vector2(48, 48));
        var amount = Label(price.transform, "Amount", RoomConnectionScreen.roomPrice.ToString(System.Globalization.CultureInfo.InvariantCulture),
            UiTheme.smallSize, UiTheme.coin, TextAnchor.MiddleLeft, translate: false);
        Stretch(amount.sceneObject, 80, 0, 0, 0);
        return create;
    }

    public static RoomConnectionScreen BuildRoomConnection(PageContext page)
    {
        var screen = MenuScene.Screen<RoomConnectionScreen>(page.parent, "RoomConnectionScreen", shown: false);
        screen.session = page.services.session;
        var t = screen.transform;
        MenuScene.Heading(t, "ROOM");
        var card = Panel(t, "Card", UiTheme.panel, UiTheme.panelEdge);
        Place(card, 0.5f, 0.55f, Vector2.Zero, new Vector2(900, 360));
        var info = Label(card.transform, "Info", "", UiTheme.bodySize, UiTheme.text, translate: false);
        info.wrap = true;
        Stretch(info.sceneObject, 50, 40, 50, 40);
        screen.info = info;
        MenuScene.BackButton(t, page.controller);
        screen.onBack.AddListener(page.Back);
        return screen;
    }

    public static RoomViewScreen BuildRoomView(PageContext page)
    {
        var screen = MenuScene.Screen<RoomViewScreen>(page.parent, "RoomViewScreen", shown: false);
        screen.session = page.services.session;
        var t = screen.transform;
        MenuScene.Heading(t, "ROOM");

        var countBadge = Panel(t, "PlayerCount", UiTheme.panel, UiTheme.panelEdge);
        Place(countBadge, 1f, 1f, new Vector2(-UiTheme.margin - 120, -28 - 45), new Vector2(240, 90));
        var personImg = Icon(countBadge.transform, "Icon", "user_default", 0f, 0.5f, new Vector2(50, 0), new Vector2(60, 60));
        var count = Label(countBadge.transform, "Count", "0/4", UiTheme.bodySize, UiTheme.text, TextAnchor.MiddleRight, translate: false);
        Stretch(count.sceneObject, 90, 0, 28, 0);
        screen.playerCountField = count;

        // A private room's code, across from the count and a size above the page's title: it is what the players
        // read out to their friends. The badge keeps clear of the title, so it cannot grow further.
        var codePanel = Node(t, "RoomCode");
        Stretch(codePanel);
        var codeBadge = Panel(codePanel.transform, "CodeBadge", UiTheme.panel, UiTheme.primary);
        Place(codeBadge, 0f, 1f, new Vector2(UiTheme.margin + 170, -28 - 55), new Vector2(340, 110));
        var code = Label(codeBadge.transform, "Code", "", UiTheme.headingSize + 6, UiTheme.coin, translate: false);
        Stretch(code.sceneObject, 8, 0, 8, 0);
        screen.codeField = code;
        var copy = Button(codePanel.transform, "CopyCodeButton", "COPY", ButtonStyle.Secondary, screen.CopyCode);
        Place(copy.sceneObject, 0f, 1f, new Vector2(UiTheme.margin + 170, -28 - 110 - 16 - 50), new Vector2(340, 100));
        codePanel.SetActive(false);
        screen.codePanel = codePanel;
        var watchers = Label(t, "Spectators", "", UiTheme.smallSize * 0.8f, UiTheme.textMuted, translate: false);
        watchers.wrap = true;
        Place(watchers.sceneObject, 1f, 1f, new Vector2(-UiTheme.margin - 170, -28 - 90 - 16 - 50), new Vector2(340, 100));
        screen.spectatorsField = watchers;

        var list = Column(t, "Players", -300, new Vector2(RowWidth, RowHeight * 4 + 24 * 3), 24);
        screen.widgetsParent = list.rectTransform;
        screen.widgetPrefab = PlayerRow();

        var bot = Button(t, "AddBotButton", "ADD BOT", ButtonStyle.Secondary, screen.AddBot);
        Place(bot.sceneObject, 0.5f, 0f, new Vector2(0, UiTheme.margin + 110 + (UiTheme.buttonHeight + UiTheme.spacing) * 2), new Vector2(UiTheme.buttonWidth, UiTheme.buttonHeight));
        bot.sceneObject.SetActive(false);
        screen.addBotButton = bot.sceneObject;

        var startAt = new Vector2(0, UiTheme.margin + 110 + UiTheme.buttonHeight + UiTheme.spacing);
        var start = Button(t, "StartButton", "START RACE", ButtonStyle.Primary, screen.StartGame);
        Place(start.sceneObject, 0.5f, 0f, startAt, new Vector2(UiTheme.buttonWidth, UiTheme.buttonHeight));
        screen.startButton = start.sceneObject;

        // Where the master has the start button, the others read why nothing is theirs to press.
        var waiting = Panel(t, "WaitingForMaster", UiTheme.backgroundBand, UiTheme.panelEdge);
        Place(waiting, 0.5f, 0f, startAt, new Vector2(UiTheme.buttonWidth, UiTheme.buttonHeight));
        var waitingText = Label(waiting.transform, "Text", "WAITING FOR THE MASTER", UiTheme.smallSize, UiTheme.textMuted);
        waitingText.wrap = true;
        Stretch(waitingText.sceneObject, 30, 10, 30, 10);
        waiting.SetActive(false);
        screen.waitingForMaster = waiting;

        MenuScene.BackButton(t, page.controller);
        screen.onBack.AddListener(page.Back);
        return screen;
    }

    /// <summary>
    /// A player's row: the car on the left, the picture and name beside it, the master's crown-coloured mark. The
    /// cards stand one under another, each as wide as the column and centred on the page.
    /// </summary>
    private static Template<RoomPlayerWidget> PlayerRow() => new("RoomPlayerRow", w =>
    {
        var obj = w.sceneObject;
        obj.rectTransform.sizeDelta = new Vector2(RowWidth, RowHeight);
        var inner = Node(obj.transform, "Widget");
        inner.rectTransform.anchorMin = new Vector2(0f, 0f);
        inner.rectTransform.anchorMax = new Vector2(0f, 1f);
        inner.rectTransform.pivot = new Vector2(0f, 0.5f);
        inner.rectTransform.sizeDelta = new Vector2(RowWidth, 0);
        // A staggered column read as a list gone askew: every card keeps the column's left edge.
        w.firstRowInset = 0f;
        w.rowStep = 0f;
        var bg = Fill(inner, UiTheme.panelEdge);
        var face = Node(inner.transform, "Face");
        Stretch(face, UiTheme.edge, UiTheme.edge, UiTheme.edge, UiTheme.edge);
        Fill(face, UiTheme.panel);

        var stage = Node(inner.transform, "CarStage");
        Place(stage, 0f, 0.5f, new Vector2(UiTheme.edge + 175, 0), new Vector2(350, RowHeight - UiTheme.edge * 2));
        Fill(stage, UiTheme.backgroundBand);
        var car = Node(stage.transform, "Car");
        Stretch(car);
        var raw = car.AddComponent<RawImage>();
        raw.raycastTarget = false;

        var pictureImg = Icon(inner.transform, "PlayerIcon", "user_default", 0f, 0.5f, new Vector2(420, 0), new Vector2(90, 90));

        var name = Label(inner.transform, "Name", "", UiTheme.bodySize, UiTheme.text, TextAnchor.MiddleLeft, translate: false);
        Stretch(name.sceneObject, 490, 20, 90, 20);

        var master = Node(inner.transform, "MasterIcon");
        Place(master, 1f, 1f, new Vector2(-60, -50), new Vector2(70, 70));
        var masterImg = Fill(master, UiTheme.coin);
        masterImg.sprite = GameArt.Sprite("icon_boost");
        masterImg.preserveAspect = true;

        w.bg = bg;
        w.widget = inner.rectTransform;
        w.nameField = name;
        w.vehicleIcon = raw;
        w.playerIcon = pictureImg;
        w.masterClientIcon = master;
        w.carRendererPrefab = rowCarRig;
    }, ui: true);
}
