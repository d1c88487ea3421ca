namespace Kerbline.Rooms;

// Spectators: they hear everything the players of a room hear and say nothing. No seat, no actor, no objects;
// anything they send but a leave breaks the rules.
public sealed partial class RoomHub
{
    /// <summary>Spectators watching a room.</summary>
    public int spectatorCount { get; private set; }

    private string? Watch(HubClient c, HubRoom room)
    {
        if (room.spectators.Count >= _options.maxSpectatorsPerRoom) return CodeRefused(c, CodeRefusal.ROOM_FULL);
        c.watching = room;
        c.spectatorId = room.nextSpectator++;
        c.actor = 0;
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.SPECTATOR_ENTERED);
        WriteSpectator(c);
        SendToRoom(room, null, RoomChannel.RELIABLE);
        room.spectators.Add(c);
        spectatorCount++;
        SendCode(c, room, RoomNotice.WATCHING);
        // The room's snapshot, as a returning player gets it: objects with their latest state and every event the
        // race has had, all of them missed. No seat of its own (actor 0 is nobody's), so no token to claim one with.
        WriteRoom(RoomNotice.JOINED, room, c, stackalloc byte[RoomProtocol.resumeTokenBytes], 0);
        Send(c.peerId, RoomChannel.RELIABLE);
        SendSpectators(c, room);
        return null;
    }

    /// <summary>Who watches, to a client that just came in (player or spectator).</summary>
    private void SendSpectators(HubClient to, HubRoom room)
    {
        for (var i = 0; i < room.spectators.Count; i++)
        {
            _out.Reset();
            _out.WriteByte((byte)RoomNotice.SPECTATOR_ENTERED);
            WriteSpectator(room.spectators[i]);
            Send(to.peerId, RoomChannel.RELIABLE);
        }
    }

    private void WriteSpectator(HubClient s)
    {
        _out.WriteInt(s.spectatorId);
        _out.WriteString(s.nickname);
    }

    private void StopWatching(HubClient c, bool notifySelf)
    {
        var room = c.watching!;
        room.spectators.Remove(c);
        spectatorCount--;
        c.watching = null;
        if (notifySelf)
        {
            _out.Reset();
            _out.WriteByte((byte)RoomNotice.LEFT);
            Send(c.peerId, RoomChannel.RELIABLE);
        }
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.SPECTATOR_LEFT);
        _out.WriteInt(c.spectatorId);
        SendToRoom(room, null, RoomChannel.RELIABLE);
        c.spectatorId = 0;
    }

    /// <summary>The room's last player left: there is nothing more to watch.</summary>
    private void EndWatching(HubRoom room)
    {
        for (var i = room.spectators.Count - 1; i >= 0; i--)
        {
            var s = room.spectators[i];
            s.watching = null;
            s.spectatorId = 0;
            spectatorCount--;
            _out.Reset();
            _out.WriteByte((byte)RoomNotice.LEFT);
            Send(s.peerId, RoomChannel.RELIABLE);
        }
        room.spectators.Clear();
    }
}
