using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>
/// The one piece of game logic that lives for the whole run: it opens the save, indexes the content and
/// answers what every scene asks (mode, mode settings, selected vehicle, pickup templates, room players).
/// Configure it on an inactive object; its start-up runs when the object becomes active.
/// </summary>
public sealed class GameManager : Component
{
    public const int targetFrameRate = 60;

    public static GameManager? instance { get; private set; }
    public static string dataPath = "";
    public static GameMode gameMode = GameMode.DISTANCE_RACE;

    public VehiclesDataHolder vehicles = new();
    public RoadChunksDataHolder roadData = new();
    public BoostsDataHolder boostsData = new();
    public IconsDataHolder iconsData = new();
    public Template? gasolinePrefab;
    public Template? coinPrefab;
    public Template? oilSpaltPrefab;
    public ModeSettings[] modeSettings = [];

    public Dictionary<GameMode, ModeSettings> modeSettingsFastAccess = new();
    public Dictionary<RoomPlayer, NetworkPlayerData> currentPlayers = new();

    protected override void Awake()
    {
        // The menu scene can be entered again; the manager made first stays, with its room players.
        if (!SurvivingSingleton.Claim(this, instance)) return;
        instance = this;
        Screen.targetFrameRate = targetFrameRate;
        dataPath = AppPaths.persistentDataPath;
        SavedData.LoadOrCreate(vehicles);
        modeSettingsFastAccess = new Dictionary<GameMode, ModeSettings>();
        foreach (var m in modeSettings) modeSettingsFastAccess.TryAdd(m.mode, m);
        currentPlayers = new Dictionary<RoomPlayer, NetworkPlayerData>();
        SceneManager.sceneUnloading += OnSceneUnloading;
        vehicles.Init();
        boostsData.Init();
        iconsData.Init();
    }

    protected override void Update() => SavedData.PollWriter();

    // The next scene starts from what is on disk, and a long scene build is no time to have a write half done.
    private static void OnSceneUnloading(Scene _) => SavedData.Flush();

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        SceneManager.sceneUnloading -= OnSceneUnloading;
        SavedData.Flush();
    }

    public static void SetMode(GameMode mode) => gameMode = mode;

    /// <summary>Adds coins (negative to spend), kept within 0 … int.MaxValue, and saves at once.</summary>
    public static void AddCoins(int quantity)
    {
        var save = SavedData.current;
        if (save == null)
        {
            Log.Warning($"AddCoins({quantity}) before the save was loaded; ignored");
            return;
        }
        save.playersData.AddCoins(quantity);
        SavedData.Save();
    }

    public ModeSettings? selectedModeSettings => modeSettingsFastAccess.TryGetValue(gameMode, out var s) ? s : null;

    /// <summary>The vehicle the save has selected; the first vehicle when the save names one the content lacks.</summary>
    public VehicleData GetSelectedVehicle()
    {
        var id = SavedData.current?.vehiclesData.selectedVehicle;
        if (id != null && vehicles.vehiclesDataFastAccess.TryGetValue(id, out var v)) return v;
        Log.Warning($"Selected vehicle \"{id}\" is not in the content; using {vehicles.vehiclesData[0].vehicleID}");
        return vehicles.vehiclesData[0];
    }

    public int GetVehicleIndex(VehicleData data) => vehicles.GetVehicleIndex(data);

    /// <summary>Drops a player who left the room; a player never added changes nothing.</summary>
    public void OnPlayerLeftRoom(RoomPlayer player) => currentPlayers.Remove(player);

    /// <summary>Forgets the manager and the mode, as a new process would.</summary>
    internal static void ResetForNewProcess()
    {
        instance = null;
        gameMode = GameMode.DISTANCE_RACE;
        dataPath = "";
        Controls.Reset();
    }
}
