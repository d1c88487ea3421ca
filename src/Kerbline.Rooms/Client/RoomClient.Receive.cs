using Microsoft.Extensions.Logging;

namespace Kerbline.Rooms;

// Decoding what the server says. The server is trusted to be honest but not to be intact: a message that
// does not parse is logged and skipped, never thrown.
public sealed partial class RoomClient
{
    private readonly List<string> _changedKeys = new();
    private readonly RoomValue[] _args = new RoomValue[64];
    private readonly Dictionary<int, RoomObject> _objects = new();
    private readonly Dictionary<int, RoomObject> _ownByToken = new();
    private readonly List<KeptEvent> _events = new();
    private readonly List<int> _gone = new();

    /// <summary>One message from the server, delivered to the listener before this returns.</summary>
    public void Receive(ReadOnlySpan<byte> message)
    {
        if (message.Length == 0) return;
        var r = new RoomReader(message[1..]);
        var notice = (RoomNotice)message[0];
        if (!Dispatch(notice, ref r)) _log.LogWarning("A {Notice} notice from the server did not parse; skipped", notice);
    }

    private bool Dispatch(RoomNotice notice, ref RoomReader r)
    {
        switch (notice)
        {
            case RoomNotice.STATE:
                if (!r.TryReadInt(out var stateSender) || !r.TryReadInt(out var stateView)) return false;
                if (_objects.TryGetValue(stateView, out var streamed)) streamed.SetState(r.rest);
                _listener.OnState(stateSender, stateView, r.rest);
                return true;
            case RoomNotice.REMOTE_CALL: return ReadRemoteCall(ref r);
            case RoomNotice.EVENT: return ReadEvent(ref r);
            case RoomNotice.WELCOME: return ReadWelcome(ref r);
            case RoomNotice.JOINED:
            case RoomNotice.RESUMED:
                return ReadRoom(notice, ref r);
            case RoomNotice.PLAYER_AWAY:
            case RoomNotice.PLAYER_BACK:
                return ReadAwayOrBack(notice, ref r);
            case RoomNotice.RESUME_FAILED:
                if (!r.TryReadString(RoomProtocol.maxStringBytes, out var claimReason)) return false;
                _claiming = null;
                _listener.OnResumeFailed(claimReason);
                return true;
            case RoomNotice.CREATED:
                if (!r.TryReadString(RoomProtocol.maxStringBytes, out var created)) return false;
                _listener.OnCreatedRoom(created);
                return true;
            case RoomNotice.JOIN_RANDOM_FAILED:
                if (!r.TryReadString(RoomProtocol.maxStringBytes, out var joinReason)) return false;
                _listener.OnJoinRandomFailed(joinReason);
                return true;
            case RoomNotice.HAND_OVER:
                if (!r.TryReadString(RoomProtocol.maxStringBytes, out var address) || !r.TryReadInt(out var port) ||
                    !r.TryReadString(RoomProtocol.maxTicketChars, out var ticket)) return false;
                // A hand-over that answers a claim: the claim, not a ticket, is what the other node is shown.
                _handedClaim = _claiming;
                _claiming = null;
                _listener.OnHandOver(address, port, ticket);
                return true;
            case RoomNotice.CREATE_FAILED:
                if (!r.TryReadString(RoomProtocol.maxStringBytes, out var createReason)) return false;
                _listener.OnCreateRoomFailed(createReason);
                return true;
            case RoomNotice.LEFT:
                LeaveState();
                _listener.OnLeftRoom();
                return true;
            case RoomNotice.PLAYER_ENTERED:
                if (!TryReadMember(ref r, out var entered)) return false;
                InsertPlayer(entered);
                _listener.OnPlayerEntered(entered);
                return true;
            case RoomNotice.PLAYER_LEFT:
                if (!r.TryReadInt(out var leftActor)) return false;
                var left = FindPlayer(leftActor);
                if (left == null) return true;
                _players.Remove(left);
                _listener.OnPlayerLeft(left);
                return true;
            case RoomNotice.MASTER_SWITCHED:
                if (!r.TryReadInt(out var masterActorNow)) return false;
                var master = FindPlayer(masterActorNow);
                if (master == null) return false;
                masterActor = masterActorNow;
                _listener.OnMasterSwitched(master);
                return true;
            case RoomNotice.PLAYER_UPDATED: return ReadPlayerUpdated(ref r);
            case RoomNotice.ROOM_OPEN_CHANGED:
                if (!r.TryReadBool(out var open)) return false;
                isOpen = open;
                if (!open) _listener.OnRoomClosed();
                return true;
            case RoomNotice.OBJECT_CREATED:
                if (!TryReadObject(ref r, out var obj)) return false;
                if (inRoom) Track(obj);
                _listener.OnObjectCreated(obj);
                return true;
            case RoomNotice.OBJECT_DESTROYED:
                if (!r.TryReadInt(out var destroyed)) return false;
                Untrack(destroyed);
                _listener.OnObjectDestroyed(destroyed);
                return true;
            case RoomNotice.OBJECTS_REMOVED:
                if (!r.TryReadInt(out var ownerGone)) return false;
                _gone.Clear();
                foreach (var (view, o) in _objects)
                {
                    if (o.ownerActor == ownerGone) _gone.Add(view);
                }
                foreach (var view in _gone) Untrack(view);
                _listener.OnObjectsRemoved(ownerGone);
                return true;
            case RoomNotice.DAILY_RESULT: return ReadDailyResult(ref r);
            case RoomNotice.DAILY_ROWS: return ReadDailyRows(ref r);
            case RoomNotice.FAREWELL:
                if (!r.TryReadByte(out var code) || !r.TryReadString(RoomProtocol.maxStringBytes, out var why)) return false;
                Reset();
                _listener.OnFarewell((FarewellCode)code, why);
                return true;
            default:
                return DispatchCodes(notice, ref r);
        }
    }

