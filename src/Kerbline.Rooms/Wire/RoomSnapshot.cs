namespace Kerbline.Rooms;

/// <summary>
/// A room as one of its players holds it: seats (with their token hashes), master, open flag, objects with
/// their latest state, and the room events it keeps. The server sends one to a player coming in or back; a
/// player whose server went away sends its own to a new server to make the room again.
/// </summary>
public sealed class RoomSnapshot
{
    public string roomName { get; init; } = "";
    public int maxPlayers { get; init; }
    public bool isOpen { get; init; }
    /// <summary>0 when nobody present holds the role.</summary>
    public int masterActor { get; init; }
    /// <summary>Seats by ascending actor number, away ones included.</summary>
    public IReadOnlyList<RoomMember> players { get; init; } = [];
    public IReadOnlyList<RoomObject> objects { get; init; } = [];
    /// <summary>The events raised since the room closed, oldest first (the newest when there were more than kept).</summary>
    public IReadOnlyList<KeptEvent> events { get; init; } = [];
    /// <summary>Where in <see cref="events"/> the ones this client has not seen begin; the count when it saw them all.</summary>
    public int missedFrom { get; init; }

    /// <summary>The events raised while this client was away, in order.</summary>
    public IReadOnlyList<KeptEvent> missedEvents
    {
        get
        {
            var from = Math.Clamp(missedFrom, 0, events.Count);
            var list = new List<KeptEvent>(events.Count - from);
            for (var i = from; i < events.Count; i++) list.Add(events[i]);
            return list;
        }
    }

    /// <summary>The room part of the wire format (PROTOCOL.md: *room*).</summary>
    public void Write(RoomWriter w)
    {
        w.WriteString(roomName);
        w.WriteByte((byte)maxPlayers);
        w.WriteBool(isOpen);
        w.WriteInt(masterActor);
        w.WriteByte((byte)players.Count);
        foreach (var p in players)
        {
            w.WriteInt(p.actor);
            w.WriteString(p.nickname);
            w.WriteByte((byte)p.properties.Count);
            foreach (var (key, value) in p.properties)
            {
                w.WriteString(key);
                w.WriteValue(value);
            }
            WriteHash(w, p.tokenHash);
            w.WriteBool(p.isAway);
        }
        w.WriteInt(objects.Count);
        foreach (var o in objects)
        {
            w.WriteInt(o.viewId);
            w.WriteInt(o.ownerActor);
            w.WriteInt(o.token);
            o.WriteCreation(w);
            w.WriteInt(o.latestState.Length);
            w.WriteBytes(o.latestState);
        }
        WriteEvents(w, events);
    }

    internal static void WriteHash(RoomWriter w, ReadOnlySpan<byte> hash)
    {
        // A seat whose hash is unknown (an old snapshot) carries zeros, which no token hashes to.
        Span<byte> fixedHash = stackalloc byte[RoomProtocol.tokenHashBytes];
        fixedHash.Clear();
        hash[..Math.Min(hash.Length, fixedHash.Length)].CopyTo(fixedHash);
        w.WriteBytes(fixedHash);
    }

    internal static void WriteEvents(RoomWriter w, IReadOnlyList<KeptEvent> events)
    {
        w.WriteByte((byte)events.Count);
        foreach (var e in events)
        {
            w.WriteInt(e.senderActor);
            w.WriteByte(e.code);
            w.WriteBool(e.content.HasValue);
            if (e.content.HasValue) w.WriteInt(e.content.Value);
        }
    }

    /// <summary>
    /// Reads the room part. With <paramref name="caps"/> (the server reading a client's snapshot) every text and
    /// count is held to them and the room must hang together, the instantiation value at
    /// <paramref name="ownerValue"/> (when not negative) naming the object's owner; without, only the wire's own
    /// bounds apply.
    /// </summary>
    internal static bool TryRead(ref RoomReader r, RoomLimits? caps, int localActor, int missedFrom, out RoomSnapshot snapshot, out string fault,
        int ownerValue = -1)
    {
        snapshot = null!;
        fault = "a malformed room snapshot";
        var text = caps?.maxStringChars ?? RoomProtocol.maxStringBytes;
        if (!r.TryReadString(RoomProtocol.maxTicketChars, out var name) || !r.TryReadByte(out var max) || !r.TryReadBool(out var open)
            || !r.TryReadInt(out var master) || !r.TryReadByte(out var count)) return false;
        var players = new List<RoomMember>(count);
        for (var i = 0; i < count; i++)
        {
            if (!r.TryReadInt(out var actor) || !r.TryReadString(caps?.maxNicknameChars ?? RoomProtocol.maxStringBytes, out var nickname)
                || !r.TryReadByte(out var props)) return false;
            if (caps != null && props > caps.maxPropertiesPerPlayer) return false;
            var m = new RoomMember(actor, nickname);
            for (var k = 0; k < props; k++)
            {
                if (!r.TryReadString(caps?.maxKeyChars ?? RoomProtocol.maxStringBytes, out var key) || !r.TryReadValue(text, out var value)) return false;
                m.Apply(key, value);
            }
            if (!r.TryReadBytes(RoomProtocol.tokenHashBytes, out var hash) || !r.TryReadBool(out var away)) return false;
            m.tokenHash = hash.ToArray();
            m.isAway = away;
            players.Add(m);
        }
        if (!r.TryReadInt(out var objectCount) || objectCount < 0) return false;
        if (objectCount > (caps == null ? 4096 : count * caps.maxObjectsPerPlayer)) return false;
        var objects = new List<RoomObject>(objectCount);
        for (var i = 0; i < objectCount; i++)
        {
            if (!TryReadObject(ref r, caps, localActor, out var o)) return false;
            if (!r.TryReadInt(out var stateLength) || stateLength < 0 || stateLength > (caps?.maxStateBytes ?? 60_000)
                || !r.TryReadBytes(stateLength, out var state)) return false;
            o.SetState(state);
            objects.Add(o);
        }
        if (!TryReadEvents(ref r, out var events)) return false;
        snapshot = new RoomSnapshot
        {
            roomName = name,
            maxPlayers = max,
            isOpen = open,
            masterActor = master,
            players = players,
            objects = objects,
            events = events,
            missedFrom = Math.Clamp(missedFrom, 0, events.Count),
        };
        fault = caps == null ? "" : snapshot.Inconsistency(caps, ownerValue) ?? "";
        return fault.Length == 0;
    }

