using BenchmarkDotNet.Attributes;
using Kerbline.Engine;
using Kerbline.Content;
using Kerbline.Core;

/// <summary>Writing a full save, and a cold start's load of the save plus the content's indexes.</summary>
[MemoryDiagnoser]
[SimpleJob(iterationCount: 10, warmupCount: 3)]
public class CoreBenchmarks
{
    private string _dir = "";
    private GameContent _content = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "kerbline-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        Log.minimumLevel = LogLevel.Error;
        GameManager.dataPath = _dir;
        _content = ContentLoader.Load(ContentLoader.ReadEmbedded);
        SavedData.ResetForNewProcess();
        SavedData.LoadOrCreate(_content.vehicles);
        // A full save: every car owned, upgraded and repainted, every boost bought, a name and coins.
        var save = SavedData.current!;
        _content.vehicles.Init();
        foreach (var v in _content.vehicles.vehiclesData)
        {
            save.vehiclesData.UnlockVehicle(v);
            foreach (var p in v.vehicleProperties)
                while (save.vehiclesData.UpgradeTier(v, p)) { }
            save.vehiclesData.ChangeColor(v, v.vehicleColors[^1].colorType);
        }
        foreach (var b in Enum.GetValues<Boosts>())
            for (var i = 0; i < 20; i++) save.playersData.BuyBoost(b.ToString());
        save.playersData.inventory = ["SPEED_BOOST", "OIL_SPLAT_BOOST", "MONEY_MAGNET_BOOST"];
        save.playersData.playerName = "Benchmark";
        save.playersData.Coins = 123456;
        SavedData.Save();
    }

    [Benchmark]
    public bool SaveFullSave() => SavedData.Save();

    [Benchmark]
    public int LoadSaveAndIndexContent()
    {
        SavedData.current = null;
        SavedData.LoadOrCreate(_content.vehicles);
        _content.vehicles.Init();
        _content.boosts.Init();
        _content.icons.Init();
        return SavedData.current!.vehiclesData.properties.Length;
    }

    [Benchmark]
    public int LoadContentFiles() => ContentLoader.Load(ContentLoader.ReadEmbedded).vehicles.vehiclesData.Length;

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
