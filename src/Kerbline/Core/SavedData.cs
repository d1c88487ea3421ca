using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>The player's whole progress, one file in the data folder.</summary>
public sealed class SavedData
{
    public static string dataFileName = FileName;
    private const string FileName = "lw_kelp_pr.klp";
    public static SavedData? current;

    public PlayerSavedData playersData = new();
    public VehiclesSavedData vehiclesData = new();
    /// <summary>Distance runs driven; absent from saves made before it existed, which read as no runs.</summary>
    public RunHistorySavedData runHistory = new();
    /// <summary>The best on the road of the day; absent from older saves, which read as no daily run.</summary>
    public DailySavedData daily = new();

    /// <summary>For the serializer.</summary>
    public SavedData() { }

    /// <summary>A new save made from the content.</summary>
    public SavedData(VehiclesDataHolder data)
    {
        playersData = new PlayerSavedData();
        vehiclesData = new VehiclesSavedData(data);
    }

    /// <summary>Shown once on the main menu when the save had to be repaired or set aside at start.</summary>
    public const string repairedNotice = "SAVE REPAIRED";
    public const string setAsideNotice = "DAMAGED SAVE SET ASIDE";
    /// <summary>Shown once when progress stops reaching the disk.</summary>
    public const string notSavedNotice = "PROGRESS NOT SAVED";

    /// <summary>Raised on the game thread when saves stop reaching the disk, once until they work again.</summary>
    public static event Action<SaveFailure>? onSaveFailed;
    /// <summary>Raised on the game thread when a save works again after failures.</summary>
    public static event Action? onSaveRecovered;

    /// <summary>What the player should be told about the save read at start, until the main menu has told them.</summary>
    public static string? loadNotice;

    private static readonly SaveWriter Writer = new();
    private static readonly HashSet<string> LoggedCauses = new();
    private static int _seenStatus;
    private static bool _failing;

    /// <summary>
    /// Sets <see cref="current"/> once per process: the file when it reads, else a new save. Values that cannot
    /// be used are replaced one by one; a file that holds no save at all is kept aside under a name of its own.
    /// The save is brought in line with the content before its indexes are built.
    /// </summary>
    public static void LoadOrCreate(VehiclesDataHolder holder)
    {
        if (current != null) return;
        var file = Path.Combine(GameManager.dataPath, dataFileName);
        RemoveLeftovers(file);
        var loaded = ClassSerializer.Load(GameManager.dataPath, dataFileName, out var outcome);
        if (outcome == SaveLoadOutcome.Damaged && KeepAside(file, "damaged") is { } aside)
        {
            Log.Warning($"Damaged save kept as {aside}; starting a fresh save");
            loadNotice = setAsideNotice;
        }
        if (loaded != null && SaveRepair.Reconcile(loaded, holder, file)) outcome = SaveLoadOutcome.Repaired;
        if (outcome == SaveLoadOutcome.Repaired) loadNotice = repairedNotice;
        current = loaded ?? new SavedData(holder);
        startedFresh = loaded == null && outcome == SaveLoadOutcome.Missing;
        current.vehiclesData.Init();
        current.playersData.Init();
        Writer.Warm(current);
    }

    /// <summary>
    /// Takes a snapshot of <see cref="current"/> for the save writer, which puts it on disk within a frame or
    /// two. Cheap enough for every coin: nothing is allocated once warm. False when there is no save yet.
    /// A write that fails reaches the player through <see cref="onSaveFailed"/> and is tried again.
    /// </summary>
    /// <summary>This run began a player's first save: there was no save file at all.</summary>
    public static bool startedFresh { get; private set; }

    public static bool Save()
    {
        if (current == null) return false;
        Writer.Submit(GameManager.dataPath, dataFileName, current);
        return true;
    }

    /// <summary>Waits for the snapshots taken so far to be on disk (quitting, changing scenes). True when they are.</summary>
    public static bool Flush() => Flush(TimeSpan.FromSeconds(2));

    public static bool Flush(TimeSpan timeout) => Writer.Flush(timeout);

    /// <summary>Hands what the writer found to the game thread: one log line per cause, one event per failure and recovery.</summary>
    public static void PollWriter()
    {
        var version = Writer.statusVersion;
        if (version == _seenStatus) return;
        _seenStatus = version;
        var failure = Writer.failure;
        if (failure == null)
        {
            if (!_failing) return;
            _failing = false;
            Log.Info($"Progress is saved again to {Path.Combine(GameManager.dataPath, dataFileName)}");
            onSaveRecovered?.Invoke();
            return;
        }
        if (LoggedCauses.Add(failure.cause))
            Log.Error($"Saving progress to {failure.file} failed: {failure.message} (kept in memory, tried again in the background)");
        if (_failing) return;
        _failing = true;
        onSaveFailed?.Invoke(failure);
    }

    /// <summary>Whether the last write failed and progress is only in memory.</summary>
    public static bool isFailing => _failing;

    /// <summary>
    /// Moves <paramref name="file"/> aside as <c>file.why-&lt;UTC time&gt;</c>, with a counter when that name is taken,
    /// so a copy kept earlier is never replaced. The new name, or null when the file could not be moved.
    /// </summary>
    internal static string? KeepAside(string file, string why)
    {
        var stamp = $"{file}.{why}-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        for (var n = 1; n < 1000; n++)
        {
            var aside = n == 1 ? stamp : $"{stamp}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(file, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Save {file} could not be kept aside ({e.Message}); it will be replaced at the next save");
                return null;
            }
        }
        Log.Error($"Save {file} could not be kept aside: too many copies kept already");
        return null;
    }

    // Temporary files of writes cut short by a kill; the folder has one owner, so none of them is in use.
    private static void RemoveLeftovers(string file)
    {
        var removed = DurableFiles.RemoveLeftovers(file);
        if (File.Exists(file + ClassSerializer.temporarySuffix))
        {
            DurableFiles.TryDelete(file + ClassSerializer.temporarySuffix);
            removed++;
        }
        if (removed > 0) Log.Info($"Removed {removed} temporary save file(s) left by an earlier run");
    }

    /// <summary>Forgets the save in use, as a new process would; writes still under way finish first.</summary>
    internal static void ResetForNewProcess()
    {
        Writer.Reset();
        current = null;
        dataFileName = FileName;
        startedFresh = false;
        loadNotice = null;
        _seenStatus = Writer.statusVersion;
        _failing = false;
        LoggedCauses.Clear();
        onSaveFailed = null;
        onSaveRecovered = null;
        VehiclesSavedData.ResetEvents();
    }
}
