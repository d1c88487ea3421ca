namespace Kerbline.RoomServer;

/// <summary>
/// What the server process is beside its transport: where its rooms are listed, how the fleet knows it, and
/// the operator's port. Read from the same "RoomServer" settings as the transport's.
/// </summary>
internal sealed class RoomNodeOptions
{
    /// <summary>
    /// Where the rooms are listed: "memory" (this server alone), or a directory shared by a fleet of servers:
    /// "redis://HOST:PORT", or "redis-sentinel://HOST:PORT[,HOST:PORT…]/SERVICE" (a primary and its replicas
    /// watched by Sentinels; the client's own form "HOST:PORT,…,serviceName=SERVICE" is taken too).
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
    /// <summary>
    /// Hub shards, each on a thread and a UDP port of its own (the configured port, then the ports after it);
    /// 0: one per core the process may use, at most <see cref="Kerbline.Rooms.Net.RoomServerNode.maxDefaultShards"/>.
    /// </summary>
    public int threads { get; set; }
    /// <summary>
    /// The daily board: "none" (the default), "sqlite" (a file beside the server, <see cref="boardFile"/>) or
    /// "redis" (the fleet's directory Redis, so every node serves the same board).
    /// </summary>
    public string board { get; set; } = "none";
    public string boardFile { get; set; } = "daily-board.db";
    /// <summary>The game's executable that replays submitted runs (<c>--verify FILE --day DAY</c>); needed with a board.</summary>
    public string verifier { get; set; } = "";
    public int verifierSeconds { get; set; } = 5;
    public int verifierMemoryMiB { get; set; } = 256;
    public int verifiersAtOnce { get; set; } = 2;
}