    internal static bool TryReadEvents(ref RoomReader r, out List<KeptEvent> events)
    {
        events = new List<KeptEvent>();
        if (!r.TryReadByte(out var count) || count > RoomProtocol.maxKeptEvents) return false;
        for (var i = 0; i < count; i++)
        {
            if (!r.TryReadInt(out var sender) || !r.TryReadByte(out var code) || !r.TryReadBool(out var has)) return false;
            var content = 0;
            if (has && !r.TryReadInt(out content)) return false;
            events.Add(new KeptEvent(sender, code, has ? content : null));
        }
        return true;
    }

    /// <summary>An object record (PROTOCOL.md: *object*), without the state that a snapshot adds.</summary>
    internal static bool TryReadObject(ref RoomReader r, RoomLimits? caps, int localActor, out RoomObject obj)
    {
        obj = null!;
        if (!r.TryReadInt(out var viewId) || !r.TryReadInt(out var owner) || !r.TryReadInt(out var token)
            || !r.TryReadString(caps?.maxTemplateChars ?? RoomProtocol.maxStringBytes, out var template) || !r.TryReadVector3(out var position)
            || !r.TryReadQuaternion(out var rotation) || !r.TryReadByte(out var group) || !r.TryReadByte(out var count)) return false;
        if (caps != null && count > caps.maxDataValues) return false;
        var data = count == 0 ? [] : new RoomValue[count];
        for (var i = 0; i < count; i++)
        {
            if (!r.TryReadValue(caps?.maxStringChars ?? RoomProtocol.maxStringBytes, out data[i])) return false;
        }
        obj = new RoomObject
        {
            viewId = viewId,
            ownerActor = owner,
            token = token,
            isMine = localActor != 0 && owner == localActor,
            templateName = template,
            position = position,
            rotation = rotation,
            group = group,
            data = data,
        };
        return true;
    }

    /// <summary>What makes a snapshot from a client unfit to be a room; null when it hangs together.</summary>
    private string? Inconsistency(RoomLimits caps, int ownerValue)
    {
        if (roomName.Length == 0) return "a room snapshot without a name";
        if (maxPlayers is < 1 or > RoomProtocol.maxPlayersPerRoom || players.Count == 0 || players.Count > maxPlayers)
            return "a room snapshot with a seat count outside its size";
        for (var i = 0; i < players.Count; i++)
        {
            if (players[i].actor <= 0 || (i > 0 && players[i].actor <= players[i - 1].actor))
                return "a room snapshot whose actors are not distinct and ascending";
        }
        if (masterActor != 0 && Seat(masterActor) == null) return "a room snapshot whose master has no seat";
        var views = new HashSet<int>();
        var tokens = new HashSet<(int, int)>();
        foreach (var o in objects)
        {
            if (o.viewId <= 0 || !views.Add(o.viewId)) return "a room snapshot with a repeated object id";
            if (Seat(o.ownerActor) == null) return "a room snapshot with an object of nobody";
            if (o.token <= 0 || !tokens.Add((o.ownerActor, o.token))) return "a room snapshot with a repeated object token";
            if (o.templateName.Length == 0) return "a room snapshot with an object of no template";
            if (ownerValue >= 0 && o.data.Length > ownerValue && (o.data[ownerValue].kind != RoomValueKind.INT || o.data[ownerValue].AsInt() != o.ownerActor))
                return "a room snapshot with an object naming another owner";
        }
        foreach (var p in players)
        {
            var owned = 0;
            foreach (var o in objects) owned += o.ownerActor == p.actor ? 1 : 0;
            if (owned > caps.maxObjectsPerPlayer) return "a room snapshot with more objects than a player may have";
        }
        return null;
    }

    public RoomMember? Seat(int actor)
    {
        foreach (var p in players)
        {
            if (p.actor == actor) return p;
        }
        return null;
    }
}
