using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Race;

/// <summary>
/// Records the player's car during a distance run, ten samples a second of racing counted in physics steps from
/// "GO!", and when the run beats the ghost on disk (or there is none) writes it as the new ghost.
/// </summary>
public sealed class GhostRecorder : Component
{
    public GameSceneManager? race;
    /// <summary>The ghost this run has to beat; none when there is no readable ghost file.</summary>
    public GhostRecording? previous;
    /// <summary>The folder the ghost file goes to: the save's.</summary>
    public string folder = "";

    private int _steps;

    public GhostRecording recording { get; } = new();
    /// <summary>True once this run has been written as the new ghost.</summary>
    public bool wroteGhost { get; private set; }

    /// <summary>Physics steps between two samples: 5 at the usual 50 steps a second.</summary>
    public static int stepsPerSample => Math.Max(1, (int)MathF.Round(GhostRecording.interval / Time.fixedDeltaTime));

    protected override void Start()
    {
        if (race != null) race.onRaceEnded += OnRaceEnded;
    }

    protected override void FixedUpdate()
    {
        var car = race?.playerVehicle;
        if (race == null || car == null || !race.isGameGoing || race.isEnded) return;
        if (_steps % stepsPerSample == 0)
        {
            var p = car.transform.position;
            recording.Add(new Vector2(p.X, p.Y), car.transform.eulerAngles.Z);
        }
        _steps++;
    }

    private void OnRaceEnded()
    {
        if (race == null || race.selectedModeSettings.mode != GameMode.DISTANCE_RACE || recording.count == 0) return;
        var distance = race.distanceTraveled;
        if (previous != null && distance <= previous.distance) return;
        recording.distance = distance;
        recording.seed = TrackManager.instance?.trackSeed ?? 0;
        var car = race.playerVehicle;
        if (car != null)
        {
            recording.vehicleID = car.vehicleData?.vehicleID ?? "";
            recording.color = (int)(car.assignedColor?.colorType ?? 0);
        }
        wroteGhost = GhostFile.Save(folder, recording);
        if (wroteGhost) Log.Info($"New best run: ghost of {distance:0} m on seed {recording.seed} written ({recording.count} samples)");
    }

    protected override void OnDestroy()
    {
        if (race != null) race.onRaceEnded -= OnRaceEnded;
    }
}
