using Kerbline.Core;
using Kerbline.Engine;
using Kerbline.Rooms;

namespace Kerbline.Multiplayer;

// The server's notices as the game sees them. Each is turned into the game's terms at once (the codec's room
// state moves on with the next message) and delivered now, or after the scene load that holds it.
public abstract partial class RoomService
{
    private void OnWelcome()
    {
        // Nickname and properties belong to the connection: set before it, they are sent now and go into every room.
        if (_local.nickName.Length > 0) client.SetNickname(_local.nickName);
        SendProperties(_localProperties);
        if (isReconnecting)
        {
            // A hand-over that answered the claim (the room was made again on another node of the fleet) carries no
            // ticket: the claim itself is shown there.
            if (_handOverTicket != null) Log.Info("Multiplayer: handed over to the server that holds the room now");
            _handOverTicket = null;
            SendClaim();
            return;
        }
        if (_handOverTicket is { } ticket)
        {
            // Arrived at the node that holds the seat: the screens are still waiting for their join, not a new connection.
            _handOverTicket = null;
            client.JoinWithTicket(ticket);
            Log.Info("Multiplayer: handed over to the server that holds the room");
            return;
        }
        Log.Info("Multiplayer: connected and ready");
        onConnectedToMaster?.Invoke();
    }

    /// <summary>
    /// The seat or the new room is on another server of the fleet. A transport that can reach it goes there and
    /// shows the ticket; one that cannot reports a failed join.
    /// </summary>
    protected virtual bool HandOver(string address, int port) => false;

    private void OnHandOver(string address, int port, string ticket)
    {
        _handOverTicket = ticket;
        if (HandOver(address, port)) return;
        _handOverTicket = null;
        Deliver(() => onJoinRandomFailed?.Invoke("the room is on another server"));
    }

    private void OnJoinedRoom()
    {
        var room = new RoomInfo { name = client.roomName, maxPlayers = client.maxPlayers, isOpen = client.isOpen, playerCount = client.players.Count };
        var self = client.localActor;
        var master = client.masterActor;
        var code = client.roomCode;
        var watching = client.isSpectator;
        var members = new List<(int actor, string nickname, Dictionary<string, NetValue> properties)>(client.players.Count);
        foreach (var m in client.players) members.Add((m.actor, m.nickname, NetValues.ToGame(m.properties)));
        Deliver(() =>
        {
            ClearRoom();
            // A room left on purpose before this one does not make this one's seat go with a dropped link.
            _leaving = false;
            inRoom = true;
            currentRoom = room;
            masterActor = master;
            _local.SetActor(self);
            TakeCode(code, watching);
            foreach (var (actor, nickname, properties) in members)
            {
                if (actor == self) InsertPlayer(_local);
                else
                {
                    var player = new ServicePlayer(this, actor, false);
                    player.Apply(nickname, properties);
                    InsertPlayer(player);
                }
            }
            onJoinedRoom?.Invoke();
        });
    }

    private void OnPlayerEntered(RoomMember member)
    {
        var player = new ServicePlayer(this, member.actor, false);
        player.Apply(member.nickname, NetValues.ToGame(member.properties));
        Deliver(() =>
        {
            if (!inRoom || FindPlayer(player.actorNumber) != null) return;
            InsertPlayer(player);
            onPlayerEnteredRoom?.Invoke(player);
        });
    }

    private void OnPlayerLeft(int actor) => Deliver(() =>
    {
        var player = FindPlayer(actor);
        if (player == null) return;
        _players.Remove(player);
        RebuildOthers();
        onPlayerLeftRoom?.Invoke(player);
    });

    private void OnMasterSwitched(int actor) => Deliver(() =>
    {
        var player = FindPlayer(actor);
        if (player == null) return;
        masterActor = actor;
        onMasterClientSwitched?.Invoke(player);
    });

    private void OnPlayerUpdated(RoomMember member, bool nicknameChanged, IReadOnlyList<string> changedKeys)
    {
        // The local player's own values are set here before they are sent; the server's echo adds nothing.
        if (member.actor == client.localActor) return;
        var nickname = nicknameChanged ? member.nickname : null;
        var changed = new Dictionary<string, NetValue>(changedKeys.Count, StringComparer.Ordinal);
        foreach (var key in changedKeys)
            changed[key] = member.properties.TryGetValue(key, out var v) ? NetValues.ToGame(v) : NetValue.none;
        var actor = member.actor;
        Deliver(() =>
        {
            var player = FindPlayer(actor);
            if (player == null) return;
            player.Apply(nickname, changed);
            onPlayerPropertiesChanged?.Invoke(player);
        });
    }

    private void OnAwayOrBack(int actor, bool away) => Deliver(() =>
    {
        var player = FindPlayer(actor);
        if (player == null || player.isAway == away) return;
        player.isAway = away;
        Log.Info(away ? $"Multiplayer: player {player} is reconnecting" : $"Multiplayer: player {player} is back");
    });

    private void OnLeftRoom() => Deliver(() =>
    {
        var was = inRoom;
        ClearRoom();
        if (was) onLeftRoom?.Invoke();
    });

