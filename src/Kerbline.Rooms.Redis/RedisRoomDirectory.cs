using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using StackExchange.Redis;

namespace Kerbline.Rooms.Redis;

/// <summary>
/// The room directory of a fleet of room servers, kept in Redis. Each node lists itself (address, port, load)
/// with a heartbeat and an expiry, and each of its rooms (node, seats, size, open flag) while the room lives. A
/// random join takes the oldest free seat of the whole fleet atomically; a seat on another node comes back as a
/// hand-over with a one-time ticket. A node that stops beating drops out with its rooms within the expiry.
/// </summary>
public sealed class RedisRoomDirectory : IRoomDirectory, IRoomFleet, IDisposable
{
    private readonly IDatabase _db;
    private readonly RedisDirectoryOptions _options;
    private readonly ILogger _log;
    private readonly string _p;
    private readonly Dictionary<string, int> _local = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private Timer? _beat;
    private string _address = "127.0.0.1";
    private int _port;
    private bool _disposed;
    private bool _unreachable;
    private long _localNames;

    public RedisRoomDirectory(IConnectionMultiplexer redis, RedisDirectoryOptions? options = null, ILogger? log = null)
    {
        _options = options ?? new RedisDirectoryOptions();
        if (_options.nodeId.Length == 0) _options.nodeId = "node-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));
        _db = redis.GetDatabase();
        _log = log ?? NullLogger.Instance;
        _p = _options.prefix;
    }

    public string nodeId => _options.nodeId;

    /// <summary>
    /// This node's load as the fleet sees it: the players seated in its rooms, published with every change, so a
    /// room made on another node a moment later already counts.
    /// </summary>
    public int load
    {
        get
        {
            lock (_gate) return _local.Values.Sum();
        }
    }

    /// <summary>Lists this node at the address its clients reach it on and keeps it listed until disposed.</summary>
    public void Announce(string address, int port)
    {
        _address = address;
        _port = port;
        Beat(null);
        _beat = new Timer(Beat, null, _options.heartbeat, _options.heartbeat);
        _log.LogInformation("Fleet node {Node} listed at {Address}:{Port}", nodeId, address, port);
    }

