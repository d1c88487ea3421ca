namespace Kerbline.Rooms;

// Matchmaking, seats, the master, and what a player shows of itself.
public sealed partial class RoomHub
{
    private string? JoinRandom(HubClient c)
    {
        if (c.room != null) return Refuse(c, RoomNotice.JOIN_RANDOM_FAILED, "already in a room");
        if (!JoinAllowed(c)) return Refuse(c, RoomNotice.JOIN_RANDOM_FAILED, tooManyJoins);
        GiveUpHeld(c);
        string name;
        if (_directory is IRoomFleet fleet)
        {
            if (!fleet.TryTakeSeatAnywhere(out name, out var handOver))
                return Refuse(c, RoomNotice.JOIN_RANDOM_FAILED, fleet.isReachable ? "no open room" : RoomProtocol.matchmakingUnavailable);
            if (handOver is { } elsewhere) return HoldElsewhere(c, fleet, elsewhere);
        }
        else if (!_directory.TryTakeSeat(out name)) return Refuse(c, RoomNotice.JOIN_RANDOM_FAILED, "no open room");
        if (!_rooms.TryGetValue(name, out var room) || !room.isOpen || room.players.Count >= room.maxPlayers)
        {
            _directory.ReleaseSeat(name);
            return Refuse(c, RoomNotice.JOIN_RANDOM_FAILED, "no open room");
        }
        Seat(c, room);
        _directory.Update(room.listing);
        return null;
    }

    private string? Create(HubClient c, ref RoomReader r)
    {
        if (!r.TryReadByte(out var maxPlayers) || r.remaining != 0) return "a malformed room creation";
        if (maxPlayers < 1 || maxPlayers > RoomProtocol.maxPlayersPerRoom) return "a room size outside 1 to 4";
        if (c.room != null) return Refuse(c, RoomNotice.CREATE_FAILED, "already in a room");
        if (!JoinAllowed(c)) return Refuse(c, RoomNotice.CREATE_FAILED, tooManyJoins);
        GiveUpHeld(c);
        if (_directory is IRoomFleet fleet && fleet.TryCreateElsewhere(maxPlayers, out var handOver)) return HandOver(c, handOver);
        return CreateHere(c, maxPlayers);
    }

