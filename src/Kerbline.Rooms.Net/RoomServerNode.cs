using System.Globalization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Kerbline.Rooms.Net;

/// <summary>
/// A room server that uses several cores: hub shards, each a <see cref="RoomServerHost"/> with its own thread,
/// socket and port, every room whole within one shard. Clients connect to the first shard's port (the one
/// configured); a seat, a code or a new room on another shard is handed over to that shard's port with a
/// ticket, as between the nodes of a fleet, through the directory they share. The process's caps hold for all
/// shards together, and what it shows of itself (counts, rooms, figures) is their sum.
/// </summary>
public sealed class RoomServerNode : IDisposable
{
    /// <summary>
    /// The shards a node runs unless told: one per core the process may use, up to this. Past it a shard adds a
    /// socket, a thread and a hand-over for a newcomer, while the kernel's send path, which a shard leaves to the
    /// kernel, and the clients' own cores are what a bigger machine is short of.
    /// </summary>
    public const int maxDefaultShards = 8;
    public const int maxShards = 64;

    private readonly RoomServerHost[] _shards;
    // Read by the fleet's heartbeat every second; made again only when Start replaced a shard.
    private RelayDelay[] _relayDelays;
    private readonly RoomServerOptions _options;
    private readonly ILogger _log;
    private readonly IRoomDirectory?[] _directories;
    private readonly IDailyBoardDesk? _board;
    private readonly HubTally? _tally;
    private bool _started;

    /// <summary>The cores this process may run on (Linux honours its affinity mask), at most <see cref="maxDefaultShards"/>.</summary>
    public static int defaultShards => Math.Clamp(Environment.ProcessorCount, 1, maxDefaultShards);

    /// <param name="directories">Each shard's directory; by default one shared in memory (none of its own for a single shard).</param>
    /// <param name="handOverAddress">Where players are sent to another shard: the advertised address, else the bind address.</param>
    public RoomServerNode(RoomServerOptions options, int shards, ILogger? log = null, Func<int, IRoomDirectory?>? directories = null,
        IDailyBoardDesk? board = null, string? handOverAddress = null)
    {
        if (shards is < 1 or > maxShards) throw new ArgumentOutOfRangeException(nameof(shards), shards, $"a node runs 1 to {maxShards} shards");
        _options = options;
        _log = log ?? NullLogger.Instance;
        _board = board;
        if (directories == null && shards > 1)
        {
            shared = new ShardDirectory(shards, string.IsNullOrEmpty(handOverAddress) ? options.bindAddress : handOverAddress);
            directories = i => shared[i];
        }
        _directories = new IRoomDirectory?[shards];
        for (var i = 0; i < shards; i++) _directories[i] = directories?.Invoke(i);
        _tally = shards > 1 ? new HubTally() : null;
        _shards = new RoomServerHost[shards];
        for (var i = 0; i < shards; i++) _shards[i] = Shard(i, i == 0 ? options : options.WithPort(PortOf(i)));
        _relayDelays = _shards.Select(s => s.relayDelay).ToArray();
    }

    // The ports after the configured one, when it is fixed; any free one when it is 0.
    private int PortOf(int shard) => _options.port == 0 || _options.port + shard > 65535 ? 0 : _options.port + shard;

    private RoomServerHost Shard(int i, RoomServerOptions options) =>
        new(options, _log, _directories[i], _board, _tally, metered: false, "room shard " + i.ToString(CultureInfo.InvariantCulture));

    /// <summary>The directory the shards share when none was given; null with one shard or given directories.</summary>
    public ShardDirectory? shared { get; }

    public IReadOnlyList<RoomServerHost> shards => _shards;
    /// <summary>The port clients connect to: the first shard's.</summary>
    public int port => _shards[0].port;
    public RoomServerMetrics? metrics { get; private set; }

