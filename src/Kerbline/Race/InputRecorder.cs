using Kerbline.Engine;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Race;

/// <summary>
/// Records a distance run as its inputs: in every physics step of racing, the controls the car reads in that step,
/// and each boost fired, against the step it comes before. Controls change only between steps (input and the
/// autopilot run per frame), so what a step reads is what the car drove with, at any frame rate.
/// </summary>
public sealed class InputRecorder : Component
{
    public GameSceneManager? race;
    public ControlsManager? controls;
    /// <summary>Where the recording goes when the run ends; kept in memory only when none.</summary>
    public string? path;

    private VehicleController? _car;
    private int _steps;
    private uint _trace;
    private bool _finished;
    private Action<Boosts>? _onBoost;

    public RunInputs recording { get; } = new();
    /// <summary>True once the finished run has been written to <see cref="path"/>.</summary>
    public bool written { get; private set; }

    // Room for a long run's controls, made with the scene: about 160 s of racing at 50 physics steps a second,
    // the autopilot changing them at nearly every step. Grown a step at a time, the list was a race's largest
    // allocations.
    private const int changesReserved = 8192;

    protected override void Awake() => recording.changes.EnsureCapacity(changesReserved);

    protected override void Start()
    {
        if (race != null) race.onRaceEnded += OnRaceEnded;
    }

    protected override void Update() => Follow();

    protected override void FixedUpdate()
    {
        Follow();
        if (race == null || controls == null || !race.isGameGoing || race.isEnded) return;
        var axis = controls.controller.controlsAxis;
        recording.Record(_steps, axis.X, axis.Y);
        if (_car != null && !_car.destroyed)
        {
            var p = _car.transform.position;
            _trace = RunInputs.Trace(_trace, p.X, p.Y);
        }
        _steps++;
    }

    // The car is spawned in the race's first frame; its boosts are heard from then on.
    private void Follow()
    {
        var car = race?.playerVehicle;
        if (car == _car) return;
        if (_car != null && !_car.destroyed) _car.onBoostApplied -= _onBoost;
        _car = car;
        if (_car == null) return;
        _car.onBoostApplied += _onBoost ??= OnBoost;
        var save = SavedData.current?.vehiclesData;
        var id = _car.vehicleData?.vehicleID ?? "";
        recording.vehicleID = id;
        recording.speedTier = save?.GetTier(id, VehicleProperties.SPEED) ?? 0;
        recording.fuelTier = save?.GetTier(id, VehicleProperties.FUEL) ?? 0;
        recording.steeringTier = save?.GetTier(id, VehicleProperties.STEERING_SPEED) ?? 0;
    }

    // Fired between steps (a key, a tap, the autopilot), so it belongs before the next one. One fired during the
    // countdown goes before the first step of racing.
    private void OnBoost(Boosts type)
    {
        if (race == null || race.isEnded) return;
        recording.RecordBoost(_steps, type);
    }

    private void OnRaceEnded() => Finish();

    /// <summary>
    /// Puts the finished run's claim into the recording and writes it where asked, once; false when the race
    /// was no distance run or never went racing. Whoever needs the recording at the race's end calls this first.
    /// </summary>
    public bool Finish()
    {
        if (_finished) return true;
        if (race == null || !race.isEnded || race.selectedModeSettings.mode != GameMode.DISTANCE_RACE || _steps == 0) return false;
        _finished = true;
        recording.seed = TrackManager.instance?.trackSeed ?? 0;
        recording.contentHash = ContentHash.current;
        recording.distance = race.distanceTraveled;
        recording.coins = race.levelCoinsCount;
        recording.steps = _steps;
        recording.trace = _trace;
        if (path == null) return true;
        written = RunInputsFile.Save(path, recording);
        if (written) Log.Info($"Run recording {path}: {recording.distance:0.##} m, {recording.coins} coins, {_steps} steps, seed {recording.seed}");
        return true;
    }

    protected override void OnDestroy()
    {
        if (race != null) race.onRaceEnded -= OnRaceEnded;
        if (_car != null && !_car.destroyed && _onBoost != null) _car.onBoostApplied -= _onBoost;
    }
}
