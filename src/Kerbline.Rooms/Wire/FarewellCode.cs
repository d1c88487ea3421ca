namespace Kerbline.Rooms;

/// <summary>Why the server ended a connection, carried with the disconnect.</summary>
public enum FarewellCode : byte
{
    SERVER_STOPPING = 1,
    VIOLATION = 2,
    REFUSED = 3,
    /// <summary>The client speaks an older protocol: the game needs an update.</summary>
    UPDATE_REQUIRED = 4,
    /// <summary>Another connection showed this seat's token and took the seat.</summary>
    SEAT_TAKEN = 5,
}