    private bool ReadWelcome(ref RoomReader r)
    {
        if (!r.TryReadByte(out var version) || version != RoomProtocol.version) return false;
        if (!RoomLimits.TryRead(ref r, out var serverLimits) || !r.TryReadInt(out var graceMs)) return false;
        limits = serverLimits;
        resumeGrace = TimeSpan.FromMilliseconds(Math.Max(0, graceMs));
        isReady = true;
        _listener.OnWelcome();
        return true;
    }

    private bool ReadEvent(ref RoomReader r)
    {
        if (!r.TryReadInt(out var sender) || !r.TryReadByte(out var code) || !r.TryReadBool(out var hasContent)) return false;
        var content = 0;
        if (hasContent && !r.TryReadInt(out content)) return false;
        if (inRoom && !isOpen) Keep(new KeptEvent(sender, code, hasContent ? content : null));
        _listener.OnRoomEvent(sender, code, hasContent ? content : null);
        return true;
    }

    private bool ReadRemoteCall(ref RoomReader r)
    {
        if (!r.TryReadInt(out var sender) || !r.TryReadInt(out var viewId)) return false;
        if (!r.TryReadUtf8(RoomProtocol.maxStringBytes, out var utf8)) return false;
        var method = _methods.Find(utf8);
        if (method == null || !r.TryReadByte(out var count) || count > _args.Length) return false;
        for (var i = 0; i < count; i++)
        {
            if (!r.TryReadValue(RoomProtocol.maxStringBytes, out _args[i])) return false;
        }
        _listener.OnRemoteCall(sender, viewId, method, _args.AsSpan(0, count));
        return true;
    }

    /// <summary>JOINED and RESUMED: the seat and its new token, then the room as it is now.</summary>
    private bool ReadRoom(RoomNotice kind, ref RoomReader r)
    {
        if (!r.TryReadInt(out var self) || !r.TryReadBytes(RoomProtocol.resumeTokenBytes, out var token) || !r.TryReadByte(out var missedFrom))
            return false;
        var tokenCopy = token.ToArray();
        if (!RoomSnapshot.TryRead(ref r, null, self, missedFrom, out var room, out _)) return false;
        LeaveState();
        TakePendingCode();
        inRoom = true;
        roomName = room.roomName;
        maxPlayers = room.maxPlayers;
        isOpen = room.isOpen;
        localActor = self;
        masterActor = room.masterActor;
        claim = isSpectator ? null : new RoomClaim(room.roomName, self, tokenCopy);
        foreach (var m in room.players) InsertPlayer(m.Copy());
        foreach (var o in room.objects) Track(o.Copy(o.isMine));
        _events.AddRange(room.events);
        if (isSpectator)
        {
            _listener.OnWatchingRoom(room);
            return true;
        }
        if (kind == RoomNotice.RESUMED)
        {
            _claiming = null;
            _listener.OnResumedRoom(room);
            return true;
        }
        _listener.OnJoinedRoom();
        foreach (var obj in room.objects) _listener.OnObjectCreated(obj);
        return true;
    }

