namespace Kerbline.Rooms;

/// <summary>The server's verdict on a client's hello; anything but OK refuses the connection.</summary>
public enum HelloResult : byte
{
    OK = 0,
    MALFORMED = 1,
    PROTOCOL_MISMATCH = 2,
    GAME_VERSION_MISMATCH = 3,
    WRONG_APPLICATION = 4,
    SERVER_FULL = 5,
    /// <summary>An older protocol than the server's.</summary>
    UPDATE_REQUIRED = 6,
}
