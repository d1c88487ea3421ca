using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Kerbline.Rooms;

/// <summary>
/// The rooms and their rules, with no sockets: bytes come in through <see cref="Receive"/> and leave through
/// the transport. The hub stamps the sender on everything it relays and decides actor numbers, the master
/// and object ids; a client that breaks a rule is disconnected with one logged reason, and its room goes on
/// as after any leave. One thread at a time.
/// </summary>
public sealed partial class RoomHub
{
    private readonly IRoomTransport _transport;
    private readonly IRoomDirectory _directory;
    private readonly ILogger _log;
    private readonly RoomHubOptions _options;
    private readonly RoomLimits _limits;
    private readonly Dictionary<int, HubClient> _clients = new();
    // Transports number their peers from 0 up, so most lookups are one array read instead of a hash.
    private HubClient?[] _byPeer = new HubClient?[64];
    private const int maxDirectPeer = 1 << 16;
    private readonly Dictionary<string, HubRoom> _rooms = new(StringComparer.Ordinal);
    private readonly RoomWriter _out = new(512);
    private readonly List<KeyValuePair<string, RoomValue>> _changes = new();
    // Anyone may connect and break a rule on purpose, as often as they like: a few lines each, then a sum.
    private readonly LogBudget _rejectLog = new("clients disconnected for breaking a rule");
    private readonly LogBudget _refusedLog = new("connections refused");

    public RoomHub(IRoomTransport transport, RoomHubOptions? options = null, IRoomDirectory? directory = null, ILogger? log = null)
    {
        _transport = transport;
        _options = options ?? new RoomHubOptions();
        _limits = _options.limits.Clamped();
        _directory = directory ?? new InMemoryRoomDirectory();
        _log = log ?? NullLogger.Instance;
    }

    public RoomHubCounters counters { get; } = new();
    public RoomHubOptions options => _options;
    public IRoomDirectory directory => _directory;
    public int clientCount => _clients.Count;
    public int roomCount => _rooms.Count;
    // What the caps are held against: this hub's own, or the whole process's when hubs share a tally.
    private int clientTotal => _options.tally?.clients ?? _clients.Count;
    private int roomTotal => _options.tally?.rooms ?? _rooms.Count;

    /// <summary>Clients seated in a room.</summary>
    public int playerCount { get; private set; }

