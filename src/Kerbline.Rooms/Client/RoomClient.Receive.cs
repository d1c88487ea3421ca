using Microsoft.Extensions.Logging;

namespace Kerbline.Rooms;

// Decoding what the server says. The server is trusted to be honest but not to be intact: a message that
// does not parse is logged and skipped, never thrown.
public sealed partial class RoomClient
{
    private readonly List<string> _changedKeys = new();
    private readonly RoomValue[] _args = new RoomValue[64];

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
                _listener.OnState(stateSender, stateView, r.rest);
                return true;
            case RoomNotice.REMOTE_CALL: return ReadRemoteCall(ref r);
            case RoomNotice.EVENT: return ReadEvent(ref r);
            case RoomNotice.WELCOME: return ReadWelcome(ref r);
            case RoomNotice.JOINED: return ReadJoined(ref r);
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
                _listener.OnObjectCreated(obj);
                return true;
            case RoomNotice.OBJECT_DESTROYED:
                if (!r.TryReadInt(out var destroyed)) return false;
                _listener.OnObjectDestroyed(destroyed);
                return true;
            case RoomNotice.OBJECTS_REMOVED:
                if (!r.TryReadInt(out var ownerGone)) return false;
                _listener.OnObjectsRemoved(ownerGone);
                return true;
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
        if (!RoomLimits.TryRead(ref r, out var serverLimits)) return false;
        limits = serverLimits;
        isReady = true;
        _listener.OnWelcome();
        return true;
    }

    private bool ReadEvent(ref RoomReader r)
    {
        if (!r.TryReadInt(out var sender) || !r.TryReadByte(out var code) || !r.TryReadBool(out var hasContent)) return false;
        var content = 0;
        if (hasContent && !r.TryReadInt(out content)) return false;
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

    private bool ReadJoined(ref RoomReader r)
    {
        if (!r.TryReadString(RoomProtocol.maxStringBytes, out var name) || !r.TryReadByte(out var max) || !r.TryReadBool(out var open)
            || !r.TryReadInt(out var self) || !r.TryReadInt(out var master) || !r.TryReadByte(out var count)) return false;
        var members = new List<RoomMember>(count);
        for (var i = 0; i < count; i++)
        {
            if (!TryReadMember(ref r, out var m)) return false;
            members.Add(m);
        }
        if (!r.TryReadInt(out var objectCount) || objectCount < 0) return false;
        LeaveState();
        TakePendingCode();
        inRoom = true;
        roomName = name;
        maxPlayers = max;
        isOpen = open;
        localActor = self;
        masterActor = master;
        foreach (var m in members) InsertPlayer(m);
        var objects = new List<RoomObject>(Math.Min(objectCount, 64));
        for (var i = 0; i < objectCount; i++)
        {
            if (!TryReadObject(ref r, out var obj)) break;
            objects.Add(obj);
        }
        _listener.OnJoinedRoom();
        foreach (var obj in objects) _listener.OnObjectCreated(obj);
        return objects.Count == objectCount;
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
        return true;
    }

    private bool TryReadObject(ref RoomReader r, out RoomObject obj)
    {
        obj = null!;
        if (!r.TryReadInt(out var viewId) || !r.TryReadInt(out var owner) || !r.TryReadInt(out var token)
            || !r.TryReadString(RoomProtocol.maxStringBytes, out var template) || !r.TryReadVector3(out var position)
            || !r.TryReadQuaternion(out var rotation) || !r.TryReadByte(out var group) || !r.TryReadByte(out var count)) return false;
        var data = count == 0 ? [] : new RoomValue[count];
        for (var i = 0; i < count; i++)
        {
            if (!r.TryReadValue(RoomProtocol.maxStringBytes, out data[i])) return false;
        }
        var mine = inRoom && owner == localActor;
        obj = new RoomObject
        {
            viewId = viewId,
            ownerActor = owner,
            token = token,
            isMine = mine,
            templateName = template,
            position = position,
            rotation = rotation,
            group = group,
            data = data,
        };
        return true;
    }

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
    }
}
