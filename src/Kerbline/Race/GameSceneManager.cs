using System.Collections;
using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Multiplayer;
using Kerbline.Vehicle;

namespace Kerbline.Race;

/// <summary>
/// Runs one race in the race scene: spawns the player's car, wires it to the controls and the camera, counts down,
/// keeps the race's running figures (distance, this race's coins, the order of the cars) and ends the race with
/// the matching result screen. Online, the master's room events make every player count down, start and stop together.
/// </summary>
public sealed partial class GameSceneManager : Component, IVehicleRace, IVehicleRoom, IHudRace
{
    public static GameSceneManager? instance { get; private set; }

    public event Action<float>? onDistanceTraveled;
    public event Action<int>? onLevelCoins;
    public event Action<List<VehicleController>>? onOrderChanged;
    /// <summary>Raised once, when the race has ended and its result screen is open.</summary>
    public event Action? onRaceEnded;

    public MenuScreen? distanceRaceModeScreen;
    public MenuScreen? multiplayerRaceModeScreen;
    public CountdownWidget? countdownWidget;
    public float multiplayerGameTrackLength { get; set; } = 1000f;
    public Vector3[] spawnPoints { get; set; } = [new(-1.5f, 0f, 0f), new(0f, 0f, 0f), new(1.5f, 0f, 0f)];
    /// <summary>The room service of an online race; none means the race is played offline.</summary>
    public IMultiplayerService? multiplayer;
    /// <summary>The run's link to the cars and the HUD; a race built without one keeps its own.</summary>
    public VehicleRaceLink raceLink = new();

    /// <summary>The run's connection keeper, handed over by the scene builder: an offline race holds its connecting.</summary>
    public ConnectionManager? connectionKeeper;

    private float _distanceTraveled;
    private int _levelCoinsCount;
    private readonly List<VehicleController> _placesBefore = new();
    // Made before the race runs, so its start and its seconds cost the race's frames nothing.
    private IEnumerator? _countdown;
    private readonly WaitForSeconds _countdownSecond = new(1f);

    public float distanceTraveled
    {
        get => _distanceTraveled;
        set
        {
            _distanceTraveled = value;
            onDistanceTraveled?.Invoke(value);
            raceLink.hud.distance.Set(value);
        }
    }

    public int levelCoinsCount
    {
        get => _levelCoinsCount;
        set
        {
            _levelCoinsCount = value;
            onLevelCoins?.Invoke(value);
            raceLink.hud.levelCoins.Set(value);
        }
    }

    public bool isGameGoing { get; private set; }
    public bool isEnded { get; private set; }
    public ModeSettings selectedModeSettings { get; internal set; } = ModeSettings._default();
    public VehicleController? playerVehicle { get; internal set; }
    public Dictionary<RoomPlayer, VehicleController> other { get; private set; } = new();
    public List<VehicleController> places { get; private set; } = new();

    public VehicleController? first => IsOnline && places.Count > 0 ? places[0] : playerVehicle;
    public VehicleController? last => IsOnline && places.Count > 0 ? places[^1] : playerVehicle;

    private bool IsOnline => selectedModeSettings.mode == GameMode.MULTIPLAYER;
    private bool InRoom => multiplayer != null && multiplayer.inRoom;
    private bool IsMaster => multiplayer != null && multiplayer.isMasterClient;

    protected override void Awake()
    {
        instance = this;
        isGameGoing = false;
        // The HUD's values outlive the scene: a restarted race must not open on the last one's coins and distance.
        levelCoinsCount = 0;
        distanceTraveled = 0f;
        other = new Dictionary<RoomPlayer, VehicleController>();
        places = new List<VehicleController>();
        // Read the settings now rather than in the start routine: the track builder lays its first pieces in its own
        // start step and needs them, whatever order the scene's objects start in.
        selectedModeSettings = GameManager.instance?.selectedModeSettings ?? ModeSettings._default();
        raceLink.race = this;
        raceLink.multiplayer = multiplayer;
        if (!IsOnline && connectionKeeper != null)
        {
            // Nothing here uses a connection, and making one mid-race allocates on this thread: it waits for the
            // results. The keeper's first probe, if still to come, is made while the race loads.
            connectionKeeper.holdConnecting = true;
            connectionKeeper.ProbeAhead();
        }
        if (multiplayer != null)
        {
            multiplayer.onPlayerLeftRoom += OnPlayerLeft;
            SubscribeOnline(multiplayer);
        }
    }

    protected override void Start()
    {
        InventoryWidget.onBoostClicked += onBoostHandler;
        _countdown = Countdown();
        StartRoutine(RaceStart());
    }

    private IEnumerator RaceStart()
    {
        // A car handed in before the start (a test's, a scene's own) is raced as it is; a spectator races none.
        if (isWatching) StartWatching();
        else if (playerVehicle == null) SpawnPlayer();
        yield return new WaitForSeconds(1f);
        _startWaitDone = true;
        if (!IsOnline) StartCountdown();
        else if (IsMaster) StartMasterCountdown();
    }

