using Kerbline.Rooms;

namespace Kerbline.RoomBench;

/// <summary>A client that hears everything and keeps nothing.</summary>
internal sealed class QuietListener : IRoomClientListener
{
    public void OnWelcome() { }
    public void OnCreatedRoom(string roomName) { }
    public void OnJoinedRoom() { }
    public void OnJoinRandomFailed(string reason) { }
    public void OnCreateRoomFailed(string reason) { }
    public void OnLeftRoom() { }
    public void OnPlayerEntered(RoomMember player) { }
    public void OnPlayerLeft(RoomMember player) { }
    public void OnMasterSwitched(RoomMember newMaster) { }
    public void OnPlayerUpdated(RoomMember player, bool nicknameChanged, IReadOnlyList<string> changedKeys) { }
    public void OnRoomClosed() { }
    public void OnObjectCreated(RoomObject obj) { }
    public void OnObjectDestroyed(int viewId) { }
    public void OnObjectsRemoved(int ownerActor) { }
    public void OnRoomEvent(int senderActor, byte code, int? content) { }
    public void OnRemoteCall(int senderActor, int viewId, string method, ReadOnlySpan<RoomValue> args) { }
    public void OnState(int senderActor, int viewId, ReadOnlySpan<byte> state) { }
    public void OnFarewell(FarewellCode code, string reason) { }
}
