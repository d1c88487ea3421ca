using System.Globalization;
using System.Text.Json;

namespace Kerbline.Core;

/// <summary>The run history's part of reading a save: saves from before it have none, which reads as no runs.</summary>
internal sealed partial class SaveReader
{
    private RunHistorySavedData Runs(JsonElement e, string at)
    {
        var runs = Array(e, at, "runs", Run) ?? [];
        var history = new RunHistorySavedData
        {
            runs = new List<RunSavedData>(runs),
            totalRuns = Int(e, at, "totalRuns", runs.Length, 0, int.MaxValue),
            totalDistance = Number(e, at, "totalDistance", 0, double.MaxValue),
            totalCoins = (long)Number(e, at, "totalCoins", 0, long.MaxValue),
            totalCrashes = (long)Number(e, at, "totalCrashes", 0, long.MaxValue),
            best = Object(e, "best", Run),
        };
        return history;
    }

    private DailySavedData Daily(JsonElement e, string at)
    {
        var day = String(e, at, "day", "") ?? "";
        // Anything but a day of the form the game writes is no day: the record starts afresh with the next run.
        if (day.Length > 0 && !DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
        {
            Repaired($"{at}.day", e.GetProperty("day"), "no day");
            day = "";
        }
        return new DailySavedData
        {
            day = day,
            bestDistance = (float)Number(e, at, "bestDistance", 0, float.MaxValue),
            bestCoins = Int(e, at, "bestCoins", 0, 0, int.MaxValue),
            runs = Int(e, at, "runs", 0, 0, int.MaxValue),
            rank = Int(e, at, "rank", 0, 0, int.MaxValue),
        };
    }

    private RunSavedData Run(JsonElement e, string at) => new()
    {
        distance = (float)Number(e, at, "distance", 0, float.MaxValue),
        coins = Int(e, at, "coins", 0, 0, int.MaxValue),
        crashes = Int(e, at, "crashes", 0, 0, int.MaxValue),
        seed = Int(e, at, "seed", 0, int.MinValue, int.MaxValue),
    };

    private double Number(JsonElement parent, string at, string name, double min, double max)
    {
        if (!parent.TryGetProperty(name, out var e)) return 0;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var v) && double.IsFinite(v) && v >= min && v <= max) return v;
        Repaired($"{at}.{name}", e, 0.ToString(CultureInfo.InvariantCulture));
        return 0;
    }
}
