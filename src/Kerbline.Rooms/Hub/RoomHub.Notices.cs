namespace Kerbline.Rooms;

// The notices that describe a room to a player coming in.
public sealed partial class RoomHub
{
    private void WriteJoined(HubRoom room, HubClient joiner)
    {
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.JOINED);
        _out.WriteString(room.name);
        _out.WriteByte((byte)room.maxPlayers);
        _out.WriteBool(room.isOpen);
        _out.WriteInt(joiner.actor);
        _out.WriteInt(room.master!.actor);
        _out.WriteByte((byte)room.players.Count);
        for (var i = 0; i < room.players.Count; i++) WritePlayer(room.players[i]);
        _out.WriteInt(room.objects.Count);
        for (var i = 0; i < room.objects.Count; i++) WriteObject(room.objects[i]);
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
    }

    private void WriteObject(HubObject o)
    {
        _out.WriteInt(o.viewId);
        _out.WriteInt(o.owner.actor);
        _out.WriteInt(o.token);
        _out.WriteBytes(o.creation);
    }
}
