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
/// <remarks>
/// The hub calls in from its own thread in the middle of a turn. Only the steps that decide a seat (taking one,
/// spending a ticket, sending a new room elsewhere) wait for Redis, one script each; every report is sent on
/// without waiting (Redis keeps one connection's commands in order, so a later seat-taking step sees them), and
/// room names come from numbers reserved ahead. The heartbeat and the fleet view are the timer's.
///
/// The node is the truth about its own rooms; Redis is a copy of it. When the copy may have lost writes (a lost
/// connection, a replica promoted by Sentinels that had not received the primary's last writes, a Redis started
/// again empty) the next beat that lands lists every room again with its true seats, takes out what this node no
/// longer holds, and gives back the reservations of tickets it spent meanwhile. Names reserved before such a loss
/// are dropped unused, since another node may be handed the same numbers by a primary that never saw them.
/// </remarks>
public sealed partial class RedisRoomDirectory : IRoomDirectory, IRoomFleet, IDisposable
{
    private const int namesReserved = 64;
    private const CommandFlags noWait = CommandFlags.FireAndForget;
    private readonly IDatabase _db;
    private readonly RedisDirectoryOptions _options;
    private readonly ILogger _log;
    private readonly string _p;
    private readonly IConnectionMultiplexer _redis;
    private readonly Dictionary<string, RoomListing> _local = new(StringComparer.Ordinal);
    /// <summary>The codes of this node's private rooms, by room name: they live and expire with their rooms.</summary>
    private readonly Dictionary<string, string> _codes = new(StringComparer.Ordinal);
    // Tickets this node spent lately, with their rooms: a primary promoted after the spending may still hold them.
    private readonly Queue<(string ticket, string room, long until)> _spent = new();
    private readonly Queue<long> _names = new(namesReserved * 2);
    private readonly Lock _gate = new();
    private Timer? _beat;
    private string _address = "127.0.0.1";
    private int _port;
    private volatile bool _disposed;
    // 1 from the first failure until a heartbeat lands again: the log says each change once.
    private int _down;
    private bool _reserving;
    private int _beating;
    private long _localNames;
    private long _reservedUpTo;
    private int _namesEpoch;
    private int _stale;
    private long _listedAt;
    private bool _listedOnce;
    private FleetView _view = FleetView.empty;

    public RedisRoomDirectory(IConnectionMultiplexer redis, RedisDirectoryOptions? options = null, ILogger? log = null)
    {
        _options = options ?? new RedisDirectoryOptions();
        if (_options.nodeId.Length == 0) _options.nodeId = "node-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));
        _redis = redis;
        _db = redis.GetDatabase();
        _log = log ?? NullLogger.Instance;
        _p = _options.prefix;
        redis.ConnectionFailed += OnConnectionFailed;
        redis.ConnectionRestored += OnConnectionRestored;
        redis.ConfigurationChanged += OnConfigurationChanged;
    }

    public string nodeId => _options.nodeId;

    /// <summary>This node's figures, published with each heartbeat when set (read on the heartbeat's thread).</summary>
    public Func<NodeFigures>? figures { get; set; }

    private static long Long(RedisValue v) => v.TryParse(out long n) ? n : 0;

    /// <summary>
    /// This node's load as the fleet sees it: the players seated in its rooms, published with every change, so a
    /// room made on another node a moment later already counts.
    /// </summary>
    public int load
    {
        get
        {
            lock (_gate)
            {
                var seated = 0;
                foreach (var room in _local.Values) seated += room.seatsTaken;
                return seated;
            }
        }
    }

    /// <summary>The fleet as the last heartbeat read it, when the options ask for it. Read from any thread.</summary>
    public FleetView view => Volatile.Read(ref _view);