    private string? CreateHere(HubClient c, int maxPlayers, bool isPrivate = false)
    {
        if (roomTotal >= _options.maxRooms) return Refuse(c, RoomNotice.CREATE_FAILED, "the server holds as many rooms as it can");
        var name = _directory.NewRoomName();
        // A rebuilt room keeps the name its old server gave it, which this server's own naming may reach later.
        while (_rooms.ContainsKey(name)) name = _directory.NewRoomName();
        var room = new HubRoom(name, maxPlayers);
        if (isPrivate && (room.code = ClaimCode(room.name)) == null) return Refuse(c, RoomNotice.CREATE_FAILED, "no room code could be had");
        _rooms.Add(room.name, room);
        _options.tally?.AddRoom(1);
        counters.roomsCreated++;
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.CREATED);
        _out.WriteString(room.name);
        Send(c.peerId, RoomChannel.RELIABLE);
        // Listed only once the creator sits in it, so a shared directory never offers an empty room.
        Seat(c, room);
        _directory.Add(room.listing);
        return null;
    }

    private string? HandOver(HubClient c, in RoomHandOver to)
    {
        counters.handOvers++;
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.HAND_OVER);
        _out.WriteString(to.address);
        _out.WriteInt(to.port);
        _out.WriteString(to.ticket);
        Send(c.peerId, RoomChannel.RELIABLE);
        return null;
    }

    private string? JoinWithTicket(HubClient c, ref RoomReader r)
    {
        if (!r.TryReadString(RoomProtocol.maxTicketChars, out var ticket) || r.remaining != 0) return "a malformed ticket";
        if (c.room != null) return Refuse(c, RoomNotice.JOIN_RANDOM_FAILED, "already in a room");
        if (!JoinAllowed(c)) return Refuse(c, RoomNotice.JOIN_RANDOM_FAILED, tooManyJoins);
        GiveUpHeld(c);
        // A ticket that does not redeem is an honest client's stale hand-over as often as a forgery: refused, not dropped.
        if (_directory is not IRoomFleet fleet || !fleet.TryRedeem(ticket, out var name, out var maxPlayers))
            return Refuse(c, RoomNotice.JOIN_RANDOM_FAILED, "the ticket is not valid here");
        if (name.Length == 0) return CreateHere(c, Math.Clamp(maxPlayers, 1, RoomProtocol.maxPlayersPerRoom));
        var found = _rooms.TryGetValue(name, out var room);
        // A ticket into a private room came from a code: what went wrong is said as for a code.
        if (maxPlayers == watchTicket) return found ? Watch(c, room!) : CodeRefused(c, CodeRefusal.ROOM_GONE);
        if (found && room!.code != null && WhyNotJoinable(room) is var why and not CodeRefusal.NONE) return CodeRefused(c, why);
        if (!found || !room!.isOpen || room.players.Count >= room.maxPlayers)
            return Refuse(c, RoomNotice.JOIN_RANDOM_FAILED, "the ticket's room is gone or full");
        Seat(c, room);
        _directory.Update(room.listing);
        return null;
    }

    private string? Refuse(HubClient c, RoomNotice notice, string reason)
    {
        _out.Reset();
        _out.WriteByte((byte)notice);
        _out.WriteString(reason);
        Send(c.peerId, RoomChannel.RELIABLE);
        return null;
    }

    private void Seat(HubClient c, HubRoom room)
    {
        if (room.code != null) SendCode(c, room, RoomNotice.ROOM_CODE);
        _roomsChanged = true;
        c.room = room;
        c.actor = room.nextActor++;
        c.shownName = ShownName(c, room);
        room.players.Add(c);
        room.master ??= c;
        playerCount++;
        Span<byte> token = stackalloc byte[RoomProtocol.resumeTokenBytes];
        IssueToken(c, token);
        WriteRoom(RoomNotice.JOINED, room, c, token, room.events.Count);
        Send(c.peerId, RoomChannel.RELIABLE);
        if (room.spectators.Count > 0) SendSpectators(c, room);
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.PLAYER_ENTERED);
        WritePlayer(c);
        SendToRoom(room, c, RoomChannel.RELIABLE);
    }

    /// <summary>The client's nickname as <paramref name="room"/> shows it, apart from every other player's there.</summary>
    private string ShownName(HubClient c, HubRoom room) => RoomNames.Distinct(c.nickname, n =>
    {
        foreach (var other in room.players)
        {
            if (other != c && string.Equals(other.shownName, n, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }, _limits.maxNicknameChars);

    private string? Leave(HubClient c)
    {
        if (c.watching != null)
        {
            StopWatching(c, notifySelf: true);
            return null;
        }
        if (c.room == null)
        {
            counters.dropped++;
            return null;
        }
        LeaveRoom(c, notifySelf: true);
        return null;
    }

    private void LeaveRoom(HubClient c, bool notifySelf)
    {
        _roomsChanged = true;
        var room = c.room!;
        var wasMaster = room.master == c;
        room.players.Remove(c);
        if (wasMaster) room.master = room.LowestPresent();
        if (room.pendingMaster == c.actor) room.pendingMaster = 0;
        playerCount--;
        var hadObjects = c.objects.Count > 0;
        for (var i = room.objects.Count - 1; i >= 0; i--)
        {
            if (room.objects[i].owner == c) room.objects.RemoveAt(i);
        }
        c.objects.Clear();
        c.room = null;
        var actor = c.actor;
        c.actor = 0;
        if (notifySelf)
        {
            _out.Reset();
            _out.WriteByte((byte)RoomNotice.LEFT);
            Send(c.peerId, RoomChannel.RELIABLE);
        }
        if (room.players.Count == 0)
        {
            EndWatching(room);
            if (_rooms.Remove(room.name)) _options.tally?.AddRoom(-1);
            _directory.Remove(room.name);
            return;
        }
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.PLAYER_LEFT);
        _out.WriteInt(actor);
        SendToRoom(room, null, RoomChannel.RELIABLE);
        if (wasMaster && room.master != null) SendMasterSwitched(room);
        if (hadObjects)
        {
            _out.Reset();
            _out.WriteByte((byte)RoomNotice.OBJECTS_REMOVED);
            _out.WriteInt(actor);
            SendToRoom(room, null, RoomChannel.RELIABLE);
        }
        _directory.Update(room.listing);
    }

    private string? SetOpen(HubClient c, ref RoomReader r)
    {
        if (!r.TryReadBool(out var open) || r.remaining != 0) return "a malformed open flag";
        var room = c.room;
        if (room == null)
        {
            counters.dropped++;
            return null;
        }
        if (room.master != c) return "the open flag set by a player who is not the master";
        // A room closed once stays closed: the race has started in it.
        if (open || !room.isOpen) return null;
        room.isOpen = false;
        _roomsChanged = true;
        _directory.Update(room.listing);
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.ROOM_OPEN_CHANGED);
        _out.WriteBool(false);
        SendToRoom(room, null, RoomChannel.RELIABLE);
        return null;
    }

    private string? SetNickname(HubClient c, ref RoomReader r)
    {
        if (!r.TryReadString(_limits.maxNicknameChars, out var name) || r.remaining != 0) return "a nickname over its cap or malformed";
        c.nickname = RoomNames.Clean(name);
        if (c.room == null) return null;
        c.shownName = ShownName(c, c.room);
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.PLAYER_UPDATED);
        _out.WriteInt(c.actor);
        _out.WriteBool(true);
        _out.WriteString(c.shownName);
        _out.WriteByte(0);
        SendToRoom(c.room, null, RoomChannel.RELIABLE);
        return null;
    }

    private string? SetProperties(HubClient c, ref RoomReader r)
    {
        var start = r.rest;
        if (!r.TryReadByte(out var count) || count == 0 || count > _limits.maxPropertiesPerWrite) return "a property write of no or too many keys";
        _changes.Clear();
        for (var i = 0; i < count; i++)
        {
            if (!r.TryReadString(_limits.maxKeyChars, out var key) || key.Length == 0) return "a property key over its cap or malformed";
            if (!r.TryReadValue(_limits.maxStringChars, out var value)) return "a property value over its cap or malformed";
            _changes.Add(new(key, value));
        }
        if (r.remaining != 0) return trailing;
        foreach (var (key, value) in _changes)
        {
            // A value of no kind takes the key away.
            if (value.kind == RoomValueKind.NONE) c.properties.Remove(key);
            else c.properties[key] = value;
        }
        if (c.properties.Count > _limits.maxPropertiesPerPlayer) return "more properties than a player may have";
        if (c.room == null) return null;
        _out.Reset();
        _out.WriteByte((byte)RoomNotice.PLAYER_UPDATED);
        _out.WriteInt(c.actor);
        _out.WriteBool(false);
        _out.WriteBytes(start);
        SendToRoom(c.room, null, RoomChannel.RELIABLE);
        return null;
    }
}
