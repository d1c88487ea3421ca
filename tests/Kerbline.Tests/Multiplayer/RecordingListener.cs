using Kerbline.Multiplayer;

namespace Kerbline.Tests.Multiplayer;

internal sealed class RecordingListener : IRoomEventListener
{
    public List<RoomEvent> events { get; } = new();

    public void OnRoomEvent(RoomEvent roomEvent) => events.Add(roomEvent);
}