    /// <summary>
    /// Lists this node at the address its clients reach it on and keeps it listed until disposed. Called before
    /// the hub runs: it waits for Redis once, and reserves the first room names.
    /// </summary>
    public void Announce(string address, int port)
    {
        _address = address;
        _port = port;
        Beat(null);
        try
        {
            var last = (long)_db.ScriptEvaluate(RedisScripts.reserve, values: [_p, namesReserved, 0]);
            lock (_gate) Reserved(last);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Unreachable(e);
        }
        _beat = new Timer(Beat, null, _options.heartbeat, _options.heartbeat);
        _log.LogInformation("Fleet node {Node} listed at {Address}:{Port}", nodeId, address, port);
    }

    public string NewRoomName()
    {
        long n;
        lock (_gate)
        {
            if (_names.Count < namesReserved / 2) ReserveNames();
            if (!_names.TryDequeue(out n)) n = 0;
        }
        // Still unique in the fleet without Redis: no other node has this node's name.
        return n > 0 ? "room-" + n.ToString(CultureInfo.InvariantCulture) : nodeId + "-" + (++_localNames).ToString(CultureInfo.InvariantCulture);
    }

    public void Add(in RoomListing room)
    {
        try
        {
            // Sent under the gate, so a listing again of every room never overtakes a newer report of one.
            lock (_gate)
            {
                _local[room.name] = room;
                SendListing(room);
                PublishLoad();
            }
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Unreachable(e);
        }
    }

    public void Update(in RoomListing room)
    {
        try
        {
            lock (_gate)
            {
                if (_local.ContainsKey(room.name)) _local[room.name] = room;
                _db.HashSet(RoomKey(room.name), [new("seats", room.seatsTaken), new("open", room.isOpen ? 1 : 0), new("racing", room.isRacing ? 1 : 0)], noWait);
                // A closed room never takes anyone again: it leaves the list that seats are drawn from.
                if (!room.isOpen) _db.SortedSetRemove(_p + "rooms", room.name, noWait);
                PublishLoad();
            }
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Unreachable(e);
        }
    }

    public void Remove(string name)
    {
        try
        {
            lock (_gate)
            {
                _local.Remove(name);
                // A code outlives its room for a while as 'gone', so that nobody else is given it meanwhile.
                if (_codes.Remove(name, out var code)) _db.StringSet(CodeKey(code), "", _options.codeMemory, flags: noWait);
                _db.KeyDelete([RoomKey(name), _p + "held:" + name, RebuildKey(name)], noWait);
                _db.SortedSetRemove(_p + "rooms", name, noWait);
                _db.SetRemove(_p + "index", name, noWait);
                PublishLoad();
            }
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Unreachable(e);
        }
    }

    public bool TryTakeSeat(out string roomName) => TryTakeSeatAnywhere(out roomName, out _);

    public bool TryClaimCode(string code, string roomName)
    {
        try
        {
            // A room made again (its node gone) claims the code it had: still its own while the old key lives.
            if (!_db.StringSet(CodeKey(code), roomName, _options.expiry, When.NotExists) && _db.StringGet(CodeKey(code)) != roomName) return false;
            lock (_gate) _codes[roomName] = code;
            return true;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Unreachable(e);
            return false;
        }
    }

