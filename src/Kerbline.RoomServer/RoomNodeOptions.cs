namespace Kerbline.RoomServer;

/// <summary>
/// What the server process is beside its transport: where its rooms are listed, how the fleet knows it, and
/// the operator's port. Read from the same "RoomServer" settings as the transport's.
/// </summary>
internal sealed class RoomNodeOptions
{
    /// <summary>
    /// Where the rooms are listed: "memory" (this server alone) or "redis://HOST:PORT", a directory shared by a
    /// fleet of servers.
    /// </summary>
    public string directory { get; set; } = "memory";
    /// <summary>The address other nodes send players to; the bind address when empty.</summary>
    public string advertiseAddress { get; set; } = "";
    /// <summary>This node's name in a fleet; a fresh one when empty.</summary>
    public string nodeId { get; set; } = "";
    /// <summary>
    /// A loopback HTTP port for operators (/health, /metrics in Prometheus' format, /status); 0 serves none.
    /// </summary>
    public int httpPort { get; set; }
}
