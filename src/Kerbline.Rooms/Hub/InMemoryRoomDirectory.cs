namespace Kerbline.Rooms;

/// <summary>The directory of one server: its rooms in the order they were made, oldest first filled first.</summary>
public sealed class InMemoryRoomDirectory : IRoomDirectory
{
    // Codes of rooms that ended are remembered a while, so a friend arriving late hears the room is gone
    // rather than that the code is wrong, and nobody new is given a code that others still pass around.
    internal const int codesRemembered = 4096;
    private readonly List<RoomListing> _rooms = new();
    private readonly Dictionary<string, string?> _codes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _codeOf = new(StringComparer.Ordinal);
    private readonly Queue<string> _gone = new();
    private long _next;

    public string NewRoomName() => "room-" + (++_next).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Add(in RoomListing room)
    {
        if (IndexOf(room.name) >= 0) throw new InvalidOperationException($"Room {room.name} is listed already");
        _rooms.Add(room);
    }

    public void Update(in RoomListing room)
    {
        var i = IndexOf(room.name);
        if (i >= 0) _rooms[i] = room;
    }

    public void Remove(string name)
    {
        var i = IndexOf(name);
        if (i >= 0) _rooms.RemoveAt(i);
        if (!_codeOf.Remove(name, out var code)) return;
        RetireCode(_codes, _gone, code);
    }

    public bool TryClaimCode(string code, string roomName)
    {
        // Claimed again for the same room (one made again on a new server) it stays that room's.
        if (!_codes.TryAdd(code, roomName) && _codes[code] != roomName) return false;
        _codeOf[roomName] = code;
        return true;
    }

    public CodeRefusal FindByCode(string code, bool watch, out string roomName, out RoomHandOver? handOver)
    {
        handOver = null;
        roomName = "";
        if (!_codes.TryGetValue(code, out var name)) return CodeRefusal.WRONG_CODE;
        var i = name == null ? -1 : IndexOf(name);
        if (i < 0) return CodeRefusal.ROOM_GONE;
        var room = _rooms[i];
        if (!watch)
        {
            if (!room.isOpen) return room.isRacing ? CodeRefusal.ROOM_RACING : CodeRefusal.ROOM_CLOSED;
            if (room.seatsTaken >= room.maxSeats) return CodeRefusal.ROOM_FULL;
            _rooms[i] = room with { seatsTaken = room.seatsTaken + 1 };
        }
        roomName = room.name;
        return CodeRefusal.NONE;
    }

    public bool TryTakeSeat(out string roomName)
    {
        for (var i = 0; i < _rooms.Count; i++)
        {
            var room = _rooms[i];
            if (!room.hasFreeSeat) continue;
            _rooms[i] = room with { seatsTaken = room.seatsTaken + 1 };
            roomName = room.name;
            return true;
        }
        roomName = "";
        return false;
    }

    public void ReleaseSeat(string roomName)
    {
        var i = IndexOf(roomName);
        if (i >= 0 && _rooms[i].seatsTaken > 0) _rooms[i] = _rooms[i] with { seatsTaken = _rooms[i].seatsTaken - 1 };
    }

    public void List(List<RoomListing> into) => into.AddRange(_rooms);

    private int IndexOf(string name)
    {
        for (var i = 0; i < _rooms.Count; i++)
        {
            if (_rooms[i].name == name) return i;
        }
        return -1;
    }

    /// <summary>
    /// Marks a code as naming a room gone, so no other room is given it for a while; the oldest of those is
    /// forgotten once more than <see cref="codesRemembered"/> are kept.
    /// </summary>
    internal static void RetireCode(Dictionary<string, string?> codes, Queue<string> gone, string code)
    {
        codes[code] = null;
        gone.Enqueue(code);
        while (gone.Count > codesRemembered)
        {
            var old = gone.Dequeue();
            if (codes.TryGetValue(old, out var holder) && holder == null) codes.Remove(old);
        }
    }
}

