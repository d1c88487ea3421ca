using Kerbline.Core;
using Kerbline.Engine;

/// <summary>
/// Reads the save of each data folder as the game does and prints one line per folder: how it read and its
/// coins. Exit code 1 when a save is there but is not whole (the kill script counts those).
/// </summary>
internal static class SaveCheck
{
    public static int Run(IEnumerable<string> folders)
    {
        Log.minimumLevel = LogLevel.Error;
        var bad = 0;
        foreach (var folder in folders)
        {
            var save = ClassSerializer.Load(folder, SavedData.dataFileName, out var outcome);
            var whole = outcome is SaveLoadOutcome.Read or SaveLoadOutcome.Missing;
            if (!whole) bad++;
            Console.WriteLine($"{folder} {outcome} {save?.playersData.coins ?? 0}");
        }
        return bad == 0 ? 0 : 1;
    }
}
