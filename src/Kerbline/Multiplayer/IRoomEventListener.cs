namespace Kerbline.Multiplayer;

/// <summary>Receives every room event while registered with the multiplayer service.</summary>
public interface IRoomEventListener
{
    void OnRoomEvent(RoomEvent roomEvent);
}
