namespace Kerbline.RoomServer;

/// <summary>The short command-line names of the settings most often changed.</summary>
internal static class ServerCommandLine
{
    public static readonly Dictionary<string, string> switches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["--port"] = "RoomServer:port",
        ["--bind"] = "RoomServer:bindAddress",
        ["--app-id"] = "RoomServer:appId",
        ["--remote-methods"] = "RoomServer:remoteMethods",
        ["--owner-value"] = "RoomServer:ownerValue",
        ["--max-clients"] = "RoomServer:maxClients",
        ["--max-rooms"] = "RoomServer:maxRooms",
        ["--directory"] = "RoomServer:directory",
        ["--advertise"] = "RoomServer:advertiseAddress",
        ["--node-id"] = "RoomServer:nodeId",
        ["--http-port"] = "RoomServer:httpPort",
        ["--threads"] = "RoomServer:threads",
        ["--resume-grace"] = "RoomServer:resumeGraceSeconds",
        ["--settings"] = settingsKey,
    };

    /// <summary>Where a settings file given on the command line lands in the configuration (outside the server's section).</summary>
    public const string settingsKey = "settingsFile";

    /// <summary>The file of <c>--settings FILE</c> (or <c>--settings=FILE</c>), read over appsettings.json; null without one.</summary>
    public static string? SettingsFile(string[] args)
    {
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i].Equals("--settings", StringComparison.OrdinalIgnoreCase) && i + 1 < args.Length) return args[i + 1];
            if (args[i].StartsWith("--settings=", StringComparison.OrdinalIgnoreCase)) return args[i]["--settings=".Length..];
        }
        return null;
    }
}
