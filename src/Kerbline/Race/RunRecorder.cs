using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Race;

/// <summary>
/// Writes each finished distance run into the save's run history: its distance, this race's coins, the car's
/// crashes and the road's seed. A run left through the pause page is not finished and is not written.
/// </summary>
public sealed class RunRecorder : Component
{
    public GameSceneManager? race;

    private VehicleController? _car;
    // One delegate for every car it follows: a race's first frame hands it to the new car without making one.
    private readonly Action _onCrash;
    private int _crashes;
    private bool _wentRacing;

    public RunRecorder() => _onCrash = OnCrash;

    /// <summary>The run written when the race ended; none before.</summary>
    public RunSavedData? recorded { get; private set; }

    protected override void Start()
    {
        if (race != null) race.onRaceEnded += OnRaceEnded;
    }

    protected override void Update()
    {
        if (race == null) return;
        if (race.isGameGoing) _wentRacing = true;
        var car = race.playerVehicle;
        if (car == _car) return;
        if (_car != null) _car.onCrash -= _onCrash;
        _car = car;
        if (_car != null) _car.onCrash += _onCrash;
    }

    private void OnCrash() => _crashes++;

    private void OnRaceEnded()
    {
        if (race == null || !_wentRacing || race.selectedModeSettings.mode != GameMode.DISTANCE_RACE) return;
        var save = SavedData.current;
        if (save == null) return;
        recorded = new RunSavedData
        {
            distance = race.distanceTraveled,
            coins = race.levelCoinsCount,
            crashes = _crashes,
            seed = TrackManager.instance?.trackSeed ?? 0,
        };
        save.runHistory.Add(recorded);
        SavedData.Save();
    }

    protected override void OnDestroy()
    {
        if (race != null) race.onRaceEnded -= OnRaceEnded;
        if (_car != null) _car.onCrash -= _onCrash;
    }
}
