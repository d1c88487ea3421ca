namespace Kerbline.Rooms;

/// <summary>The directory of one server: its rooms in the order they were made, oldest first filled first.</summary>
public sealed class InMemoryRoomDirectory : IRoomDirectory
{
    private readonly List<RoomListing> _rooms = new();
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
}