    private void SpawnPlayer()
    {
        var manager = GameManager.instance;
        var save = SavedData.current;
        if (manager == null || manager.vehicles.vehiclesData.Length == 0)
        {
            Log.Error("Race: no game manager or no vehicles in the content; no car to race with");
            return;
        }
        var vehicle = manager.GetSelectedVehicle();
        var id = vehicle.vehicleID;
        var saved = save?.vehiclesData;
        // defaultColor is a place in the vehicle's own list of paints, not a paint.
        var color = saved?.GetColor(id) ?? vehicle.GetDefaultColor()?.colorType ?? VehicleColors.YELLOW;
        var speedTier = saved?.GetTier(id, VehicleProperties.SPEED) ?? 0;
        var fuelTier = saved?.GetTier(id, VehicleProperties.FUEL) ?? 0;
        var steeringTier = saved?.GetTier(id, VehicleProperties.STEERING_SPEED) ?? 0;

        var template = vehicle.vehiclePrefab;
        if (template == null)
        {
            Log.Error($"Race: vehicle {id} has no race template \"{vehicle.vehiclePrefabName}\"");
            return;
        }

        if (IsOnline && multiplayer != null)
        {
            OpenHud(multiplayerRaceModeScreen);
            var actor = multiplayer.localPlayer.actorNumber;
            var view = multiplayer.Instantiate(template.name, Vector3.Zero, Quaternion.Identity,
                [id, (int)color, speedTier, fuelTier, steeringTier, actor]);
            playerVehicle = view.GetComponent<VehicleController>();
        }
        else
        {
            if (IsOnline) Log.Error("Race: an online race without a multiplayer service; playing it offline");
            OpenHud(distanceRaceModeScreen);
            playerVehicle = template.InstantiateUntyped(null).GetComponent<VehicleController>();
        }
        if (playerVehicle == null)
        {
            Log.Error($"Race: the template {template.name} has no car on it");
            return;
        }

        playerVehicle.Init(id, color, speedTier, fuelTier, steeringTier);
        var controls = ControlsManager.instance;
        if (controls != null) playerVehicle.AssignController(controls.controller);
        else Log.Warning("Race: no controls manager; the car will not be driven");
        CameraFollowTarget.instance?.AssignTarget(playerVehicle);
        StartMusic();
    }

    partial void StartMusic();
    partial void StopMusic();

    private static void OpenHud(MenuScreen? screen)
    {
        if (screen == null) return;
        MenuController.instance?.OpenScreen(screen);
    }

    private void StartCountdown()
    {
        StartPooledRoutine(_countdown ?? Countdown());
        _countdown = null;
    }

    private IEnumerator Countdown()
    {
        _countdownStarted = true;
        // The start and the race going come in one delivery when they are replayed to a player who came back
        // mid-race, or to a watcher arriving then: a frame's wait tells which race is already going. The player
        // skips to its "GO!"; the watcher joins the race as it is, with no countdown at all.
        yield return null;
        if (isGameGoing && isWatching)
        {
            _countdownDone = true;
            countdownWidget?.sceneObject.SetActive(false);
            yield break;
        }
        for (var n = 3; n > 0 && !isGameGoing; n--)
        {
            countdownWidget?.SetValue(n);
            yield return _countdownSecond;
        }
        countdownWidget?.SetValue(0);
        _countdownDone = true;
        if (!IsOnline) isGameGoing = true;
        // Nor is it started twice.
        else if (IsMaster && !isGameGoing) room?.Send(RaceEvent.SET_GAME_GOING, null);
        yield return _countdownSecond;
        countdownWidget?.FadeOut();
    }

    protected override void Update()
    {
        // The race's keys (boosts, pause) hold only while the car is being driven; paused, the menu keys do.
        var paused = Time.timeScale <= 0f || PauseScreen.instance is { isOpened: true };
        Controls.context = isGameGoing && !isEnded && !paused ? ControlContext.RACE : ControlContext.MENU;
        if (IsOnline && InRoom) UpdateOrder();
        if (isWatching) FollowLeader();
        var car = playerVehicle;
        if (car != null && !car.destroyed)
        {
            var height = car.transform.position.Y;
            if (height > _distanceTraveled) distanceTraveled = height;
        }
    }

    private void UpdateOrder()
    {
        _placesBefore.Clear();
        _placesBefore.AddRange(places);
        // Highest first; an insertion sort keeps this allocation-free and is quick on four cars.
        for (var i = 1; i < places.Count; i++)
        {
            var car = places[i];
            var j = i - 1;
            while (j >= 0 && IsAhead(car, places[j]))
            {
                places[j + 1] = places[j];
                j--;
            }
            places[j + 1] = car;
        }
        for (var i = 0; i < places.Count; i++)
        {
            if (places[i] == _placesBefore[i]) continue;
            onOrderChanged?.Invoke(places);
            return;
        }
    }

    // Cars level with each other (on the grid, or held side by side; the physics leaves a trace of difference)
    // go by actor number, the one order every client shares: by arrival, each client would rank its own car first.
    private const float levelGap = 0.01f;