    public string NewRoomName()
    {
        try
        {
            return "room-" + _db.StringIncrement(_p + "seq").ToString(CultureInfo.InvariantCulture);
        }
        catch (RedisException e)
        {
            Unreachable(e);
            // Still unique in the fleet: no other node has this node's name.
            return nodeId + "-" + (++_localNames).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Add(in RoomListing room)
    {
        try
        {
            var key = RoomKey(room.name);
            _db.HashSet(key, [new("node", nodeId), new("seats", room.seatsTaken), new("max", room.maxSeats), new("open", room.isOpen ? 1 : 0)]);
            _db.KeyExpire(key, _options.expiry);
            _db.SetAdd(_p + "index", room.name);
            if (room.isOpen) _db.SortedSetAdd(_p + "rooms", room.name, _db.StringIncrement(_p + "order"));
            lock (_gate) _local[room.name] = room.seatsTaken;
            PublishLoad();
        }
        catch (RedisException e)
        {
            Unreachable(e);
        }
    }

    public void Update(in RoomListing room)
    {
        try
        {
            var key = RoomKey(room.name);
            _db.HashSet(key, [new("seats", room.seatsTaken), new("open", room.isOpen ? 1 : 0)]);
            // A closed room never takes anyone again: it leaves the list that seats are drawn from.
            if (!room.isOpen) _db.SortedSetRemove(_p + "rooms", room.name);
            lock (_gate)
            {
                if (_local.ContainsKey(room.name)) _local[room.name] = room.seatsTaken;
            }
            PublishLoad();
        }
        catch (RedisException e)
        {
            Unreachable(e);
        }
    }

    public void Remove(string name)
    {
        try
        {
            _db.KeyDelete([RoomKey(name), _p + "held:" + name]);
            _db.SortedSetRemove(_p + "rooms", name);
            _db.SetRemove(_p + "index", name);
            lock (_gate) _local.Remove(name);
            PublishLoad();
        }
        catch (RedisException e)
        {
            Unreachable(e);
        }
    }

    public bool TryTakeSeat(out string roomName) => TryTakeSeatAnywhere(out roomName, out _);

    public void ReleaseSeat(string roomName)
    {
        try
        {
            if (_db.HashDecrement(RoomKey(roomName), "seats") < 0) _db.HashSet(RoomKey(roomName), "seats", 0);
        }
        catch (RedisException e)
        {
            Unreachable(e);
        }
    }

    public void List(List<RoomListing> into)
    {
        try
        {
            foreach (var name in _db.SetMembers(_p + "index"))
            {
                var v = _db.HashGet(RoomKey(name!), ["seats", "max", "open"]);
                if (v[0].IsNull)
                {
                    // Its node is gone and the room has expired with it.
                    _db.SetRemove(_p + "index", name);
                    continue;
                }
                into.Add(new RoomListing(name!, (int)v[0], (int)v[1], (int)v[2] == 1));
            }
        }
        catch (RedisException e)
        {
            Unreachable(e);
        }
    }

    /// <summary>The node of each listed room, by room name (for the status page).</summary>
    public string? NodeOf(string roomName) => _db.HashGet(RoomKey(roomName), "node");

    /// <summary>Every live node of the fleet with its address and load.</summary>
    public List<(string id, string address, int port, int load)> Nodes()
    {
        var nodes = new List<(string, string, int, int)>();
        foreach (var id in _db.SetMembers(_p + "nodes"))
        {
            var v = _db.HashGet(_p + "node:" + id, ["address", "port", "load"]);
            if (v[0].IsNull)
            {
                _db.SetRemove(_p + "nodes", id);
                continue;
            }
            nodes.Add((id!, v[0]!, (int)v[1], (int)v[2]));
        }
        return nodes;
    }

    public bool TryTakeSeatAnywhere(out string roomName, out RoomHandOver? handOver)
    {
        roomName = "";
        handOver = null;
        try
        {
            var ticket = NewTicket();
            var result = _db.ScriptEvaluate(RedisScripts.takeSeat, values:
                [_p, nodeId, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), (long)_options.ticketLifetime.TotalMilliseconds, ticket]);
            if (result.IsNull) return false;
            var parts = (RedisResult[])result!;
            roomName = (string)parts[0]!;
            if (parts.Length > 2) handOver = new RoomHandOver((string)parts[2]!, (int)parts[3], ticket);
            return true;
        }
        catch (RedisException e)
        {
            Unreachable(e);
            return false;
        }
    }

    public bool TryCreateElsewhere(int maxPlayers, out RoomHandOver handOver)
    {
        handOver = default;
        try
        {
            var mine = load;
            (string id, string address, int port, int load)? best = null;
            foreach (var n in Nodes())
            {
                if (n.id != nodeId && n.load < mine && (best == null || n.load < best.Value.load)) best = n;
            }
            if (best is not { } b) return false;
            var ticket = NewTicket();
            _db.StringSet(_p + "ticket:" + ticket, "create|" + b.id + "|" + maxPlayers.ToString(CultureInfo.InvariantCulture), _options.ticketLifetime);
            handOver = new RoomHandOver(b.address, b.port, ticket);
            return true;
        }
        catch (RedisException e)
        {
            Unreachable(e);
            return false;
        }
    }

    public bool TryRedeem(string ticket, out string roomName, out int maxPlayers)
    {
        roomName = "";
        maxPlayers = 0;
        try
        {
            if (ticket.Length == 0) return false;
            var result = _db.ScriptEvaluate(RedisScripts.redeem, values: [_p, nodeId, ticket]);
            if (result.IsNull) return false;
            var parts = (RedisResult[])result!;
            roomName = (string)parts[0]!;
            maxPlayers = int.TryParse((string?)parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) ? m : 0;
            return true;
        }
        catch (RedisException e)
        {
            Unreachable(e);
            return false;
        }
    }

    public void CancelTicket(string ticket)
    {
        try
        {
            if (ticket.Length > 0) _db.ScriptEvaluate(RedisScripts.cancel, values: [_p, ticket]);
        }
        catch (RedisException e)
        {
            Unreachable(e);
        }
    }

    public TimeSpan ticketLifetime => _options.ticketLifetime;

    /// <summary>A node stopped on purpose takes itself and its rooms out at once instead of waiting to expire.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _beat?.Dispose();
        string[] rooms;
        lock (_gate) rooms = [.. _local.Keys];
        try
        {
            foreach (var name in rooms) Remove(name);
            _db.KeyDelete(_p + "node:" + nodeId);
            _db.SetRemove(_p + "nodes", nodeId);
        }
        catch (RedisException e)
        {
            _log.LogWarning("Fleet node {Node} could not take itself out of the directory: {Message}", nodeId, e.Message);
        }
    }

    private void Beat(object? _)
    {
        if (_disposed) return;
        try
        {
            var key = _p + "node:" + nodeId;
            _db.HashSet(key, [new("address", _address), new("port", _port), new("load", load)]);
            _db.KeyExpire(key, _options.expiry);
            _db.SetAdd(_p + "nodes", nodeId);
            string[] rooms;
            lock (_gate) rooms = [.. _local.Keys];
            foreach (var name in rooms) _db.KeyExpire(RoomKey(name), _options.expiry);
            if (_unreachable) _log.LogInformation("Fleet directory answers again");
            _unreachable = false;
        }
        catch (Exception e) when (e is RedisException or ObjectDisposedException)
        {
            // Redis away for a moment: the node drops out after the expiry and comes back with the next beat that
            // lands. A beat after the connection was closed has nothing left to do.
            if (e is RedisException) _log.LogWarning("Fleet heartbeat of {Node} failed: {Message}", nodeId, e.Message);
        }
    }

    private string RoomKey(string name) => _p + "room:" + name;

    private void PublishLoad()
    {
        if (_port != 0) _db.HashSet(_p + "node:" + nodeId, "load", load);
    }

    // Matchmaking goes on as well as it can without the directory: this node's players keep their rooms, and a
    // join that needs the directory fails as a join with no open room does. Said once until Redis answers again.
    private void Unreachable(RedisException e)
    {
        if (_unreachable) return;
        _unreachable = true;
        _log.LogError("Fleet directory unreachable ({Message}); joins fail until it answers", e.Message);
    }

    private static string NewTicket() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
}
