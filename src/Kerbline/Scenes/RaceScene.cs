using System.Numerics;
using Kerbline.Engine;
using static Kerbline.UI.UiKit;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Multiplayer;
using Kerbline.Online.Race;
using Kerbline.Presentation;
using Kerbline.Race;
using Kerbline.Vehicle;
using Kerbline.UI;

namespace Kerbline.Scenes;

/// <summary>
/// The race scene's layout and wiring: controls, camera, road, race controller, the HUD of a distance run, the
/// countdown, the pause and result screens. Objects are switched on in a fixed order so the race controller has its
/// settings before the road is laid and the car exists before the HUD binds to it.
/// </summary>
public static class RaceScene
{
    public static readonly Color grass = new(0.22f, 0.42f, 0.2f, 1f);

    public static GameSceneManager Build(GameServices services)
    {
        // A race at its busiest (the road ahead laid, a crash's effects, the ghost) walks about 40 components a
        // step, runs a dozen or so routines and draws about 120 renderers headless, more in a window: room for
        // twice that and more, so that no list grows and no routine is made while the race plays.
        SceneManager.Reserve(steppedComponents: 256, routines: 64);
        Renderer.Reserve(512);
        var manager = GameManager.instance;
        if (manager != null) VehicleTemplates.RegisterAll(manager.vehicles, services.raceLink);

        // Controls first: the race controller hands them to the car it spawns.
        var controlsObj = new SceneObject("Controls", null, active: false);
        controlsObj.AddComponent<ControlsManager>();
        var steering = controlsObj.AddComponent<SteeringInput>();
        if (services.launch.replay != null)
        {
            // A replay is driven by its recording alone: no keys, no pads, no autopilot.
            steering.enabled = false;
        }
        else if (services.launch.autopilot)
        {
            steering.enabled = false;
            controlsObj.AddComponent<Autopilot>().driver = services.launch.driver;
            controlsObj.AddComponent<AutopilotBoosts>();
        }

        var cameraObj = new SceneObject("RaceCamera", null, active: false);
        var camera = cameraObj.AddComponent<Camera>();
        camera.backgroundColor = grass;
        cameraObj.AddComponent<PortraitViewport>();
        var follow = cameraObj.AddComponent<CameraFollowTarget>();
        // The road and its verges fill the width; the car rides a third of the way up, clear of the bottom panels.
        follow.width = 5.2f;
        follow.offset = new Vector3(0f, 3f, -10f);
        follow.springMultiplier = 0.2f;
        // Up to 2 units of extra view ahead at top speed, most of it gained at the top of the range.
        follow.springCurve = Curve.EaseInOut(0f, 0f, 1f, 10f);

        var raceObj = new SceneObject("GameSceneManager", null, active: false);
        var race = raceObj.AddComponent<GameSceneManager>();
        RunInputsScene.Build(controlsObj, race, services);
        race.multiplayer = services.multiplayer;
        race.raceLink = services.raceLink;
        race.room = services.session;
        race.connectionKeeper = ConnectionManager.instance;
        if (services.launch.raceLength > 0f) race.multiplayerGameTrackLength = services.launch.raceLength;

        var canvasObj = new SceneObject("RaceCanvas", null, active: false, ui: true);
        canvasObj.AddComponent<Canvas>().expand = true;
        var menu = canvasObj.AddComponent<MenuController>();
        var hud = BuildHud(canvasObj.transform, steering, menu, services.raceLink);
        // Above the HUD but under the pause and result pages, which must never be covered by a "GO!".
        var countdown = BuildCountdown(canvasObj.transform);
        CrashEffectsScene.Build(race, cameraObj, canvasObj.transform);
        var pause = BuildPause(canvasObj.transform, race, menu);
        BuildResults(canvasObj.transform, race);
        race.distanceRaceModeScreen = hud;
        race.multiplayerRaceModeScreen = OnlineRaceScene.BuildHud(canvasObj.transform, hud, hud.GetComponent<CanvasGroup>()!, () => menu.OpenScreen(pause));
        race.multiplayerResultsScreen = OnlineRaceScene.BuildResults(canvasObj.transform, race);
        race.countdownWidget = countdown;
        hud.onBack.AddListener(() => menu.OpenScreen(pause));
        hud.onBackSfx = AudioTypes.NONE;
        var autoPause = raceObj.AddComponent<AutoPause>();
        autoPause.race = race;
        autoPause.hud = hud;
        autoPause.pause = pause;
        var pauseKey = raceObj.AddComponent<PauseKey>();
        pauseKey.race = race;
        pauseKey.pause = pause;
        GhostScene.Build(race, hud.transform, services.ghostSeed, services.dailyGhost);
        PortraitColumn.AddToPages(canvasObj.transform);

        controlsObj.SetActive(true);
        cameraObj.SetActive(true);
        raceObj.SetActive(true);
        BuildTrack(services.raceLink, services.multiplayer);
        canvasObj.SetActive(true);
        // The car's first contact looks up components by type; the runtime's table of such checks is grown now.
        TypeCheckWarmUp.Run();
        return race;
    }

