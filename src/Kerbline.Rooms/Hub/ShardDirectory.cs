using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;

namespace Kerbline.Rooms;

/// <summary>
/// The room directory of one server process whose rooms are spread over several hubs (shards), each on a
/// thread and a socket of its own. Every shard sees the whole process's rooms through its own
/// <see cref="Shard"/>, which is a fleet of one process: a seat, a code or a new room on another shard is a
/// hand-over to that shard's port with a one-time ticket, as between the nodes of a fleet. Loads count at once,
/// in memory, so rooms made in a burst spread evenly. Every step takes one short lock and waits for nothing else.
/// </summary>
public sealed class ShardDirectory
{
    private const int rebuildsRemembered = 4096;
    private readonly Lock _gate = new();
    // Oldest first: a random join fills the oldest room with a free seat, wherever it is.
    private readonly List<Entry> _order = new();
    private readonly Dictionary<string, Entry> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _codes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _codeOf = new(StringComparer.Ordinal);
    private readonly Queue<string> _gone = new();
    private readonly Dictionary<string, Ticket> _tickets = new(StringComparer.Ordinal);
    // Every ticket lives as long as the others, so the oldest is always first to expire.
    private readonly Queue<(string ticket, long until)> _ticketOrder = new();
    private readonly Dictionary<string, int> _rebuilds = new(StringComparer.Ordinal);
    private readonly Queue<string> _rebuildOrder = new();
    private readonly int[] _seated;
    private readonly int[] _promised;
    private readonly int[] _ports;
    private readonly Shard[] _shards;
    private readonly string _address;
    private long _names;

    private sealed class Entry(RoomListing listing, int shard)
    {
        public RoomListing listing = listing;
        public readonly int shard = shard;
        /// <summary>Seats promised to tickets not yet used.</summary>
        public int held;
        public bool hasFreeSeat => listing.hasFreeSeat && listing.seatsTaken + held < listing.maxSeats;
    }

    /// <summary>A seat in <see cref="room"/>, a place to watch it, or (with an empty room) a room of that size to make.</summary>
    private readonly record struct Ticket(int shard, string room, int maxPlayers, long until);

    /// <param name="address">The address players are handed over to: the advertised one, else the bind address.</param>
    public ShardDirectory(int shards, string address, TimeSpan? ticketLifetime = null)
    {
        if (shards < 1) throw new ArgumentOutOfRangeException(nameof(shards), shards, "a directory needs a shard");
        _address = address;
        this.ticketLifetime = ticketLifetime ?? TimeSpan.FromSeconds(10);
        _seated = new int[shards];
        _promised = new int[shards];
        _ports = new int[shards];
        _shards = new Shard[shards];
        for (var i = 0; i < shards; i++) _shards[i] = new Shard(this, i);
    }

    public TimeSpan ticketLifetime { get; }
    public int count => _shards.Length;

    /// <summary>What shard <paramref name="index"/>'s hub is given as its directory.</summary>
    public Shard this[int index] => _shards[index];

    /// <summary>
    /// The port a shard listens on, once it does; until then nobody is handed over to it. Set before its hub's
    /// thread runs, or at any time after from any thread.
    /// </summary>
    public void SetPort(int shard, int port)
    {
        lock (_gate) _ports[shard] = port;
    }

    /// <summary>The players seated in a shard's rooms and the seats and rooms promised to it by tickets.</summary>
    public int LoadOf(int shard)
    {
        lock (_gate) return _seated[shard] + _promised[shard];
    }

    /// <summary>The shard that holds a room, or -1.</summary>
    public int ShardOf(string room)
    {
        lock (_gate) return _rooms.TryGetValue(room, out var e) ? e.shard : -1;
    }

    private long Now => Stopwatch.GetTimestamp();

    private long Until() => Now + (long)(ticketLifetime.TotalSeconds * Stopwatch.Frequency);

    private void Put(RoomListing listing, int shard)
    {
        if (_rooms.TryGetValue(listing.name, out var e))
        {
            _seated[e.shard] += listing.seatsTaken - e.listing.seatsTaken;
            e.listing = listing;
            return;
        }
        e = new Entry(listing, shard);
        _rooms.Add(listing.name, e);
        _order.Add(e);
        _seated[shard] += listing.seatsTaken;
        _rebuilds.Remove(listing.name);
    }

