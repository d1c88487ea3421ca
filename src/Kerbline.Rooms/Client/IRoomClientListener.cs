namespace Kerbline.Rooms;

/// <summary>
/// The server's notices, decoded by <see cref="RoomClient"/>. It has already applied each one to
/// <see cref="RoomClient.players"/> and its other room state when the call comes, so a listener reads the
/// room as it now is. Spans are valid only during the call.
/// </summary>
public interface IRoomClientListener
{
    /// <summary>Connected and ready for room operations.</summary>
    void OnWelcome();
    void OnCreatedRoom(string roomName);
    /// <summary>Also after creating; the objects already in the room follow as <see cref="OnObjectCreated"/>.</summary>
    void OnJoinedRoom();
    void OnJoinRandomFailed(string reason);
    void OnCreateRoomFailed(string reason);
    void OnLeftRoom();
    void OnPlayerEntered(RoomMember player);
    /// <summary>The player is no longer in <see cref="RoomClient.players"/>.</summary>
    void OnPlayerLeft(RoomMember player);
    void OnMasterSwitched(RoomMember newMaster);
    /// <summary>A nickname (when <paramref name="nicknameChanged"/>) or properties changed; <paramref name="changedKeys"/> lists the keys written.</summary>
    void OnPlayerUpdated(RoomMember player, bool nicknameChanged, IReadOnlyList<string> changedKeys);
    void OnRoomClosed();
    void OnObjectCreated(RoomObject obj);
    void OnObjectDestroyed(int viewId);
    /// <summary>A player left; every object it owned is gone with it.</summary>
    void OnObjectsRemoved(int ownerActor);
    void OnRoomEvent(int senderActor, byte code, int? content);
    void OnRemoteCall(int senderActor, int viewId, string method, ReadOnlySpan<RoomValue> args);
    void OnState(int senderActor, int viewId, ReadOnlySpan<byte> state);
    /// <summary>The server ended the connection and said why (it stops, or this client broke a rule).</summary>
    void OnFarewell(FarewellCode code, string reason);
    /// <summary>
    /// The seat or the new room is on another node: connect there and present the ticket with
    /// <see cref="RoomClient.JoinWithTicket"/>. A listener that cannot follow treats it as a failed join.
    /// </summary>
    void OnHandOver(string address, int port, string ticket) => OnJoinRandomFailed("the room is on another server");
    /// <summary>A join or watch by code seated nobody; <paramref name="why"/> is what the game says, <paramref name="reason"/> the server's words.</summary>
    void OnCodeFailed(CodeRefusal why, string reason) => OnJoinRandomFailed(reason);
    /// <summary>Someone began watching; already in <see cref="RoomClient.spectators"/>.</summary>
    void OnSpectatorEntered(RoomSpectator spectator) { }
    void OnSpectatorLeft(RoomSpectator spectator) { }
    /// <summary>
    /// Instead of <see cref="OnJoinedRoom"/> for a spectator (<see cref="RoomClient.isSpectator"/>): the room's snapshot,
    /// with every event its race has had as <see cref="RoomSnapshot.missedEvents"/>. Unless told otherwise, it is
    /// heard as a join, the objects' creations, and then those events in order.
    /// </summary>
    void OnWatchingRoom(RoomSnapshot room)
    {
        OnJoinedRoom();
        foreach (var o in room.objects) OnObjectCreated(o);
        foreach (var e in room.missedEvents) OnRoomEvent(e.senderActor, e.code, e.content);
    }
    /// <summary>A player's connection dropped; its seat, car and properties wait for it (<see cref="RoomMember.isAway"/>).</summary>
    void OnPlayerAway(RoomMember player) { }
    /// <summary>A player that was away took its seat back.</summary>
    void OnPlayerBack(RoomMember player) { }
    /// <summary>
    /// This client is back in its seat after <see cref="RoomClient.Resume"/> or <see cref="RoomClient.Rebuild"/>:
    /// the room as it is now (players, master, open flag, objects with their latest state) and the events it
    /// missed (<see cref="RoomSnapshot.missedEvents"/>). <see cref="RoomClient.claim"/> holds the new token.
    /// </summary>
    void OnResumedRoom(RoomSnapshot room) { }
    /// <summary>A claim seated nobody: the token was wrong or spent, the seat or room gone, or the grace over.</summary>
    void OnResumeFailed(string reason) { }

    /// <summary>What became of this client's daily run.</summary>
    void OnDailyResult(DailyAnswer answer) { }

    /// <summary>A day's board, as asked for.</summary>
    void OnDailyRows(DailyRows rows) { }

    /// <summary>A run's recording, as asked for with <see cref="RoomClient.AskDailyRun"/>.</summary>
    void OnDailyRecording(DailyRecording run) { }
}
