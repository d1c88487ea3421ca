using System.Globalization;
using System.IO.Hashing;
using System.Text;

namespace Kerbline.Core;

/// <summary>
/// The road of the day: one seed per UTC day and game version, the same on every player's machine. The seed is
/// the XxHash32 (seed 0) of the UTF-8 text "kerbline daily road YYYY-MM-DD VERSION", for example
/// "kerbline daily road 2027-01-02 1.0.0", with its top bit cleared. A new game version lays new roads, so a
/// board never mixes runs of two versions; nothing depends on the process (string.GetHashCode does).
/// </summary>
public static class DailyRoad
{
    /// <summary>The day's key as the save and the board keep it: "YYYY-MM-DD".</summary>
    public static string DayOf(DateTime utc) => utc.ToUniversalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static int SeedFor(string day, string gameVersion)
    {
        var text = Encoding.UTF8.GetBytes($"kerbline daily road {day} {gameVersion}");
        return (int)(XxHash32.HashToUInt32(text) & 0x7FFFFFFF);
    }

    /// <summary>Today's road for this build of the game.</summary>
    public static int SeedFor(string day) => SeedFor(day, RunInputs.currentGameVersion);
}