    private void Take(string name)
    {
        if (_rooms.Remove(name, out var e))
        {
            _order.Remove(e);
            _seated[e.shard] -= e.listing.seatsTaken;
        }
        if (!_codeOf.Remove(name, out var code)) return;
        InMemoryRoomDirectory.RetireCode(_codes, _gone, code);
    }

    private string Issue(int shard, string room, int maxPlayers)
    {
        ExpireTickets();
        var ticket = "s" + shard.ToString(CultureInfo.InvariantCulture) + "-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        var until = Until();
        _tickets.Add(ticket, new Ticket(shard, room, maxPlayers, until));
        _ticketOrder.Enqueue((ticket, until));
        Promise(_tickets[ticket], 1);
        return ticket;
    }

    /// <summary>A seat or room a ticket holds counts in its shard's load, and a seat in its room's, until the ticket is done.</summary>
    private void Promise(in Ticket t, int n)
    {
        if (t.maxPlayers == RoomHub.watchTicket) return;
        _promised[t.shard] += n;
        if (t.room.Length > 0 && _rooms.TryGetValue(t.room, out var e)) e.held = Math.Max(0, e.held + n);
    }

    private void ExpireTickets()
    {
        var now = Now;
        while (_ticketOrder.TryPeek(out var t) && t.until <= now)
        {
            _ticketOrder.Dequeue();
            if (_tickets.Remove(t.ticket, out var ticket)) Promise(ticket, -1);
        }
    }

    /// <summary>The shard with the lowest load that listens, <paramref name="self"/> when it is among the lowest.</summary>
    private int Quietest(int self)
    {
        var best = self;
        var bestLoad = _seated[self] + _promised[self];
        for (var i = 0; i < _shards.Length; i++)
        {
            if (i == self || _ports[i] == 0) continue;
            var load = _seated[i] + _promised[i];
            if (load < bestLoad)
            {
                best = i;
                bestLoad = load;
            }
        }
        return best;
    }

    private RoomHandOver To(int shard, string ticket) => new(_address, _ports[shard], ticket);

    /// <summary>One shard's view of the process's directory: what its hub is given.</summary>
    public sealed class Shard : IRoomDirectory, IRoomFleet
    {
        private readonly ShardDirectory _d;

        internal Shard(ShardDirectory directory, int index)
        {
            _d = directory;
            this.index = index;
        }

        public int index { get; }

        public string NewRoomName() => "room-" + Interlocked.Increment(ref _d._names).ToString(CultureInfo.InvariantCulture);

        // A room made again from a snapshot may still be listed from before: the listing is brought up to date.
        public void Add(in RoomListing room)
        {
            lock (_d._gate) _d.Put(room, index);
        }

        public void Update(in RoomListing room)
        {
            lock (_d._gate)
            {
                if (_d._rooms.ContainsKey(room.name)) _d.Put(room, index);
            }
        }

        public void Remove(string name)
        {
            lock (_d._gate) _d.Take(name);
        }

        public bool TryClaimCode(string code, string roomName)
        {
            lock (_d._gate)
            {
                // Claimed again for the same room (one made again) it stays that room's.
                if (!_d._codes.TryAdd(code, roomName) && _d._codes[code] != roomName) return false;
                _d._codeOf[roomName] = code;
                return true;
            }
        }

        public CodeRefusal FindByCode(string code, bool watch, out string roomName, out RoomHandOver? handOver)
        {
            handOver = null;
            roomName = "";
            lock (_d._gate)
            {
                if (!_d._codes.TryGetValue(code, out var name)) return CodeRefusal.WRONG_CODE;
                if (name == null || !_d._rooms.TryGetValue(name, out var e)) return CodeRefusal.ROOM_GONE;
                if (!watch)
                {
                    var room = e.listing;
                    if (!room.isOpen) return room.isRacing ? CodeRefusal.ROOM_RACING : CodeRefusal.ROOM_CLOSED;
                    if (room.seatsTaken + e.held >= room.maxSeats) return CodeRefusal.ROOM_FULL;
                }
                roomName = name;
                if (e.shard != index)
                {
                    handOver = _d.To(e.shard, _d.Issue(e.shard, name, watch ? RoomHub.watchTicket : 0));
                    return CodeRefusal.NONE;
                }
                if (!watch) _d.Put(e.listing with { seatsTaken = e.listing.seatsTaken + 1 }, index);
                return CodeRefusal.NONE;
            }
        }

