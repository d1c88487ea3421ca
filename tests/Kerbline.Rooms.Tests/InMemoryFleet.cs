namespace Kerbline.Rooms.Tests;

/// <summary>
/// A fleet's directory in one process, for hubs of loopback servers: the same rules as the Redis one for where a
/// claimed room is made again, with nodes that die when a test says so.
/// </summary>
internal sealed class InMemoryFleet
{
    private readonly Dictionary<string, (string node, RoomListing listing)> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _rebuilds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Node> _nodes = new(StringComparer.Ordinal);
    private long _names;

    public Node Join(string id, int port) => _nodes[id] = new Node(this, id, port);

    /// <summary>The node dies without a word: its listings stay behind until they expire.</summary>
    public void Kill(string id) => _nodes[id].alive = false;

    /// <summary>A dead node's listing expired.</summary>
    public void Forget(string room) => _rooms.Remove(room);

    /// <summary>The node the directory lists a room on, or null.</summary>
    public string? NodeOf(string room) => _rooms.TryGetValue(room, out var r) ? r.node : null;

    private bool Live(string? id) => id != null && _nodes.TryGetValue(id, out var n) && n.alive;

    private int Load(string id) => _rooms.Values.Where(r => r.node == id).Sum(r => r.listing.seatsTaken);

    public sealed class Node(InMemoryFleet fleet, string id, int port) : IRoomDirectory, IRoomFleet
    {
        public bool alive = true;
        public readonly string id = id;
        public readonly int port = port;

        public string NewRoomName() => "room-" + ++fleet._names;
        public void Add(in RoomListing room) => Update(room);
        public void Update(in RoomListing room)
        {
            if (alive) fleet._rooms[room.name] = (id, room);
        }
        public void Remove(string name)
        {
            if (!alive) return;
            fleet._rooms.Remove(name);
            fleet._rebuilds.Remove(name);
        }

        public bool TryTakeSeat(out string roomName) => TryTakeSeatAnywhere(out roomName, out _);
        public void ReleaseSeat(string roomName) { }
        public void List(List<RoomListing> into) => into.AddRange(fleet._rooms.Values.Select(r => r.listing));

        // Joins stay on the node: these tests are about rooms coming back, not about spreading new ones.
        public bool TryTakeSeatAnywhere(out string roomName, out RoomHandOver? handOver)
        {
            handOver = null;
            var free = fleet._rooms.Values.FirstOrDefault(r => r.node == id && r.listing.hasFreeSeat);
            roomName = free.listing.name ?? "";
            return free.node != null;
        }

        public bool TryCreateElsewhere(int maxPlayers, out RoomHandOver handOver)
        {
            handOver = default;
            return false;
        }

        public bool TryRedeem(string ticket, out string roomName, out int maxPlayers)
        {
            (roomName, maxPlayers) = ("", 0);
            return false;
        }

        // No private rooms here: these tests are about public ones coming back.
        public bool TryClaimCode(string code, string roomName) => true;

        public CodeRefusal FindByCode(string code, bool watch, out string roomName, out RoomHandOver? handOver)
        {
            (roomName, handOver) = ("", null);
            return CodeRefusal.WRONG_CODE;
        }

        public void CancelTicket(string ticket) { }
        public bool isReachable => true;
        public TimeSpan ticketLifetime => TimeSpan.FromSeconds(10);

        public FleetPlace LocateClaim(string roomName, RoomListing? rebuild, out RoomHandOver handOver)
        {
            handOver = default;
            if (!fleet._rooms.TryGetValue(roomName, out var room) || !fleet.Live(room.node))
            {
                if (!fleet._rebuilds.TryGetValue(roomName, out var chosen) || !fleet.Live(chosen))
                {
                    if (rebuild is not { } listing) return FleetPlace.UNKNOWN;
                    chosen = fleet._nodes.Values.Where(n => n.alive).OrderBy(n => fleet.Load(n.id)).ThenBy(n => n.id == id ? 0 : 1).First().id;
                    fleet._rebuilds[roomName] = chosen;
                    fleet._rooms[roomName] = (chosen, listing);
                }
                room = (chosen, room.listing);
            }
            if (room.node == id) return FleetPlace.HERE;
            handOver = new RoomHandOver("127.0.0.1", fleet._nodes[room.node].port, "");
            return FleetPlace.ELSEWHERE;
        }
    }
}
