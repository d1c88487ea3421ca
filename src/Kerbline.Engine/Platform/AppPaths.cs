namespace Kerbline.Engine;

/// <summary>
/// Where the game keeps the player's files. The per-user data folder of the platform, unless the environment
/// variable <c>KERBLINE_DATA_DIR</c> or <see cref="Override"/> (the desktop's <c>--data-dir</c>) names another,
/// so tests and side-by-side copies never touch the player's own saves.
/// </summary>
public static class AppPaths
{
    public const string environmentVariable = "KERBLINE_DATA_DIR";
    public const string folderName = "Kerbline";

    private static string? _override;
    private static string? _resolved;
    private static DataFolderLock? _claim;

    /// <summary>The data folder, created on first use.</summary>
    public static string persistentDataPath
    {
        get
        {
            if (_resolved != null) return _resolved;
            if (_claim != null) return _resolved = _claim.folder;
            var dir = requestedPath;
            try { Directory.CreateDirectory(dir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Files written there will fail one by one and each failure is logged where it happens.
                Log.Error($"Data folder {dir} cannot be created: {e.Message}");
            }
            _resolved = dir;
            return dir;
        }
    }

    /// <summary>The data folder asked for (override, environment or platform default), before any profile.</summary>
    public static string requestedPath => Path.GetFullPath(_override ?? FromEnvironment() ?? PlatformDefault());

    /// <summary>
    /// Makes this process the one owner of its data folder for the rest of its life, or of a profile folder
    /// inside it when another game holds it; every file of the game goes there from now on. Raises
    /// <see cref="IOException"/> when the folder cannot be used at all.
    /// </summary>
    public static DataFolderLock Claim()
    {
        var claim = DataFolderLock.Claim(requestedPath);
        _claim?.Dispose();
        _claim = claim;
        _resolved = null;
        Prefs.Reload();
        return claim;
    }

    public static string logPath => Path.Combine(persistentDataPath, "logs", "kerbline.log");

    /// <summary>Uses <paramref name="dir"/> as the data folder from now on; null goes back to the default.</summary>
    public static void Override(string? dir)
    {
        _override = string.IsNullOrWhiteSpace(dir) ? null : dir;
        _resolved = null;
        _claim?.Dispose();
        _claim = null;
        Prefs.Reload();
    }

    public static bool isOverridden => _override != null;

    /// <summary>Resolves the folder again on next use (the environment may have changed); keeps the override.</summary>
    internal static void Reset() => _resolved = null;

    private static string? FromEnvironment()
    {
        var v = Environment.GetEnvironmentVariable(environmentVariable);
        return string.IsNullOrWhiteSpace(v) ? null : v;
    }

    private static string PlatformDefault()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), folderName);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", folderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules ignore a relative XDG_DATA_HOME.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, folderName);
        return Path.Combine(home, ".local", "share", folderName);
    }
}
