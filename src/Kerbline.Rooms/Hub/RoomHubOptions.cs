namespace Kerbline.Rooms;

/// <summary>What a hub accepts: who may connect, how much, and the game's own rules for its objects.</summary>
public sealed record RoomHubOptions
{
    /// <summary>The game version every client must send.</summary>
    public string gameVersion { get; init; } = RoomProtocol.defaultGameVersion;
    public string appId { get; init; } = RoomProtocol.defaultAppId;
    public RoomLimits limits { get; init; } = RoomLimits.standard;
    /// <summary>The methods the game registered; a call of any other is a broken rule.</summary>
    public RemoteMethods remoteMethods { get; init; } = RemoteMethods.none;
    /// <summary>
    /// Which instantiation value must be the creator's actor number, so a copy never follows a stranger, or
    /// <see cref="noOwnerValue"/>. Data too short to hold it is not checked.
    /// </summary>
    public int ownerValue { get; init; } = noOwnerValue;
    public const int noOwnerValue = -1;
    public int maxClients { get; init; } = 4096;
    public int maxRooms { get; init; } = 2048;
    /// <summary>
    /// Where several hubs of one process count their clients and rooms together, so <see cref="maxClients"/> and
    /// <see cref="maxRooms"/> hold for the whole process; null: the hub counts its own.
    /// </summary>
    public HubTally? tally { get; init; }
    /// <summary>
    /// Messages one client may send per second, with as many again allowed in a burst; 0 for no limit (the
    /// in-process hub of tests, which steps frames faster than real time). A race sends about 12 a second.
    /// </summary>
    public int maxMessagesPerSecond { get; init; }
    /// <summary>
    /// Room joins and creations (random, by ticket, new rooms) one client may ask for per second, with twice as
    /// many in a burst; 0 for no limit. Each may hold a seat somewhere, so far fewer than messages.
    /// </summary>
    public int maxJoinsPerSecond { get; init; }
    /// <summary>
    /// Seats on other nodes held at once for players from one address (each by a ticket until it is used or
    /// expires); 0 for no limit. One connection holds one at most whatever this says.
    /// </summary>
    public int maxReservationsPerAddress { get; init; }
    /// <summary>
    /// How long a seat whose connection dropped waits for its player to claim it back; zero lets it go at once,
    /// as a deliberate leave always does.
    /// </summary>
    public TimeSpan resumeGrace { get; init; } = TimeSpan.FromSeconds(20);
    /// <summary>The daily board the hub hands runs and questions to; none on a server that keeps no board.</summary>
    public IDailyBoardDesk? board { get; init; }
    /// <summary>Spectators one room takes at once.</summary>
    public int maxSpectatorsPerRoom { get; init; } = 8;
    /// <summary>
    /// Codes one connection may try per minute, as many at once. With the per-address cap this keeps a guesser to
    /// a sliver of the code space a day: at 30 a minute, one machine needs two years to try every code.
    /// </summary>
    public int codeTriesPerMinute { get; init; } = 10;
    /// <summary>Codes all connections from one address may try per minute together, as many at once.</summary>
    public int codeTriesPerMinutePerAddress { get; init; } = 30;
    /// <summary>The hub's clock for grace windows and code tries, so tests step time instead of waiting for it.</summary>
    public TimeProvider clock { get; init; } = TimeProvider.System;
}
