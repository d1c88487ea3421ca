using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>The player's whole progress, one file in the data folder.</summary>
public sealed class SavedData
{
    public static string dataFileName = "lw_kelp_pr.klp";
    public static SavedData? current;

    public PlayerSavedData playersData = new();
    public VehiclesSavedData vehiclesData = new();
    /// <summary>Distance runs driven; absent from saves made before it existed, which read as no runs.</summary>
    public RunHistorySavedData runHistory = new();

    /// <summary>For the serializer.</summary>
    public SavedData() { }

    /// <summary>A new save made from the content.</summary>
    public SavedData(VehiclesDataHolder data)
    {
        playersData = new PlayerSavedData();
        vehiclesData = new VehiclesSavedData(data);
    }

    /// <summary>
    /// Sets <see cref="current"/> once per process: the file when it reads, else a new save. The save is
    /// brought in line with the content before its indexes are built, and a damaged file is kept aside.
    /// </summary>
    public static void LoadOrCreate(VehiclesDataHolder holder)
    {
        if (current != null) return;
        var loaded = ClassSerializer.Load(GameManager.dataPath, dataFileName, out var damaged);
        if (damaged) KeepDamagedFile();
        if (loaded != null) SaveRepair.Reconcile(loaded, holder);
        current = loaded ?? new SavedData(holder);
        HudValues.totalCoins.Set(current.playersData.Coins);
        current.vehiclesData.Init();
        current.playersData.Init();
    }

    /// <summary>Writes <see cref="current"/>. A failed write is logged and the progress stays in memory for the next save.</summary>
    public static bool Save()
    {
        if (current == null) return false;
        try
        {
            ClassSerializer.Save(GameManager.dataPath, dataFileName, current);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saving progress to {Path.Combine(GameManager.dataPath, dataFileName)} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Moves an unreadable save aside, so the fresh save does not destroy what might still be recovered.</summary>
    private static void KeepDamagedFile()
    {
        var file = Path.Combine(GameManager.dataPath, dataFileName);
        var aside = $"{file}.damaged-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        try
        {
            File.Move(file, aside, overwrite: true);
            Log.Warning($"Damaged save kept as {aside}; starting a fresh save");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Damaged save {file} could not be kept aside ({e.Message}); it will be replaced at the next save");
        }
    }

    /// <summary>Forgets the save in use, as a new process would.</summary>
    internal static void ResetForNewProcess()
    {
        current = null;
        VehiclesSavedData.ResetEvents();
    }
}