    /// <summary>
    /// Binds every shard's socket and starts its thread: the first on the configured port, the others on the ports
    /// after it (any free one when that is taken, or when the configured port is 0). False when the first cannot bind.
    /// </summary>
    public bool Start()
    {
        if (_started) return true;
        if (!_shards[0].Start()) return false;
        shared?.SetPort(0, _shards[0].port);
        for (var i = 1; i < _shards.Length; i++)
        {
            var wanted = PortOf(i);
            var bound = _shards[i].Start();
            if (!bound && wanted != 0)
            {
                _log.LogWarning("Shard {Shard}: port {Port} is taken, a free one is used instead", i, wanted);
                _shards[i].Dispose();
                _shards[i] = Shard(i, _options.WithPort(0));
                bound = _shards[i].Start();
            }
            if (!bound)
            {
                _log.LogError("Room server not started: shard {Shard} could not bind a port", i);
                for (var j = 0; j < i; j++) _shards[j].Stop(TimeSpan.FromSeconds(2));
                return false;
            }
            shared?.SetPort(i, _shards[i].port);
        }
        _started = true;
        metrics = new RoomServerMetrics(_shards.Select(s => s.server).ToArray());
        _relayDelays = _shards.Select(s => s.relayDelay).ToArray();
        if (_shards.Length > 1)
            _log.LogInformation("Room server runs {Shards} hub shards on ports {Ports}; clients connect to {Port}", _shards.Length,
                string.Join(", ", _shards.Select(s => s.port.ToString(CultureInfo.InvariantCulture))), port);
        return true;
    }

    public bool isRunning => _started && _shards.All(s => s.isRunning);
    public int clientCount => _shards.Sum(s => s.clientCount);
    public int playerCount => _shards.Sum(s => s.playerCount);

    /// <summary>Every shard's rooms as its thread last published them. Read from any thread.</summary>
    public IReadOnlyList<RoomListing> rooms
    {
        get
        {
            if (_shards.Length == 1) return _shards[0].rooms;
            var all = new List<RoomListing>();
            foreach (var s in _shards) all.AddRange(s.rooms);
            return all;
        }
    }

    /// <summary>The shards' totals added up now. Read from any thread.</summary>
    public RoomHubCounters counters
    {
        get
        {
            var sum = new RoomHubCounters();
            foreach (var s in _shards)
            {
                var c = s.counters;
                sum.messagesIn += Volatile.Read(ref c.messagesIn);
                sum.messagesOut += Volatile.Read(ref c.messagesOut);
                sum.bytesIn += Volatile.Read(ref c.bytesIn);
                sum.bytesOut += Volatile.Read(ref c.bytesOut);
                sum.handOvers += Volatile.Read(ref c.handOvers);
                sum.rejects += Volatile.Read(ref c.rejects);
                sum.dropped += Volatile.Read(ref c.dropped);
                sum.roomsCreated += Volatile.Read(ref c.roomsCreated);
                sum.seatsHeld += Volatile.Read(ref c.seatsHeld);
                sum.resumes += Volatile.Read(ref c.resumes);
                sum.claimsRefused += Volatile.Read(ref c.claimsRefused);
                sum.roomsRebuilt += Volatile.Read(ref c.roomsRebuilt);
                sum.codeRefusals += Volatile.Read(ref c.codeRefusals);
            }
            return sum;
        }
    }

    /// <summary>The delay under which the fraction <paramref name="p"/> of all shards' messages stayed, in milliseconds.</summary>
    public double RelayDelayPercentile(double p) => RelayDelay.Percentile(_relayDelays, p);

    /// <summary>Tells every client of every shard, all shards at once, and waits for their threads.</summary>
    public bool Stop(TimeSpan timeout, string reason = "the server is stopping")
    {
        foreach (var s in _shards) s.BeginStop(reason);
        var ended = true;
        foreach (var s in _shards) ended &= s.EndStop(timeout);
        return ended;
    }

    public void Dispose()
    {
        Stop(TimeSpan.FromSeconds(2));
        foreach (var s in _shards) s.Dispose();
        metrics?.Dispose();
    }
}