    /// <summary>Follows an object for the room's snapshot; an own one gets its token back for sending.</summary>
    private void Track(RoomObject o)
    {
        _objects[o.viewId] = o;
        if (!o.isMine) return;
        _ownByToken[o.token] = o;
        if (!_tokens.Contains(o.token)) _tokens.Add(o.token);
        _nextToken = Math.Max(_nextToken, o.token);
    }

    private void Untrack(int viewId)
    {
        if (!_objects.Remove(viewId, out var o) || !o.isMine) return;
        _ownByToken.Remove(o.token);
    }

    private bool ReadAwayOrBack(RoomNotice notice, ref RoomReader r)
    {
        if (!r.TryReadInt(out var actor)) return false;
        var hash = default(ReadOnlySpan<byte>);
        if (notice == RoomNotice.PLAYER_BACK && !r.TryReadBytes(RoomProtocol.tokenHashBytes, out hash)) return false;
        var player = FindPlayer(actor);
        if (player == null) return true;
        player.isAway = notice == RoomNotice.PLAYER_AWAY;
        if (player.isAway)
        {
            _listener.OnPlayerAway(player);
            return true;
        }
        player.tokenHash = hash.ToArray();
        _listener.OnPlayerBack(player);
        return true;
    }

    private bool ReadPlayerUpdated(ref RoomReader r)
    {
        if (!r.TryReadInt(out var actor) || !r.TryReadBool(out var hasNickname)) return false;
        var nickname = "";
        if (hasNickname && !r.TryReadString(RoomProtocol.maxStringBytes, out nickname)) return false;
        if (!r.TryReadByte(out var count)) return false;
        var player = FindPlayer(actor);
        if (player == null) return true;
        _changedKeys.Clear();
        if (hasNickname) player.nickname = nickname;
        for (var i = 0; i < count; i++)
        {
            if (!r.TryReadString(RoomProtocol.maxStringBytes, out var key) || !r.TryReadValue(RoomProtocol.maxStringBytes, out var value)) return false;
            player.Apply(key, value);
            _changedKeys.Add(key);
        }
        _listener.OnPlayerUpdated(player, hasNickname, _changedKeys);
        return true;
    }

    private static bool TryReadMember(ref RoomReader r, out RoomMember member)
    {
        member = null!;
        if (!r.TryReadInt(out var actor) || !r.TryReadString(RoomProtocol.maxStringBytes, out var nickname) || !r.TryReadByte(out var count)) return false;
        member = new RoomMember(actor, nickname);
        for (var i = 0; i < count; i++)
        {
            if (!r.TryReadString(RoomProtocol.maxStringBytes, out var key) || !r.TryReadValue(RoomProtocol.maxStringBytes, out var value)) return false;
            member.Apply(key, value);
        }
        if (!r.TryReadBytes(RoomProtocol.tokenHashBytes, out var hash) || !r.TryReadBool(out var away)) return false;
        member.tokenHash = hash.ToArray();
        member.isAway = away;
        return true;
    }

    private bool TryReadObject(ref RoomReader r, out RoomObject obj) => RoomSnapshot.TryReadObject(ref r, null, inRoom ? localActor : 0, out obj);

    private void InsertPlayer(RoomMember m)
    {
        var i = _players.Count;
        while (i > 0 && _players[i - 1].actor > m.actor) i--;
        if (i > 0 && _players[i - 1].actor == m.actor) _players[i - 1] = m;
        else _players.Insert(i, m);
    }

    private void LeaveState()
    {
        inRoom = false;
        roomName = "";
        maxPlayers = 0;
        isOpen = false;
        localActor = 0;
        masterActor = 0;
        _players.Clear();
        _tokens.Clear();
        LeaveCodeState();
        _objects.Clear();
        _ownByToken.Clear();
        _events.Clear();
        claim = null;
    }

    /// <summary>As the server keeps them: the newest, in order.</summary>
    private void Keep(in KeptEvent e)
    {
        if (_events.Count >= RoomProtocol.maxKeptEvents) _events.RemoveAt(0);
        _events.Add(e);
    }
}
