using System.Globalization;
using Kerbline.Engine;
using Kerbline.Race;

namespace Kerbline.Online.Daily;

/// <summary>
/// The daily runs waiting for the board: each day's best recording in the data folder's "daily" folder
/// (<see cref="DailyRun"/> writes them) that has not been answered yet. An answered one gets a ".sent" mark
/// beside it; a run more than <see cref="DailyRun.keptDays"/> days old is no longer sent, and its files go.
/// A better run of a day replaces the recording and so waits again.
/// </summary>
public sealed class DailySubmissions(string dataFolder)
{
    private string folder => Path.Combine(dataFolder, DailyRun.folderName);

    /// <summary>The days whose run waits, oldest first, within the week before <paramref name="today"/>.</summary>
    public List<string> Waiting(DateOnly today)
    {
        var days = new List<string>();
        if (!Directory.Exists(folder)) return days;
        try
        {
            foreach (var file in Directory.GetFiles(folder, "????-??-??.krun"))
            {
                var day = Path.GetFileNameWithoutExtension(file);
                if (!DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) continue;
                if (d <= today.AddDays(-DailyRun.keptDays) || d > today)
                {
                    Forget(day);
                    continue;
                }
                var mark = MarkOf(day);
                if (File.Exists(mark) && File.GetLastWriteTimeUtc(mark) >= File.GetLastWriteTimeUtc(file)) continue;
                days.Add(day);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Daily runs: {folder} cannot be read ({e.Message})");
        }
        days.Sort(StringComparer.Ordinal);
        return days;
    }

    public byte[]? Recording(string day)
    {
        try { return File.ReadAllBytes(DailyRun.RecordingPath(dataFolder, day)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Daily run {day}: its recording cannot be read ({e.Message})");
            return null;
        }
    }

    /// <summary>The board answered this day's run (entered or refused): it is not sent again.</summary>
    public void MarkAnswered(string day)
    {
        try { File.WriteAllText(MarkOf(day), ""); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Daily run {day}: the answer could not be noted ({e.Message}); it may be sent again");
        }
    }

    private string MarkOf(string day) => Path.Combine(folder, day + ".sent");

    private void Forget(string day)
    {
        foreach (var f in new[] { DailyRun.RecordingPath(dataFolder, day), MarkOf(day) })
        {
            try { File.Delete(f); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