    public CodeRefusal FindByCode(string code, bool watch, out string roomName, out RoomHandOver? handOver)
    {
        roomName = "";
        handOver = null;
        try
        {
            var ticket = NewTicket();
            var parts = (RedisResult[])_db.ScriptEvaluate(RedisScripts.findCode, values:
                [_p, nodeId, code, watch ? 1 : 0, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), (long)_options.ticketLifetime.TotalMilliseconds, ticket])!;
            switch ((string?)parts[0])
            {
                case "here":
                    roomName = (string)parts[1]!;
                    return CodeRefusal.NONE;
                case "there":
                    roomName = (string)parts[1]!;
                    handOver = new RoomHandOver((string)parts[2]!, (int)parts[3], ticket);
                    return CodeRefusal.NONE;
                case "gone": return CodeRefusal.ROOM_GONE;
                case "full": return CodeRefusal.ROOM_FULL;
                case "closed": return CodeRefusal.ROOM_CLOSED;
                case "racing": return CodeRefusal.ROOM_RACING;
                default: return CodeRefusal.WRONG_CODE;
            }
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Unreachable(e);
            return CodeRefusal.UNAVAILABLE;
        }
    }

    public void ReleaseSeat(string roomName)
    {
        try
        {
            _db.ScriptEvaluate(RedisScripts.release, keys: [RoomKey(roomName)], flags: noWait);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Unreachable(e);
        }
    }

    public void List(List<RoomListing> into)
    {
        try
        {
            foreach (var (room, _) in ReadRooms()) into.Add(room);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Unreachable(e);
        }
    }

    /// <summary>The node that holds a listed room; null when it is not listed or Redis does not answer.</summary>
    public string? NodeOf(string roomName)
    {
        try
        {
            return _db.HashGet(RoomKey(roomName), "node");
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Unreachable(e);
            return null;
        }
    }

    /// <summary>Every live node of the fleet with its address and load; none when Redis does not answer.</summary>
    public List<FleetNode> Nodes()
    {
        var nodes = new List<FleetNode>();
        try
        {
            foreach (var id in _db.SetMembers(_p + "nodes"))
            {
                var v = _db.HashGet(_p + "node:" + id, ["address", "port", "load", "beat", "in", "out", "p99", "rooms"]);
                if (v[0].IsNull)
                {
                    _db.SetRemove(_p + "nodes", id, noWait);
                    continue;
                }
                var figures = new NodeFigures(Long(v[4]), Long(v[5]), v[6].TryParse(out double p99) ? p99 : 0, (int)Long(v[7]));
                nodes.Add(new FleetNode(id!, v[0]!, (int)v[1], (int)v[2], Long(v[3]), figures));
            }
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Unreachable(e);
            nodes.Clear();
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
        catch (Exception e) when (e is RedisException or TimeoutException)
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
            var ticket = NewTicket();
            var result = _db.ScriptEvaluate(RedisScripts.createElsewhere, values:
                [_p, nodeId, load, ticket, (long)_options.ticketLifetime.TotalMilliseconds, maxPlayers]);
            if (result.IsNull) return false;
            var parts = (RedisResult[])result!;
            handOver = new RoomHandOver((string)parts[0]!, (int)parts[1], ticket);
            return true;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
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
            lock (_gate)
            {
                var now = Environment.TickCount64;
                while (_spent.TryPeek(out var old) && old.until < now) _spent.Dequeue();
                _spent.Enqueue((ticket, roomName, now + (long)_options.ticketLifetime.TotalMilliseconds));
            }
            maxPlayers = int.TryParse((string?)parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) ? m : 0;
            return true;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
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
        catch (Exception e) when (e is RedisException or TimeoutException)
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
        _redis.ConnectionFailed -= OnConnectionFailed;
        _redis.ConnectionRestored -= OnConnectionRestored;
        _redis.ConfigurationChanged -= OnConfigurationChanged;
        _beat?.Dispose();
        string[] rooms;
        lock (_gate) rooms = [.. _local.Keys];
        try
        {
            foreach (var name in rooms) Remove(name);
            // Waited for, so the rooms sent on before it are gone too when this returns.
            _db.KeyDelete(_p + "node:" + nodeId);
            _db.SetRemove(_p + "nodes", nodeId);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            _log.LogWarning("Fleet node {Node} could not take itself out of the directory: {Message}", nodeId, e.Message);
        }
    }

    private void Beat(object? _)
    {
        // A beat slower than the period is not joined by the next one.
        if (_disposed || Interlocked.Exchange(ref _beating, 1) == 1) return;
        var republish = Interlocked.Exchange(ref _stale, 0) == 1;
        try
        {
            string[] rooms;
            lock (_gate) rooms = [.. _local.Keys];
            var key = _p + "node:" + nodeId;
            var batch = _db.CreateBatch();
            // A node that finds itself missing from the directory was lost with whatever Redis lost.
            var known = batch.KeyExistsAsync(key);
            var f = figures?.Invoke() ?? default;
            var listed = batch.HashSetAsync(key,
            [
                new("address", _address), new("port", _port), new("load", load), new("beat", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()),
                new("in", f.messagesIn), new("out", f.messagesOut), new("p99", f.relayDelayP99Ms), new("rooms", f.rooms),
            ]);
            _ = batch.KeyExpireAsync(key, _options.expiry, flags: noWait);
            _ = batch.SetAddAsync(_p + "nodes", nodeId, noWait);
            foreach (var name in rooms) _ = batch.KeyExpireAsync(RoomKey(name), _options.expiry, flags: noWait);
            string[] codes;
            lock (_gate) codes = [.. _codes.Values];
            foreach (var code in codes) _ = batch.KeyExpireAsync(CodeKey(code), _options.expiry, flags: noWait);
            batch.Execute();
            // The timer's thread may wait; one answer says whether Redis is there.
            if (!listed.Wait(_options.expiry)) throw new RedisTimeoutException("no answer to the heartbeat", CommandStatus.Unknown);
            if (republish || !known.Result) Republish();
            if (_options.readFleet) Volatile.Write(ref _view, new FleetView(Nodes(), ReadRooms()));
            if (Interlocked.Exchange(ref _down, 0) == 1 && _options.logReachability) _log.LogInformation("Fleet directory answers again");
        }
        catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException or AggregateException)
        {
            // Redis away for a moment: the node drops out after the expiry and comes back with the next beat that
            // lands, said once each way. A beat after the connection was closed has nothing left to do.
            if (e is not ObjectDisposedException) Unreachable(e.GetBaseException().Message);
            Volatile.Write(ref _stale, 1);
        }
        finally
        {
            Volatile.Write(ref _beating, 0);
        }
    }

    private List<(RoomListing room, string node)> ReadRooms()
    {
        var rooms = new List<(RoomListing, string)>();
        foreach (var name in _db.SetMembers(_p + "index"))
        {
            var v = _db.HashGet(RoomKey(name!), ["seats", "max", "open", "node"]);
            if (v[0].IsNull)
            {
                // Its node is gone and the room has expired with it.
                _db.SetRemove(_p + "index", name, noWait);
                continue;
            }
            rooms.Add((new RoomListing(name!, (int)v[0], (int)v[1], (int)v[2] == 1), (string?)v[3] ?? ""));
        }
        return rooms;
    }

    private string RoomKey(string name) => _p + "room:" + name;

    private string CodeKey(string code) => _p + "code:" + code;

    // Sent on without waiting, like every report.
    private void PublishLoad()
    {
        if (_port != 0) _db.HashSet(_p + "node:" + nodeId, "load", load, flags: noWait);
    }

    // Called under the gate. The next numbers are asked for while half of these are left, so a name never waits.
    private void ReserveNames()
    {
        if (_reserving || _disposed) return;
        _reserving = true;
        var epoch = _namesEpoch;
        try
        {
            // Never below what this node was already given, whatever the primary of the moment remembers.
            _db.ScriptEvaluateAsync(RedisScripts.reserve, values: [_p, namesReserved, _reservedUpTo]).ContinueWith(t =>
            {
                lock (_gate)
                {
                    _reserving = false;
                    // Answered by a primary that may have gone since without passing the numbers on: not used.
                    if (t.IsCompletedSuccessfully && epoch == _namesEpoch) Reserved((long)t.Result);
                }
                if (t.Exception?.GetBaseException() is RedisException e) Unreachable(e);
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            _reserving = false;
            Unreachable(e);
        }
    }

    private void Reserved(long last)
    {
        for (var n = last - namesReserved + 1; n <= last; n++) _names.Enqueue(n);
        _reservedUpTo = Math.Max(_reservedUpTo, last);
    }

    // Called under the gate, with the writes that go with it.
    private void SendListing(in RoomListing room) =>
        _db.ScriptEvaluate(RedisScripts.add, values:
            [_p, nodeId, room.name, room.seatsTaken, room.maxSeats, room.isOpen ? 1 : 0, (long)_options.expiry.TotalMilliseconds, room.isPrivate ? 1 : 0, room.isRacing ? 1 : 0], flags: noWait);

    /// <summary>
    /// Lists every room of this node again as the hub last reported it, takes out the rooms of this node that it
    /// no longer holds, and frees the seats held for tickets it has already turned into seats. Waited for, on the
    /// timer's thread.
    /// </summary>
    private void Republish()
    {
        Task<RedisResult> swept;
        int count;
        lock (_gate)
        {
            while (_spent.TryPeek(out var old) && old.until < Environment.TickCount64) _spent.Dequeue();
            count = _local.Count;
            var args = new List<RedisValue>(4 + count + _spent.Count * 2) { _p, nodeId, _reservedUpTo, count };
            foreach (var room in _local.Values)
            {
                SendListing(room);
                args.Add(room.name);
            }
            foreach (var (ticket, room, _) in _spent)
            {
                args.Add(ticket);
                args.Add(room);
            }
            // A private room's code is found only through its key, which a promoted replica may not have had yet.
            foreach (var (room, code) in _codes) _db.StringSet(CodeKey(code), room, _options.expiry, flags: noWait);
            swept = _db.ScriptEvaluateAsync(RedisScripts.reclaim, values: [.. args]);
        }
        if (!swept.Wait(_options.expiry)) throw new RedisTimeoutException("no answer to the listing of this node's rooms", CommandStatus.Unknown);
        // The first listing of a node is no news, and one failover that the client hears of twice is said once.
        var now = Environment.TickCount64;
        if (!_listedOnce || now - _listedAt < (long)_options.heartbeat.TotalMilliseconds * 2)
        {
            _listedOnce = true;
            return;
        }
        _listedAt = now;
        _log.LogInformation("Fleet node {Node} listed its {Count} rooms again", nodeId, count);
    }

    // A connection lost may have taken the primary's last writes with it: the next beat that lands lists this node
    // again, and the names reserved so far are not used.
    private void OnConnectionFailed(object? sender, ConnectionFailedEventArgs e)
    {
        Volatile.Write(ref _stale, 1);
        lock (_gate)
        {
            _names.Clear();
            _namesEpoch++;
        }
    }

    // Back, perhaps on another primary: the directory is made whole at once rather than at the next beat.
    private void OnConnectionRestored(object? sender, ConnectionFailedEventArgs e) => BeatSoon();

    private void OnConfigurationChanged(object? sender, EndPointEventArgs e) => BeatSoon();

    private void BeatSoon()
    {
        Volatile.Write(ref _stale, 1);
        try
        {
            _beat?.Change(TimeSpan.Zero, _options.heartbeat);
        }
        catch (ObjectDisposedException)
        {
            // Stopped in the meantime.
        }
    }

    // Matchmaking goes on as well as it can without the directory: this node's players keep their rooms, and a
    // join that needs the directory fails as a join with no open room does. Said once until Redis answers again.
    // A link that drops everything ends in a timeout (RedisTimeoutException is no RedisException), a refusal in an error.
    private void Unreachable(Exception e) => Unreachable(e.Message);

    private void Unreachable(string why)
    {
        Volatile.Write(ref _stale, 1);
        if (Interlocked.Exchange(ref _down, 1) == 1 || !_options.logReachability) return;
        _log.LogError("Fleet directory unreachable ({Message}); joins fail until it answers", why);
    }

    public bool isReachable => Volatile.Read(ref _down) == 0;

    private static string NewTicket() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
}
