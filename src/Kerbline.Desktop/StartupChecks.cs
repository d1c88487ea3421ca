using Kerbline.Engine;

namespace Kerbline.Desktop;

/// <summary>
/// What must hold before a run starts: every file the run will write can be written, and the data folder is
/// this process's alone. A problem is one line and exit code 2, before anything was played for nothing.
/// </summary>
internal static class StartupChecks
{
    public const int badInput = 2;

    // Held for the life of the process: the lock on the data folder goes with it.
    private static DataFolderLock? _folder;

    /// <summary>The first output path of the run that cannot be written, said as the player should read it, or null.</summary>
    public static string? OutputProblem(DesktopOptions options) =>
        OutputProblem("--report", options.report) ?? OutputProblem("--screenshot", options.screenshot) ?? OutputProblem("--contact-sheet", options.contactSheet)
        ?? OutputProblem("--record", options.record);

    /// <summary>Why <paramref name="path"/> cannot take the file <paramref name="option"/> writes, or null when it can.</summary>
    public static string? OutputProblem(string option, string? path)
    {
        if (path == null) return null;
        if (string.IsNullOrWhiteSpace(path)) return $"{option} needs a file name";
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"{option} {path}: that is a folder, not a file";
            if (DurableFiles.IsSpecial(full)) return $"{option} {path}: that is a pipe or a device, not a file";
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (File.Exists(full))
            {
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
                return null;
            }
            // Made and removed again: the run writes the real file at its end.
            using (new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{option} {path} cannot be written: {e.Message}";
        }
    }

    /// <summary>
    /// Takes the data folder for this process, or a profile folder beside it when another game has it; the line
    /// that says which is logged once the log is open. Null and a message when no folder can be used.
    /// </summary>
    public static DataFolderLock? ClaimDataFolder(out string? problem)
    {
        problem = null;
        try
        {
            _folder = AppPaths.Claim();
            return _folder;
        }
        catch (IOException e)
        {
            problem = $"Data folder {e.Message}";
            return null;
        }
    }

    /// <summary>The line about a profile folder, or null when the game has the folder it asked for.</summary>
    public static string? ProfileLine(DataFolderLock folder) =>
        !folder.isLocked ? $"Data folder {folder.folder} takes no files (read-only?): playing on it, but progress will not be saved" :
        folder.profile == 1 ? null :
        $"Data folder {AppPaths.requestedPath} is in use by another Kerbline; this one plays on profile {folder.profile}, {folder.folder}, with its own save, preferences and log";

    /// <summary>Says <paramref name="problem"/> in one line and gives the exit code of bad input.</summary>
    public static int Refuse(string problem)
    {
        Log.Error(problem);
        Log.CloseFile();
        return badInput;
    }
}