    /// <summary>
    /// Checks a new connection's hello and, when it passes, takes the client in and welcomes it. On anything
    /// but OK the transport refuses the connection, with <see cref="RoomFarewell.Describe"/> as the reason.
    /// </summary>
    /// <param name="address">Where the peer connects from, for the caps per address and the ration of code tries; null when unknown.</param>
    public HelloResult Connect(int peerId, ReadOnlySpan<byte> hello, string? address = null)
    {
        var result = Check(hello);
        if (result == HelloResult.SERVER_FULL && _clients.ContainsKey(peerId)) result = HelloResult.OK;
        if (result != HelloResult.OK)
        {
            if (_refusedLog.Allow(_log)) _log.LogInformation("Peer {Peer} refused: {Reason}", peerId, RoomFarewell.Describe(result));
            return result;
        }
        if (_clients.ContainsKey(peerId)) Disconnected(peerId);
        var now = Stopwatch.GetTimestamp();
        var client = new HubClient(peerId, address)
        {
            allowance = _options.maxMessagesPerSecond, filledAt = now, joinAllowance = JoinBurst, joinFilledAt = now,
        };
        Attach(client);
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.WELCOME);
        _out.WriteByte(RoomProtocol.version);
        _limits.Write(_out);
        _out.WriteInt((int)Math.Min(int.MaxValue, Math.Max(0, _options.resumeGrace.TotalMilliseconds)));
        Send(peerId, RoomChannel.RELIABLE);
        return HelloResult.OK;
    }

    /// <summary>What <see cref="Connect"/> would answer a new peer, without taking it in (for transports that accept first).</summary>
    public HelloResult Check(ReadOnlySpan<byte> hello)
    {
        var result = RoomHello.Check(hello, _options.gameVersion, _options.appId);
        return result == HelloResult.OK && clientTotal >= _options.maxClients ? HelloResult.SERVER_FULL : result;
    }

    /// <summary>The peer left on purpose (a clean disconnect with the leave reason) or was disconnected: its seat goes at once.</summary>
    public void Disconnected(int peerId)
    {
        if (_clients.TryGetValue(peerId, out var c)) Drop(c, notifySelf: false);
    }

    public void Receive(int peerId, ReadOnlySpan<byte> message, RoomChannel channel)
    {
        var c = (uint)peerId < (uint)_byPeer.Length ? _byPeer[peerId] : _clients.GetValueOrDefault(peerId);
        if (c == null || c.gone) return;
        counters.messagesIn++;
        counters.bytesIn += message.Length;
        var fault = _options.maxMessagesPerSecond > 0 && !Allowed(c) ? "more messages than a client may send" : Handle(c, message, channel);
        if (fault != null) Reject(c, fault);
    }

    /// <summary>Writes the sums of log lines held back; a transport calls it now and then.</summary>
    public void FlushLogs()
    {
        _rejectLog.Flush(_log);
        _refusedLog.Flush(_log);
    }

    /// <summary>Tells every client the server is stopping and lets go of them all.</summary>
    public void Shutdown(string reason = "the server is stopping")
    {
        var farewell = RoomFarewell.Create(FarewellCode.SERVER_STOPPING, reason);
        // Nobody hears of the others leaving first: each player keeps the room whole, to make it again elsewhere.
        foreach (var room in _rooms.Values) _directory.Remove(room.name);
        _options.tally?.AddRoom(-_rooms.Count);
        _rooms.Clear();
        _roomsChanged = true;
        _away.Clear();
        playerCount = 0;
        var peers = new List<HubClient>(_clients.Values);
        foreach (var c in peers)
        {
            c.room = null;
            c.gone = true;
            Detach(c);
            _transport.Disconnect(c.peerId, farewell);
        }
    }

    private string? Handle(HubClient c, ReadOnlySpan<byte> message, RoomChannel channel)
    {
        if (message.Length == 0) return "an empty message";
        var op = (RoomRequest)message[0];
        // A room snapshot and a daily run may outgrow every other message; they have caps of their own.
        var cap = op switch
        {
            RoomRequest.REBUILD => RoomProtocol.maxSnapshotBytes,
            RoomRequest.DAILY_SUBMIT => RoomProtocol.maxSubmissionBytes + 1024,
            _ => _limits.maxMessageBytes,
        };
        if (message.Length > cap) return "a message over the size cap";
        if (op != RoomRequest.STATE && channel != RoomChannel.RELIABLE) return "a room operation on the unreliable channel";
        // A spectator may only go: whatever else it sends would reach players who never let it in.
        if (c.watching != null && op != RoomRequest.LEAVE) return "a spectator sending anything but a leave";
        var r = new RoomReader(message[1..]);
        return op switch
        {
            RoomRequest.JOIN_RANDOM => r.remaining == 0 ? JoinRandom(c) : trailing,
            RoomRequest.CREATE => Create(c, ref r),
            RoomRequest.LEAVE => r.remaining == 0 ? Leave(c) : trailing,
            RoomRequest.SET_OPEN => SetOpen(c, ref r),
            RoomRequest.SET_NICKNAME => SetNickname(c, ref r),
            RoomRequest.SET_PROPERTIES => SetProperties(c, ref r),
            RoomRequest.RAISE_EVENT => RaiseEvent(c, ref r),
            RoomRequest.INSTANTIATE => Instantiate(c, ref r),
            RoomRequest.DESTROY => Destroy(c, ref r),
            RoomRequest.REMOTE_CALL => RemoteCall(c, ref r),
            RoomRequest.STATE => State(c, ref r),
            RoomRequest.JOIN_TICKET => JoinWithTicket(c, ref r),
            RoomRequest.RESUME => Resume(c, ref r),
            RoomRequest.REBUILD => Rebuild(c, ref r),
            RoomRequest.CREATE_PRIVATE => CreatePrivate(c, ref r),
            RoomRequest.JOIN_CODE => JoinByCode(c, ref r, watch: false),
            RoomRequest.WATCH_CODE => JoinByCode(c, ref r, watch: true),
            RoomRequest.DAILY_SUBMIT => DailySubmit(c, ref r),
            RoomRequest.DAILY_BOARD => DailyBoard(c, ref r),
            RoomRequest.DAILY_RUN => DailyRun(c, ref r),
            _ => "an unknown request",
        };
    }

    private bool Allowed(HubClient c)
    {
        var rate = _options.maxMessagesPerSecond;
        var now = Stopwatch.GetTimestamp();
        c.allowance = Math.Min(rate, c.allowance + (now - c.filledAt) * (double)rate / Stopwatch.Frequency);
        c.filledAt = now;
        if (c.allowance < 1) return false;
        c.allowance -= 1;
        return true;
    }

    private const string trailing = "bytes after the end of a message";

    private void Reject(HubClient c, string reason)
    {
        counters.rejects++;
        if (_rejectLog.Allow(_log)) _log.LogWarning("Peer {Peer} disconnected: {Reason}", c.peerId, reason);
        Drop(c, notifySelf: false);
        RoomFarewell.Write(_out, FarewellCode.VIOLATION, reason);
        _transport.Disconnect(c.peerId, _out.written);
    }

    /// <summary>Takes a client out of its room and out of the hub.</summary>
    private void Drop(HubClient c, bool notifySelf)
    {
        if (c.room != null) LeaveRoom(c, notifySelf);
        if (c.watching != null) StopWatching(c, notifySelf);
        c.gone = true;
        Detach(c);
    }

    /// <summary>Takes the client out of the hub's peer lookups; its seat, if any, stays in its room.</summary>
    private void Detach(HubClient c)
    {
        if (_clients.Remove(c.peerId)) _options.tally?.AddClient(-1);
        if ((uint)c.peerId < (uint)_byPeer.Length && _byPeer[c.peerId] == c) _byPeer[c.peerId] = null;
    }

    private void Attach(HubClient c)
    {
        if (_clients.TryAdd(c.peerId, c)) _options.tally?.AddClient(1);
        else _clients[c.peerId] = c;
        if ((uint)c.peerId < maxDirectPeer)
        {
            if (c.peerId >= _byPeer.Length) Array.Resize(ref _byPeer, Math.Min(maxDirectPeer, Math.Max(c.peerId + 1, _byPeer.Length * 2)));
            _byPeer[c.peerId] = c;
        }
    }

    private void Send(int peerId, RoomChannel channel)
    {
        counters.messagesOut++;
        counters.bytesOut += _out.length;
        _transport.Send(peerId, _out.written, channel);
    }

    /// <summary>The message in the writer to every player of the room but <paramref name="except"/>.</summary>
    private void SendToRoom(HubRoom room, HubClient? except, RoomChannel channel)
    {
        var players = room.players;
        for (var i = 0; i < players.Count; i++)
        {
            if (players[i] != except && !players[i].away) Send(players[i].peerId, channel);
        }
        var spectators = room.spectators;
        for (var i = 0; i < spectators.Count; i++)
        {
            if (spectators[i] != except) Send(spectators[i].peerId, channel);
        }
    }
}