    // The held paths live in methods of their own: a lambda's captures are made on entry to the method that
    // holds it, and the per-frame path must not pay for a closure it does not use.
    private void OnRoomEventReceived(int sender, byte code, int? content)
    {
        var roomEvent = new RoomEvent(code, content, sender);
        if (holding) HoldEvent(roomEvent);
        else DeliverEvent(roomEvent);
    }

    private void HoldEvent(RoomEvent roomEvent) => Hold(() => DeliverEvent(roomEvent));

    private void OnRemoteCallReceived(int sender, int viewId, string method, ReadOnlySpan<RoomValue> args)
    {
        var values = NetValues.ToGame(args);
        if (holding) HoldRemoteCall(sender, viewId, method, values);
        else DeliverRemoteCall(sender, viewId, method, values);
    }

    private void HoldRemoteCall(int sender, int viewId, string method, NetValue[] values) =>
        Hold(() => DeliverRemoteCall(sender, viewId, method, values));

    private void OnStateReceived(int sender, int viewId, ReadOnlySpan<byte> state)
    {
        if (holding) HoldState(sender, viewId, state.ToArray());
        else DeliverState(sender, viewId, state);
    }

    private void HoldState(int sender, int viewId, byte[] copy) => Hold(() => DeliverState(sender, viewId, copy));

    /// <summary>The codec's listener, kept out of the service's public face.</summary>
    private sealed class Listener : IRoomClientListener
    {
        private readonly RoomService _s;

        public Listener(RoomService service) => _s = service;

        public void OnWelcome() => _s.OnWelcome();
        public void OnCreatedRoom(string roomName) => _s.Deliver(() => _s.onCreatedRoom?.Invoke());
        // The board's answers are nobody's room messages: they are not held through a scene load.
        public void OnDailyResult(DailyAnswer answer) => _s.onDailyResult?.Invoke(answer);
        public void OnDailyRows(DailyRows rows) => _s.onDailyRows?.Invoke(rows);
        public void OnJoinedRoom() => _s.OnJoinedRoom();
        public void OnJoinRandomFailed(string reason) => _s.Deliver(() => _s.onJoinRandomFailed?.Invoke(reason));
        public void OnCreateRoomFailed(string reason) => Log.Warning($"Multiplayer: the room was not created ({reason})");
        public void OnLeftRoom() => _s.OnLeftRoom();
        public void OnPlayerEntered(RoomMember player) => _s.OnPlayerEntered(player);
        public void OnPlayerLeft(RoomMember player) => _s.OnPlayerLeft(player.actor);
        public void OnMasterSwitched(RoomMember newMaster) => _s.OnMasterSwitched(newMaster.actor);
        public void OnPlayerUpdated(RoomMember player, bool nicknameChanged, IReadOnlyList<string> changedKeys) => _s.OnPlayerUpdated(player, nicknameChanged, changedKeys);
        public void OnRoomClosed() => _s.Deliver(() => { if (_s.currentRoom != null) _s.currentRoom.isOpen = false; });
        public void OnObjectCreated(RoomObject obj) => _s.Deliver(() => _s.OnObjectCreated(obj));
        public void OnObjectDestroyed(int viewId) => _s.Deliver(() => _s.DestroyCopy(viewId));
        public void OnObjectsRemoved(int ownerActor) => _s.Deliver(() => _s.DestroyCopiesOf(ownerActor));
        public void OnRoomEvent(int senderActor, byte code, int? content) => _s.OnRoomEventReceived(senderActor, code, content);
        public void OnRemoteCall(int senderActor, int viewId, string method, ReadOnlySpan<RoomValue> args) => _s.OnRemoteCallReceived(senderActor, viewId, method, args);
        public void OnState(int senderActor, int viewId, ReadOnlySpan<byte> state) => _s.OnStateReceived(senderActor, viewId, state);
        public void OnHandOver(string address, int port, string ticket) => _s.OnHandOver(address, port, ticket);
        public void OnFarewell(FarewellCode code, string reason)
        {
            _s._farewell = code;
            Log.Warning(code == FarewellCode.UPDATE_REQUIRED
                ? $"Multiplayer: the server needs a newer game ({reason})"
                : $"Multiplayer: the server ended the connection ({code}: {reason})");
        }

        public void OnPlayerAway(RoomMember player) => _s.OnAwayOrBack(player.actor, true);
        public void OnPlayerBack(RoomMember player) => _s.OnAwayOrBack(player.actor, false);
        public void OnResumedRoom(RoomSnapshot room) => _s.OnResumed(room);
        public void OnResumeFailed(string reason) => _s.OnClaimRefused(reason);
        public void OnCodeFailed(CodeRefusal why, string reason) => _s.OnCodeFailed(why, reason);
        public void OnSpectatorEntered(RoomSpectator spectator) => _s.OnSpectatorsChanged();
        public void OnSpectatorLeft(RoomSpectator spectator) => _s.OnSpectatorsChanged();
        public void OnWatchingRoom(RoomSnapshot room) => _s.OnWatchingRoom(room);
    }
}
