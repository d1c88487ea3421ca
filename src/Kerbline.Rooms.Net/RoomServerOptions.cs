namespace Kerbline.Rooms.Net;

/// <summary>
/// How a room server runs its hub over UDP: the socket, the loop and the hub's limits. The server process binds
/// it from its settings; what makes the process a node of a fleet is the process's own.
/// </summary>
public sealed class RoomServerOptions
{
    public const int defaultPort = 7755;

    /// <summary>Loopback unless a group's host opens it on purpose.</summary>
    public string bindAddress { get; set; } = "127.0.0.1";
    /// <summary>0 picks a free port (tests).</summary>
    public int port { get; set; } = defaultPort;
    public string appId { get; set; } = RoomProtocol.defaultAppId;
    public string gameVersion { get; set; } = RoomProtocol.defaultGameVersion;
    /// <summary>
    /// The game's remotely callable methods, separated by commas. The default is the racing game's: its car's
    /// respawn, crash and boost.
    /// </summary>
    public string remoteMethods { get; set; } = defaultRemoteMethods;
    public const string defaultRemoteMethods = "RespawnAt,Crash,OnBoost";
    /// <summary>
    /// Which instantiation value (from 0) must be the creator's actor number; -1 for none. The default is the
    /// racing game's: a car's sixth value names its driver.
    /// </summary>
    public int ownerValue { get; set; } = defaultOwnerValue;
    public const int defaultOwnerValue = 5;
    public int maxClients { get; set; } = 4096;
    public int maxRooms { get; set; } = 2048;
    /// <summary>Per client, with a burst of as many again; a race sends about 12 a second, a headless bot running faster than real time more. 0 for no limit.</summary>
    public int maxMessagesPerSecond { get; set; } = 600;
    /// <summary>Room joins and creations per client per second, twice as many in a burst; 0 for no limit.</summary>
    public int maxJoinsPerSecond { get; set; } = 2;
    /// <summary>Connections at once from one address (a household behind one router has a few); 0 for no limit.</summary>
    public int maxConnectionsPerAddress { get; set; } = 64;
    /// <summary>Seats on other nodes of a fleet held at once for one address's players; 0 for no limit.</summary>
    public int maxReservationsPerAddress { get; set; } = 16;
    /// <summary>LiteNetLib's own pool of 1,000 runs dry under load and then allocates per packet.</summary>
    public int packetPoolSize { get; set; } = 16384;
    /// <summary>Reliable messages waiting for one client's acknowledgement before it is dropped as too far behind.</summary>
    public int maxReliableBacklog { get; set; } = 512;
    /// <summary>Datagrams read per loop turn, so sending and timeouts keep their turn under a flood.</summary>
    public int maxPacketsPerTurn { get; set; } = 4096;
    public int disconnectTimeoutMs { get; set; } = 5000;
    /// <summary>
    /// How long the loop keeps looking for datagrams after the last one before it sleeps on its socket; 0 sleeps
    /// at once. A sleep ends the moment a datagram arrives, so spinning buys only the wake-up's few microseconds
    /// for a whole core's worth of work.
    /// </summary>
    public int idleSpinMicroseconds { get; set; }
    /// <summary>
    /// "manual": the socket is read on the server's own thread (LiteNetLib's manual mode), so nothing queues up
    /// beyond the kernel's socket buffer. "library": LiteNetLib's receive and logic threads, kept only to be
    /// measured against (bench/README.md): its event queue has no bound.
    /// </summary>
    public string threading { get; set; } = "manual";
    public RoomLimits limits { get; set; } = RoomLimits.standard;
    /// <summary>Spectators one room takes at once.</summary>
    public int maxSpectatorsPerRoom { get; set; } = 8;
    /// <summary>Room codes one connection may try per minute; with the per-address cap, what keeps codes from being guessed.</summary>
    public int codeTriesPerMinute { get; set; } = 10;
    /// <summary>Room codes all connections from one address may try per minute together.</summary>
    public int codeTriesPerMinutePerAddress { get; set; } = 30;
    /// <summary>Seconds a seat whose connection dropped waits for its player's claim; 0 lets it go at once.</summary>
    public double resumeGraceSeconds { get; set; } = 20;

    /// <summary>The same settings on another port (a node's other shards).</summary>
    public RoomServerOptions WithPort(int port)
    {
        var copy = (RoomServerOptions)MemberwiseClone();
        copy.port = port;
        return copy;
    }

    /// <summary>The hub's share of these settings; a method name the wire cannot carry stops the server here.</summary>
    public RoomHubOptions ToHubOptions() => new()
    {
        appId = appId,
        gameVersion = gameVersion,
        limits = limits,
        remoteMethods = ParseRemoteMethods(),
        ownerValue = ownerValue,
        maxClients = maxClients,
        maxRooms = maxRooms,
        maxMessagesPerSecond = maxMessagesPerSecond,
        maxJoinsPerSecond = maxJoinsPerSecond,
        maxReservationsPerAddress = maxReservationsPerAddress,
        maxSpectatorsPerRoom = maxSpectatorsPerRoom,
        codeTriesPerMinute = codeTriesPerMinute,
        codeTriesPerMinutePerAddress = codeTriesPerMinutePerAddress,
        resumeGrace = TimeSpan.FromSeconds(Math.Max(0, resumeGraceSeconds)),
    };

    private RemoteMethods ParseRemoteMethods()
    {
        try
        {
            return RemoteMethods.Parse(remoteMethods);
        }
        catch (ArgumentException)
        {
            throw new InvalidOperationException(
                $"remoteMethods: '{remoteMethods}' holds a name that is empty or longer than {RoomProtocol.maxStringBytes} bytes");
        }
    }
}
