using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Tests.Core;

/// <summary>A headless host with a fresh data folder and no save or manager left from an earlier test.</summary>
internal sealed class CoreHost : IDisposable
{
    public TestHost host { get; }
    public List<(LogLevel level, string line)> log { get; } = new();
    private readonly Action<LogLevel, string> _listener;

    public CoreHost()
    {
        host = new TestHost();
        GameManager.dataPath = AppPaths.persistentDataPath;
        _listener = (l, s) => log.Add((l, s));
        Log.lineWritten += _listener;
    }

    public string savePath => Path.Combine(host.dataDir, SavedData.dataFileName);

    /// <summary>Whether the save is on disk once the writer has caught up.</summary>
    public bool saved
    {
        get
        {
            SavedData.Flush();
            return File.Exists(savePath);
        }
    }

    /// <summary>The save file's text once the writer has caught up.</summary>
    public string SavedText()
    {
        SavedData.Flush();
        return File.ReadAllText(savePath);
    }

    public bool Logged(LogLevel level, string part) => log.Exists(e => e.level == level && e.line.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        Log.lineWritten -= _listener;
        host.Dispose();
    }
}

/// <summary>Small vehicle content built in code, so each test shows exactly what it relies on.</summary>
internal static class TestContent
{
    public static VehicleData Vehicle(string id, bool unlocked = false, int tiers = 3, params VehicleColors[] colors)
    {
        if (colors.Length == 0) colors = [VehicleColors.RED, VehicleColors.BLUE];
        var v = new VehicleData
        {
            vehicleID = id,
            vehicleName = id,
            unlocked = unlocked,
            vehicleProperties =
            [
                Property(VehicleProperties.SPEED, tiers),
                Property(VehicleProperties.FUEL, tiers),
                Property(VehicleProperties.STEERING_SPEED, tiers),
            ],
            vehicleColors = Array.ConvertAll(colors, c => new VehicleColor { colorType = c }),
        };
        return v;
    }

    private static VehicleProperty Property(VehicleProperties type, int tiers)
    {
        var list = new UpgradeTier[tiers];
        for (var i = 0; i < tiers; i++) list[i] = new UpgradeTier { value = type == VehicleProperties.FUEL ? 0.1f * i : 1f + 0.1f * i, upgradePrice = 100 * i };
        return new VehicleProperty { propertyType = type, tiers = list };
    }

    public static VehiclesDataHolder Holder(params VehicleData[] vehicles)
    {
        var h = new VehiclesDataHolder { vehiclesData = vehicles };
        h.Init();
        return h;
    }
}