        /// <summary>A seat in one of this shard's own rooms; <see cref="TryTakeSeatAnywhere"/> is what the hub asks.</summary>
        public bool TryTakeSeat(out string roomName)
        {
            lock (_d._gate)
            {
                foreach (var e in _d._order)
                {
                    if (e.shard != index || !e.hasFreeSeat) continue;
                    _d.Put(e.listing with { seatsTaken = e.listing.seatsTaken + 1 }, index);
                    roomName = e.listing.name;
                    return true;
                }
            }
            roomName = "";
            return false;
        }

        public void ReleaseSeat(string roomName)
        {
            lock (_d._gate)
            {
                if (_d._rooms.TryGetValue(roomName, out var e) && e.listing.seatsTaken > 0)
                    _d.Put(e.listing with { seatsTaken = e.listing.seatsTaken - 1 }, e.shard);
            }
        }

        public void List(List<RoomListing> into)
        {
            lock (_d._gate)
            {
                foreach (var e in _d._order) into.Add(e.listing);
            }
        }

        public bool TryTakeSeatAnywhere(out string roomName, out RoomHandOver? handOver)
        {
            handOver = null;
            lock (_d._gate)
            {
                _d.ExpireTickets();
                foreach (var e in _d._order)
                {
                    if (!e.hasFreeSeat || (_d._ports[e.shard] == 0 && e.shard != index)) continue;
                    roomName = e.listing.name;
                    if (e.shard == index) _d.Put(e.listing with { seatsTaken = e.listing.seatsTaken + 1 }, index);
                    else handOver = _d.To(e.shard, _d.Issue(e.shard, roomName, 0));
                    return true;
                }
            }
            roomName = "";
            return false;
        }

        public bool TryCreateElsewhere(int maxPlayers, out RoomHandOver handOver)
        {
            handOver = default;
            lock (_d._gate)
            {
                _d.ExpireTickets();
                var to = _d.Quietest(index);
                if (to == index) return false;
                handOver = _d.To(to, _d.Issue(to, "", maxPlayers));
                return true;
            }
        }

        public bool TryRedeem(string ticket, out string roomName, out int maxPlayers)
        {
            (roomName, maxPlayers) = ("", 0);
            lock (_d._gate)
            {
                _d.ExpireTickets();
                if (!_d._tickets.TryGetValue(ticket, out var t) || t.shard != index) return false;
                _d._tickets.Remove(ticket);
                _d.Promise(t, -1);
                (roomName, maxPlayers) = (t.room, t.maxPlayers);
                return true;
            }
        }

        public void CancelTicket(string ticket)
        {
            lock (_d._gate)
            {
                if (_d._tickets.Remove(ticket, out var t)) _d.Promise(t, -1);
            }
        }

        public bool isReachable => true;
        public TimeSpan ticketLifetime => _d.ticketLifetime;

        /// <summary>
        /// A claimed room not on this shard: on another, or (brought as a snapshot) to be made again on the quietest
        /// shard, chosen once for all its players whichever shard each of them comes back through.
        /// </summary>
        public FleetPlace LocateClaim(string roomName, RoomListing? rebuild, out RoomHandOver handOver)
        {
            handOver = default;
            lock (_d._gate)
            {
                int shard;
                if (_d._rooms.TryGetValue(roomName, out var e)) shard = e.shard;
                else if (!_d._rebuilds.TryGetValue(roomName, out shard))
                {
                    if (rebuild == null) return FleetPlace.UNKNOWN;
                    shard = _d.Quietest(index);
                    _d._rebuilds[roomName] = shard;
                    _d._rebuildOrder.Enqueue(roomName);
                    while (_d._rebuildOrder.Count > rebuildsRemembered) _d._rebuilds.Remove(_d._rebuildOrder.Dequeue());
                }
                if (shard == index) return FleetPlace.HERE;
                handOver = _d.To(shard, "");
                return FleetPlace.ELSEWHERE;
            }
        }
    }
}