    private bool IsAhead(VehicleController car, VehicleController than)
    {
        var y = car.transform.position.Y;
        var theirs = than.transform.position.Y;
        if (MathF.Abs(y - theirs) > levelGap) return y > theirs;
        var mine = ActorOf(car);
        var their = ActorOf(than);
        return mine != 0 && (their == 0 || mine < their);
    }

    public void AddCoins(int quantity)
    {
        GameManager.AddCoins(quantity);
        levelCoinsCount += quantity;
    }

    /// <summary>The coins a place of an online race earns; second of two earns nothing.</summary>
    public int GetCoins(int index) => connectionLost ? 0 : index switch
    {
        0 => 300,
        1 => places.Count is 3 or 4 ? 125 : 0,
        2 => places.Count == 4 ? 50 : 0,
        _ => 0,
    };

    // A crash's respawn comes through here; it waits in physics steps (the list is made with the race, so a crash
    // makes no garbage). EndRace cancels what is still waiting.
    public void Execute(Action action, float delay) => _pending.Add((action, StepsFor(delay)));

    public Vector3 GetRandomSpawnPoint(int from, int to)
    {
        var end = spawnPoints.Length - to;
        if (spawnPoints.Length == 0) return Vector3.Zero;
        if (end <= from) return spawnPoints[Math.Clamp(from, 0, spawnPoints.Length - 1)];
        return spawnPoints[GameRandom.shared.Range(from, end)];
    }

    public void EndRace()
    {
        // A car that runs dry after the race has ended (or a late room event) must not open the results twice.
        if (isEnded) return;
        isEnded = true;
        StopAllRoutines();
        _pending.Clear();
        // Stopping the countdown may have cut its fade short: the result must not show under a "GO!".
        countdownWidget?.sceneObject.SetActive(false);
        var menu = MenuController.instance;
        var pause = PauseScreen.instance;
        if (pause != null && pause.isOpened) menu?.CloseCurrentScreen(false);
        menu?.CloseCurrentScreen(false);
        isGameGoing = false;
        ReleaseConnecting();
        if (ControlsManager.instance != null) ControlsManager.instance.enabled = false;
        if (GameManager.gameMode == GameMode.MULTIPLAYER) OpenMultiplayerResults(menu);
        else menu?.OpenScreen<DistanceRaceEndsScreen>();
        onRaceEnded?.Invoke();
    }


    private void ReleaseConnecting()
    {
        if (connectionKeeper != null) connectionKeeper.holdConnecting = false;
    }

    public void EndRaceMultiplayer()
    {
        if (GameManager.gameMode != GameMode.MULTIPLAYER || !IsMaster) return;
        // The master's standings are the race's: every client ranks by them, not by its own view of lagging copies.
        // Sorted now: a car's crossing is seen in the physics step, before this frame's order is taken.
        if (InRoom) UpdateOrder();
        var standings = PackStandings();
        EndRace();
        room?.Send(RaceEvent.END_RACE, standings);
    }

    public void Restart()
    {
        if (IsOnline) return;
        MenuController.instance?.LoadGameScene(0.4f);
    }

    public void BackToMenu()
    {
        if (InRoom) multiplayer!.LeaveRoom();
        MenuController.instance?.LoadMainMenu(0.4f);
    }

    /// <summary>The actors of the places, first place in the lowest byte; null when an actor does not fit a byte.</summary>
    private int? PackStandings()
    {
        var packed = 0;
        for (var i = 0; i < places.Count && i < 4; i++)
        {
            var actor = ActorOf(places[i]);
            if (actor is < 1 or > 255) return null;
            packed |= actor << (8 * i);
        }
        return packed;
    }

    private void TakeStandings(int packed)
    {
        var at = 0;
        for (var i = 0; i < 4; i++)
        {
            var actor = (packed >> (8 * i)) & 0xFF;
            if (actor == 0) break;
            var index = places.FindIndex(c => ActorOf(c) == actor);
            if (index < at) continue;
            (places[at], places[index]) = (places[index], places[at]);
            at++;
        }
    }

    private int ActorOf(VehicleController car)
    {
        if (car == playerVehicle) return multiplayer?.localPlayer.actorNumber ?? 0;
        foreach (var (player, c) in other)
        {
            if (c == car) return player.actorNumber;
        }
        return 0;
    }

    private void OnPlayerLeft(RoomPlayer player)
    {
        if (other.Remove(player, out var car) && !player.isLocal) places.Remove(car);
        if (!player.isLocal) RemoveCarsOf(player);
    }

    protected override void OnDestroy()
    {
        InventoryWidget.onBoostClicked -= onBoostHandler;
        StopMusic();
        if (multiplayer != null)
        {
            multiplayer.onPlayerLeftRoom -= OnPlayerLeft;
            UnsubscribeOnline(multiplayer);
        }
        if (raceLink.race == this) raceLink.race = null;
        // A race that replaced this one holds the keeper on its own account.
        if (instance == this) ReleaseConnecting();
        Controls.context = ControlContext.MENU;
        Interactable.Clear();
        if (instance == this) instance = null;
    }
}
