namespace Kerbline.Rooms;

/// <summary>What a hub accepts: who may connect, how much, and which methods may be called remotely.</summary>
public sealed record RoomHubOptions
{
    /// <summary>The game version every client must send ("1" for this game).</summary>
    public string gameVersion { get; init; } = "1";
    public string appId { get; init; } = "kerbline";
    public RoomLimits limits { get; init; } = RoomLimits.standard;
    public RemoteMethods remoteMethods { get; init; } = RemoteMethods.race;
    public int maxClients { get; init; } = 4096;
    public int maxRooms { get; init; } = 2048;
    /// <summary>
    /// Messages one client may send per second, with as many again allowed in a burst; 0 for no limit (the
    /// in-process hub of tests, which steps frames faster than real time). A race sends about 12 a second.
    /// </summary>
    public int maxMessagesPerSecond { get; init; }
    /// <summary>
    /// How long a seat whose connection dropped waits for its player to claim it back; zero lets it go at once,
    /// as a deliberate leave always does.
    /// </summary>
    public TimeSpan resumeGrace { get; init; } = TimeSpan.FromSeconds(20);
    /// <summary>The hub's clock for grace windows, so tests step time instead of waiting for it.</summary>
    public TimeProvider clock { get; init; } = TimeProvider.System;
}
