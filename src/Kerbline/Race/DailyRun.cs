using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Race;

/// <summary>
/// A run on the road of the day: when it ends, the day's best in the save follows it, and a new best's recording
/// is kept in the data folder (one file a day, the last seven days), ready to be handed to a board.
/// </summary>
public sealed class DailyRun : Component
{
    public const string folderName = "daily";
    /// <summary>Days of recordings kept; older ones are removed when a new one is written.</summary>
    public const int keptDays = 7;

    public GameSceneManager? race;
    public InputRecorder? recorder;
    /// <summary>The UTC day whose road this is, "YYYY-MM-DD".</summary>
    public string day = "";
    /// <summary>The data folder the recordings go under.</summary>
    public string folder = "";

    /// <summary>True once this run became the day's best.</summary>
    public bool newBest { get; private set; }

    public static string RecordingPath(string folder, string day) => Path.Combine(folder, folderName, day + ".krun");

    protected override void Start()
    {
        if (race != null) race.onRaceEnded += OnRaceEnded;
    }

    private void OnRaceEnded()
    {
        var save = SavedData.current;
        if (race == null || save == null || race.selectedModeSettings.mode != GameMode.DISTANCE_RACE || recorder == null || !recorder.Finish()) return;
        newBest = save.daily.Add(day, race.distanceTraveled, race.levelCoinsCount);
        SavedData.Save();
        if (!newBest || folder.Length == 0) return;
        if (RunInputsFile.Save(RecordingPath(folder, day), recorder.recording)) RemoveOld();
        Log.Info($"Daily run {day}: new best of the day, {race.distanceTraveled:0} m");
    }

    // The folder holds only recordings of ours, named by their day; anything older than a week goes.
    private void RemoveOld()
    {
        try
        {
            var dir = Path.Combine(folder, folderName);
            var files = Directory.GetFiles(dir, "????-??-??.krun");
            Array.Sort(files, StringComparer.Ordinal);
            for (var i = 0; i < files.Length - keptDays; i++) File.Delete(files[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Daily run: old recordings could not be removed ({e.Message})");
        }
    }

    protected override void OnDestroy()
    {
        if (race != null) race.onRaceEnded -= OnRaceEnded;
    }
}
