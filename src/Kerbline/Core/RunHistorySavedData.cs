using System.Text.Json.Serialization;
using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>
/// The player's distance runs: the latest <see cref="MAX_RUNS"/> in order, oldest first, and totals over every run
/// ever driven, which go on counting when old runs leave the list. The best run is kept apart for the same reason.
/// </summary>
public sealed class RunHistorySavedData
{
    public const int MAX_RUNS = 200;

    public List<RunSavedData> runs = new();
    public int totalRuns;
    /// <summary>World units (metres).</summary>
    public double totalDistance;
    public long totalCoins;
    public long totalCrashes;
    public RunSavedData? best;

    [JsonIgnore] public float totalKilometres => (float)(totalDistance / 1000.0);

    /// <summary>Adds a finished run and drops the oldest beyond the cap. Does not save the file.</summary>
    public void Add(RunSavedData run)
    {
        runs.Add(run);
        if (runs.Count > MAX_RUNS) runs.RemoveRange(0, runs.Count - MAX_RUNS);
        totalRuns++;
        totalDistance += run.distance;
        totalCoins += run.coins;
        totalCrashes += run.crashes;
        if (best == null || run.distance > best.distance) best = run;
    }

    /// <summary>The last <paramref name="count"/> runs, oldest first, into <paramref name="into"/>.</summary>
    public void Last(int count, List<RunSavedData> into)
    {
        into.Clear();
        for (var i = Math.Max(0, runs.Count - count); i < runs.Count; i++) into.Add(runs[i]);
    }

    /// <summary>Makes a hand-edited or older history safe to show: no holes, no negative or endless figures, the cap held.</summary>
    internal void Repair()
    {
        runs ??= new List<RunSavedData>();
        var before = runs.Count;
        runs.RemoveAll(r => r == null || !float.IsFinite(r.distance) || r.distance < 0f);
        foreach (var r in runs)
        {
            r.coins = Math.Max(0, r.coins);
            r.crashes = Math.Max(0, r.crashes);
        }
        if (runs.Count > MAX_RUNS) runs.RemoveRange(0, runs.Count - MAX_RUNS);
        if (runs.Count != before) Log.Warning($"Save file: {before - runs.Count} unreadable runs dropped from the run history");
        if (best != null && (!float.IsFinite(best.distance) || best.distance < 0f)) best = null;
        foreach (var r in runs) if (best == null || r.distance > best.distance) best = r;
        if (!double.IsFinite(totalDistance) || totalDistance < 0) totalDistance = 0;
        totalRuns = Math.Max(totalRuns, runs.Count);
        totalCoins = Math.Max(0, totalCoins);
        totalCrashes = Math.Max(0, totalCrashes);
    }
}
