namespace Kerbline.Rooms;

/// <summary>
/// A listener that ignores every notice unless told otherwise: clients that care about a few notices (tools,
/// bots, tests) override just those.
/// </summary>
public abstract class RoomClientListener : IRoomClientListener
{
    public virtual void OnWelcome() { }
    public virtual void OnCreatedRoom(string roomName) { }
    public virtual void OnJoinedRoom() { }
    public virtual void OnJoinRandomFailed(string reason) { }
    public virtual void OnCreateRoomFailed(string reason) { }
    public virtual void OnLeftRoom() { }
    public virtual void OnPlayerEntered(RoomMember player) { }
    public virtual void OnPlayerLeft(RoomMember player) { }
    public virtual void OnMasterSwitched(RoomMember newMaster) { }
    public virtual void OnPlayerUpdated(RoomMember player, bool nicknameChanged, IReadOnlyList<string> changedKeys) { }
    public virtual void OnRoomClosed() { }
    public virtual void OnObjectCreated(RoomObject obj) { }
    public virtual void OnObjectDestroyed(int viewId) { }
    public virtual void OnObjectsRemoved(int ownerActor) { }
    public virtual void OnRoomEvent(int senderActor, byte code, int? content) { }
    public virtual void OnRemoteCall(int senderActor, int viewId, string method, ReadOnlySpan<RoomValue> args) { }
    public virtual void OnState(int senderActor, int viewId, ReadOnlySpan<byte> state) { }
    public virtual void OnFarewell(FarewellCode code, string reason) { }
    public virtual void OnHandOver(string address, int port, string ticket) => OnJoinRandomFailed("the room is on another server");
    public virtual void OnCodeFailed(CodeRefusal why, string reason) => OnJoinRandomFailed(reason);
    public virtual void OnSpectatorEntered(RoomSpectator spectator) { }
    public virtual void OnSpectatorLeft(RoomSpectator spectator) { }
    public virtual void OnWatchingRoom(RoomSnapshot room)
    {
        OnJoinedRoom();
        foreach (var o in room.objects) OnObjectCreated(o);
        foreach (var e in room.missedEvents) OnRoomEvent(e.senderActor, e.code, e.content);
    }
    public virtual void OnPlayerAway(RoomMember player) { }
    public virtual void OnPlayerBack(RoomMember player) { }
    public virtual void OnResumedRoom(RoomSnapshot room) { }
    public virtual void OnResumeFailed(string reason) { }
    public virtual void OnDailyResult(DailyAnswer answer) { }
    public virtual void OnDailyRows(DailyRows rows) { }
    public virtual void OnDailyRecording(DailyRecording run) { }
}
