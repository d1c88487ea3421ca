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
        ["--resume-grace"] = "RoomServer:resumeGraceSeconds",
    };
}