    private static void BuildTrack(VehicleRaceLink raceLink, IMultiplayerService service)
    {
        PickupTemplates.Register();
        var manager = GameManager.instance;
        if (manager != null)
        {
            manager.coinPrefab ??= PickupTemplates.coin;
            manager.gasolinePrefab ??= PickupTemplates.gasoline;
            manager.oilSpaltPrefab ??= PickupTemplates.oilSpill;
        }
        var obj = new SceneObject("Track", null, active: false);
        // The road is laid from a little below the start: the car then sits on the start grid with road under
        // the whole view, and a piece is taken away only once it has scrolled out of sight below the car.
        obj.transform.position = new Vector3(0f, roadBelowStart, 0f);
        var track = obj.AddComponent<TrackManager>();
        track.raceLink = raceLink;
        // An offline service is never in a room; a race run without one keeps its road growing.
        track.room = service is OfflineMultiplayerService ? null : service;
        obj.SetActive(true);
    }

    /// <summary>Where the road starts, relative to the start line's car: more than the view shows below it.</summary>
    public const float roadBelowStart = -7f;

    private static T Screen<T>(Transform parent, string name) where T : MenuScreen, new() =>
        UiKit.Screen<T>(parent, name, shown: false, backdrop: false);

    private static DistanceRaceModeScreen BuildHud(Transform parent, SteeringInput steering, MenuController menu, VehicleRaceLink raceLink)
    {
        var hud = Screen<DistanceRaceModeScreen>(parent, "DistanceRaceModeScreen");
        var t = hud.transform;

        // The two halves of the screen steer, under everything else on the HUD.
        steering.leftArea = SteerHalf(t, "SteerLeft", 0f, -1f);
        steering.rightArea = SteerHalf(t, "SteerRight", 0.5f, 1f);

        var listen = hud.sceneObject.AddComponent<ListenTo>();
        listen.raceLink = raceLink;
        var targets = new List<ListenTarget>();

        // Top: distance in the middle, this race's coins on the left, the pause button on the right.
        var distancePanel = Panel(t, "DistancePanel", UiTheme.panel, UiTheme.panelEdge);
        Place(distancePanel, 0.5f, 1f, new Vector2(0, -UiTheme.margin - 70), new Vector2(420, 140));
        var distance = Label(distancePanel.transform, "Distance", "0.00 km", UiTheme.headingSize * 0.8f, UiTheme.text, translate: false);
        Bind(targets, ListenValues.DISTANCE_TRAVELED, "{0:0.00} km", distance);

        // The run's coins large beside a coin; under them the balance, named, big enough to read on a small window.
        var coinsPanel = Panel(t, "CoinsPanel", UiTheme.panel, UiTheme.panelEdge);
        Place(coinsPanel, 0f, 1f, new Vector2(UiTheme.margin + 170, -UiTheme.margin - 90), new Vector2(340, 180));
        PanelIcon(coinsPanel.transform, "icon_coin", new Vector2(60, 40), 70);
        var levelCoins = Label(coinsPanel.transform, "LevelCoins", "+0", UiTheme.headingSize * 0.8f, UiTheme.coin, TextAnchor.MiddleRight, translate: false);
        Stretch(levelCoins.sceneObject, 110, 84, 24, 8);
        Bind(targets, ListenValues.LEVEL_COINS_COUNT, "+{0}", levelCoins);
        var totalCaption = Label(coinsPanel.transform, "TotalCaption", "", UiTheme.bodySize * 0.9f, UiTheme.textMuted, TextAnchor.MiddleLeft, translate: false);
        Stretch(totalCaption.sceneObject, 24, 12, 170, 100);
        LanguageFollower.Add(totalCaption.sceneObject, () => totalCaption.text = Localization.Shown("COINS").Trim());
        var total = Label(coinsPanel.transform, "TotalCoins", "0", UiTheme.bodySize, UiTheme.text, TextAnchor.MiddleRight, translate: false);
        Stretch(total.sceneObject, 170, 12, 24, 100);
        Bind(targets, ListenValues.TOTAL_COINS_COUNT, "{0}", total);

        var pauseButton = Button(t, "PauseButton", "II", ButtonStyle.Secondary, () => hud.OnBack());
        Place(pauseButton.sceneObject, 1f, 1f, new Vector2(-UiTheme.margin - 70, -UiTheme.margin - 70), new Vector2(140, 140));

        // Bottom: fuel on the left, speed on the right.
        var fuelPanel = Panel(t, "FuelPanel", UiTheme.panel, UiTheme.panelEdge);
        Place(fuelPanel, 0f, 0f, new Vector2(UiTheme.margin + 220, UiTheme.margin + 60), new Vector2(440, 120));
        PanelIcon(fuelPanel.transform, "icon_fuel", new Vector2(60, 0), 70);
        var fuelBack = Node(fuelPanel.transform, "FuelBack");
        Stretch(fuelBack, 120, 40, 30, 40);
        Fill(fuelBack, UiTheme.background);
        var fuelBar = Node(fuelBack.transform, "FuelBar");
        Stretch(fuelBar);
        var fuelImage = Fill(fuelBar, UiTheme.success);
        fuelImage.type = Image.Type.Filled;
        fuelImage.fillMethod = Image.FillMethod.Horizontal;
        var fuel = Bind(targets, ListenValues.VEHICLE_FUEL_LEFT, "{0:0}", null);
        fuel.floatEvents.AddListener(v =>
        {
            fuelImage.fillAmount = v / 100f;
            // Red when a fuel can is needed soon.
            fuelImage.color = v < 25f ? UiTheme.fail : UiTheme.success;
        });

        var speedPanel = Panel(t, "SpeedPanel", UiTheme.panel, UiTheme.panelEdge);
        Place(speedPanel, 1f, 0f, new Vector2(-UiTheme.margin - 190, UiTheme.margin + 80), new Vector2(380, 160));
        var speed = Label(speedPanel.transform, "Speed", "0", UiTheme.headingSize, UiTheme.text, TextAnchor.MiddleRight, translate: false);
        Stretch(speed.sceneObject, 20, 50, 150, 10);
        Bind(targets, ListenValues.PLAYER_SPEED, "{0:0}", speed);
        var unit = Label(speedPanel.transform, "Unit", "km/h", UiTheme.smallSize, UiTheme.textMuted, TextAnchor.MiddleLeft, translate: false);
        Stretch(unit.sceneObject, 240, 50, 10, 10);
        var meterBack = Node(speedPanel.transform, "SpeedMeterBack");
        Stretch(meterBack, 24, 18, 24, 124);
        Fill(meterBack, UiTheme.background);
        var meter = Node(meterBack.transform, "SpeedMeter");
        Stretch(meter);
        var meterImage = Fill(meter, UiTheme.primary);
        meterImage.type = Image.Type.Filled;
        var bar = meter.AddComponent<SpeedMeterBar>();
        Bind(targets, ListenValues.PLAYER_SPEED_NORMALIZED, "{0}", null).floatEvents.AddListener(bar.SetValue);

        var (boosts, effects) = BoostHud.Build(t);
        hud.ownFigures.AddRange([distancePanel, coinsPanel, fuelPanel, speedPanel, boosts.sceneObject, effects.sceneObject]);
        listen.targets = targets.ToArray();
        return hud;
    }

