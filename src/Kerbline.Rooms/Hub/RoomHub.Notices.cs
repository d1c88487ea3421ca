namespace Kerbline.Rooms;

// The notices that describe a room to a player coming in.
public sealed partial class RoomHub
{
    /// <summary>JOINED or RESUMED: the seat's actor and new token, then the room as it is now.</summary>
    private void WriteRoom(RoomNotice kind, HubRoom room, HubClient seat, ReadOnlySpan<byte> token, int missedFrom)
    {
        _out.Reset();
        _out.WriteByte((byte)kind);
        _out.WriteInt(seat.actor);
        _out.WriteBytes(token);
        _out.WriteByte((byte)Math.Clamp(missedFrom, 0, room.events.Count));
        _out.WriteString(room.name);
        _out.WriteByte((byte)room.maxPlayers);
        _out.WriteBool(room.isOpen);
        _out.WriteInt(room.master?.actor ?? 0);
        _out.WriteByte((byte)room.players.Count);
        for (var i = 0; i < room.players.Count; i++) WritePlayer(room.players[i]);
        _out.WriteInt(room.objects.Count);
        for (var i = 0; i < room.objects.Count; i++)
        {
            var o = room.objects[i];
            WriteObject(o);
            _out.WriteInt(o.latestState.Length);
            _out.WriteBytes(o.latestState);
        }
        RoomSnapshot.WriteEvents(_out, room.events);
    }

    private void WritePlayer(HubClient p)
    {
        _out.WriteInt(p.actor);
        _out.WriteString(p.shownName);
        _out.WriteByte((byte)p.properties.Count);
        foreach (var (key, value) in p.properties)
        {
            _out.WriteString(key);
            _out.WriteValue(value);
        }
        RoomSnapshot.WriteHash(_out, p.tokenHash);
        _out.WriteBool(p.away);
    }

    private void WriteObject(HubObject o)
    {
        _out.WriteInt(o.viewId);
        _out.WriteInt(o.owner.actor);
        _out.WriteInt(o.token);
        _out.WriteBytes(o.creation);
    }
}
