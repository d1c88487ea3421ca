namespace Kerbline.Rooms;

// What players send each other through the room. Each message is checked in place and copied on with the
// sender's actor number in front; nothing here allocates except the creation of an object.
public sealed partial class RoomHub
{
    private string? RaiseEvent(HubClient c, ref RoomReader r)
    {
        if (!r.TryReadByte(out var code) || !r.TryReadByte(out var receivers) || !r.TryReadBool(out var hasContent))
            return "a malformed room event";
        var content = 0;
        if (hasContent && !r.TryReadInt(out content)) return "a malformed room event";
        if (receivers > (byte)RoomReceivers.ALL) return "a room event for an unknown receiver group";
        if (r.remaining != 0) return trailing;
        if (c.room == null)
        {
            counters.dropped++;
            return null;
        }
        if (!c.room.isOpen && !c.room.racing) MarkRacing(c.room);
        // Events of a closed room are the race's course; a player who comes back needs them, in order.
        if (!c.room.isOpen) c.room.Keep(new KeptEvent(c.actor, code, hasContent ? content : null));
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.EVENT);
        _out.WriteInt(c.actor);
        _out.WriteByte(code);
        _out.WriteBool(hasContent);
        if (hasContent) _out.WriteInt(content);
        SendToRoom(c.room, receivers == (byte)RoomReceivers.ALL ? null : c, RoomChannel.RELIABLE);
        return null;
    }

    private string? Instantiate(HubClient c, ref RoomReader r)
    {
        if (!r.TryReadInt(out var token) || token <= 0) return "a malformed object token";
        var creation = r.rest;
        if (!r.TryReadUtf8(_limits.maxTemplateChars, out var template) || template.Length == 0) return "a template name over its cap or malformed";
        if (!r.TryReadVector3(out _) || !r.TryReadQuaternion(out _) || !r.TryReadByte(out _)) return "a malformed pose";
        if (!r.TryReadByte(out var count) || count > _limits.maxDataValues) return "instantiation data over its cap";
        for (var i = 0; i < count; i++)
        {
            if (!r.TrySkipValue(_limits.maxStringChars, out var kind, out var value)) return "malformed instantiation data";
            if (i == _options.ownerValue && (kind != RoomValueKind.INT || value != c.actor)) return "instantiation data naming another owner";
        }
        if (r.remaining != 0) return trailing;
        var room = c.room;
        if (room == null)
        {
            counters.dropped++;
            return null;
        }
        if (c.FindObject(token) != null) return "an object token used twice";
        if (c.objects.Count >= _limits.maxObjectsPerPlayer) return "more objects than a player may have";
        var o = new HubObject(room.nextViewId++, c, token, creation.ToArray());
        room.objects.Add(o);
        c.objects.Add(o);
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.OBJECT_CREATED);
        WriteObject(o);
        SendToRoom(room, null, RoomChannel.RELIABLE);
        return null;
    }

    private string? Destroy(HubClient c, ref RoomReader r)
    {
        if (!r.TryReadInt(out var token) || r.remaining != 0) return "a malformed object removal";
        var room = c.room;
        if (room == null)
        {
            counters.dropped++;
            return null;
        }
        var o = c.FindObject(token);
        if (o == null) return "the removal of an object that is not the sender's";
        c.objects.Remove(o);
        room.objects.Remove(o);
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.OBJECT_DESTROYED);
        _out.WriteInt(o.viewId);
        SendToRoom(room, c, RoomChannel.RELIABLE);
        return null;
    }

    private string? RemoteCall(HubClient c, ref RoomReader r)
    {
        if (!r.TryReadInt(out var token)) return "a malformed remote call";
        var call = r.rest;
        if (!r.TryReadUtf8(RoomProtocol.maxStringBytes, out var method) || _options.remoteMethods.Find(method) == null)
            return "a remote call of a method that is not registered";
        if (!r.TryReadByte(out var count) || count > _limits.maxCallArgs) return "remote call arguments over their cap";
        for (var i = 0; i < count; i++)
        {
            if (!r.TrySkipValue(_limits.maxStringChars, out _, out _)) return "malformed remote call arguments";
        }
        if (r.remaining != 0) return trailing;
        var room = c.room;
        if (room == null)
        {
            counters.dropped++;
            return null;
        }
        var o = c.FindObject(token);
        if (o == null) return "a remote call through an object that is not the sender's";
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.REMOTE_CALL);
        _out.WriteInt(c.actor);
        _out.WriteInt(o.viewId);
        _out.WriteBytes(call);
        SendToRoom(room, c, RoomChannel.RELIABLE);
        return null;
    }

    private string? State(HubClient c, ref RoomReader r)
    {
        if (!r.TryReadInt(out var token)) return "a malformed state update";
        if (r.remaining > _limits.maxStateBytes) return "a state update over its cap";
        var room = c.room;
        var o = room == null ? null : c.FindObject(token);
        // State travels unordered with the room operations, so it may overtake a creation or trail a leave.
        if (o == null)
        {
            counters.dropped++;
            return null;
        }
        o.SetState(r.rest);
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.STATE);
        _out.WriteInt(c.actor);
        _out.WriteInt(o.viewId);
        _out.WriteBytes(r.rest);
        SendToRoom(room!, c, RoomChannel.SEQUENCED);
        return null;
    }
}
