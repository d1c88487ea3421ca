namespace Kerbline.Rooms.Net;

public enum RoomLinkState
{
    IDLE = 0,
    CONNECTING = 1,
    CONNECTED = 2,
    DISCONNECTED = 3,
}
