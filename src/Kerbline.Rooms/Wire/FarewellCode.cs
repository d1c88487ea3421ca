namespace Kerbline.Rooms;

/// <summary>Why the server ended a connection, carried with the disconnect.</summary>
public enum FarewellCode : byte
{
    SERVER_STOPPING = 1,
    VIOLATION = 2,
    REFUSED = 3,
}