    private static ListenTarget Bind(List<ListenTarget> targets, ListenValues type, string format, Text? text)
    {
        var target = new ListenTarget { type = type, targetText = format, updateOnAwake = true };
        if (text != null)
        {
            // Room for the longest number the label shows, so its first change in the race makes nothing.
            text.ReserveChars(32);
            target.textEvents.AddListener(text.SetText);
        }
        targets.Add(target);
        return target;
    }

    private static void PanelIcon(Transform parent, string picture, Vector2 at, float size) =>
        Icon(parent, "Icon", picture, 0f, 0.5f, at, new Vector2(size, size));

    private static SteerArea SteerHalf(Transform parent, string name, float left, float direction)
    {
        var obj = Node(parent, name);
        obj.rectTransform.anchorMin = new Vector2(left, 0f);
        obj.rectTransform.anchorMax = new Vector2(left + 0.5f, 1f);
        obj.rectTransform.sizeDelta = Vector2.Zero;
        Fill(obj, new Color(0, 0, 0, 0), catchPointer: true);
        var area = obj.AddComponent<SteerArea>();
        area.direction = direction;
        return area;
    }

    private static PauseScreen BuildPause(Transform parent, GameSceneManager race, MenuController menu)
    {
        var obj = Node(parent, "PauseScreen");
        Stretch(obj);
        var group = obj.AddComponent<CanvasGroup>();
        Fill(obj, UiTheme.scrim, catchPointer: true);
        var t = obj.transform;
        // Symbols where the translation tables have no word: the pause mark and the play arrow read in any language.
        var title = Label(t, "Title", "II", UiTheme.titleSize * 0.8f, UiTheme.text, translate: false);
        Place(title.sceneObject, 0.5f, 0.68f, Vector2.Zero, new Vector2(1000, 200));
        var resume = Button(t, "ResumeButton", "\u25B6", ButtonStyle.Primary, () => menu.CloseCurrentScreen(true));
        Place(resume.sceneObject, 0.5f, 0.5f, new Vector2(0, 180), new Vector2(UiTheme.buttonWidth, UiTheme.buttonHeight * 1.2f));
        var restart = Button(t, "RestartButton", "RESTART", ButtonStyle.Secondary, race.Restart);
        Place(restart.sceneObject, 0.5f, 0.5f, Vector2.Zero, new Vector2(UiTheme.buttonWidth, UiTheme.buttonHeight));
        var back = Button(t, "MenuButton", "Main Menu", ButtonStyle.Secondary, race.BackToMenu);
        Place(back.sceneObject, 0.5f, 0.5f, new Vector2(0, -186), new Vector2(UiTheme.buttonWidth, UiTheme.buttonHeight));

        var pause = obj.AddComponent<PauseScreen>();
        pause.restartButton = restart.sceneObject;
        WireShowHide(pause, group, false);
        // Paused means paused: the clock stops and the car gets no input until the race resumes. An online race
        // goes on for the others (and the master's countdown and finish must not wait), so there only the car stops.
        pause.onOpen.AddListener(() =>
        {
            if (race.selectedModeSettings.mode != GameMode.MULTIPLAYER) Time.timeScale = 0f;
            if (ControlsManager.instance != null) ControlsManager.instance.enabled = false;
        });
        pause.onClose.AddListener(() =>
        {
            Time.timeScale = 1f;
            if (ControlsManager.instance != null && !race.isEnded) ControlsManager.instance.enabled = true;
        });
        pause.onBack.AddListener(() => menu.CloseCurrentScreen(true));
        return pause;
    }

    private static void BuildResults(Transform parent, GameSceneManager race)
    {
        var obj = Node(parent, "DistanceRaceEndsScreen");
        Stretch(obj);
        var group = obj.AddComponent<CanvasGroup>();
        Fill(obj, UiTheme.scrim, catchPointer: true);
        var t = obj.transform;
        var panel = Panel(t, "Panel", UiTheme.panel, UiTheme.panelEdge);
        Place(panel, 0.5f, 0.5f, new Vector2(0, 240), new Vector2(900, 840));
        var p = panel.transform;
        var heading = Label(p, "Heading", "GAME OVER", UiTheme.headingSize, UiTheme.primary);
        Place(heading.sceneObject, 0.5f, 1f, new Vector2(0, -90), new Vector2(820, 120));
        var distTitle = Label(p, "DistanceTitle", "SCORE", UiTheme.smallSize, UiTheme.textMuted);
        Place(distTitle.sceneObject, 0.5f, 1f, new Vector2(0, -200), new Vector2(820, 60));
        var current = Label(p, "Current", "0.0 m", UiTheme.titleSize * 0.8f, UiTheme.text, translate: false);
        Place(current.sceneObject, 0.5f, 1f, new Vector2(0, -305), new Vector2(820, 150));
        var badge = Label(p, "NewBest", Localization.Shown("BEST") + "!", UiTheme.bodySize, UiTheme.coin, translate: false);
        Place(badge.sceneObject, 0.5f, 1f, new Vector2(0, -410), new Vector2(820, 70));
        // The run's coins: a coin and the amount, which read in any language.
        var coinsRow = Node(p, "RunCoins");
        Place(coinsRow, 0.5f, 1f, new Vector2(0, -510), new Vector2(820, 100));
        var coinImage = Icon(coinsRow.transform, "Icon", "icon_coin", 0.5f, 0.5f, new Vector2(-90, 0), new Vector2(80, 80));
        var coins = Label(coinsRow.transform, "Coins", "+0", UiTheme.headingSize, UiTheme.coin, TextAnchor.MiddleLeft, translate: false);
        Place(coins.sceneObject, 0.5f, 0.5f, new Vector2(150, 0), new Vector2(400, 100));
        var bestTitle = Label(p, "BestTitle", "BEST", UiTheme.smallSize, UiTheme.textMuted);
        Place(bestTitle.sceneObject, 0.5f, 1f, new Vector2(0, -610), new Vector2(820, 60));
        var best = Label(p, "Best", "0.0 m", UiTheme.headingSize, UiTheme.text, translate: false);
        Place(best.sceneObject, 0.5f, 1f, new Vector2(0, -700), new Vector2(820, 110));

        var restart = Button(t, "RestartButton", "RESTART", ButtonStyle.Primary, race.Restart);
        Place(restart.sceneObject, 0.5f, 0.5f, new Vector2(0, -330), new Vector2(UiTheme.buttonWidth, UiTheme.buttonHeight * 1.2f));
        var back = Button(t, "MenuButton", "Main Menu", ButtonStyle.Secondary, race.BackToMenu);
        Place(back.sceneObject, 0.5f, 0.5f, new Vector2(0, -530), new Vector2(UiTheme.buttonWidth, UiTheme.buttonHeight));

        var screen = obj.AddComponent<DistanceRaceEndsScreen>();
        screen.currentLabel = current;
        screen.bestLabel = best;
        screen.coinsLabel = coins;
        screen.newBestBadge = badge.sceneObject;
        // Shown at once but deaf for its first half second: the screen itself turns input on.
        SetShown(group, false);
        screen.onOpen.AddListener(() =>
        {
            group.alpha = 1f;
            group.blocksRaycasts = true;
            group.interactable = false;
        });
        screen.onClose.AddListener(() => SetShown(group, false));
        screen.onBack.AddListener(race.BackToMenu);
    }

    private static CountdownWidget BuildCountdown(Transform parent)
    {
        var obj = Node(parent, "Countdown");
        Place(obj, 0.5f, 0.6f, Vector2.Zero, new Vector2(600, 400));
        var label = Label(obj.transform, "Label", "", UiTheme.titleSize * 1.6f, UiTheme.primary, translate: false);
        // The fade works on the group, so the whole widget goes, and the pointer passes through it to the steering.
        var group = obj.AddComponent<CanvasGroup>();
        group.interactable = false;
        group.blocksRaycasts = false;
        var widget = obj.AddComponent<CountdownWidget>();
        widget.label = label;
        var pulse = obj.AddComponent<ScaleTween>();
        pulse.from = new Vector3(1.6f, 1.6f, 1f);
        pulse.to = Vector3.One;
        pulse.playbackTime = 0.35f;
        widget.tween = pulse;
        var fade = obj.AddComponent<AlphaTween>();
        fade.from = 1f;
        fade.to = 0f;
        fade.playbackTime = 0.4f;
        widget.alphaTween = fade;
        return widget;
    }
}
