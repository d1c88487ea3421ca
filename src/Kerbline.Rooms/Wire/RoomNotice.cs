namespace Kerbline.Rooms;

/// <summary>The first byte of every message the server sends.</summary>
public enum RoomNotice : byte
{
    WELCOME = 64,
    JOINED = 65,
    CREATED = 66,
    JOIN_RANDOM_FAILED = 67,
    CREATE_FAILED = 68,
    LEFT = 69,
    PLAYER_ENTERED = 70,
    PLAYER_LEFT = 71,
    MASTER_SWITCHED = 72,
    PLAYER_UPDATED = 73,
    ROOM_OPEN_CHANGED = 74,
    OBJECT_CREATED = 75,
    OBJECT_DESTROYED = 76,
    OBJECTS_REMOVED = 77,
    EVENT = 78,
    REMOTE_CALL = 79,
    STATE = 80,
    FAREWELL = 81,
    /// <summary>The seat or the new room is on another node: its address, port and a one-time ticket.</summary>
    HAND_OVER = 82,
    /// <summary>A player's connection dropped; its seat waits for it through the grace window.</summary>
    PLAYER_AWAY = 83,
    /// <summary>A player took its seat back, with its new token's hash.</summary>
    PLAYER_BACK = 84,
    /// <summary>This client is back in its seat: the room as it is now, and the kept events.</summary>
    RESUMED = 85,
    /// <summary>A claim on a seat seated nobody.</summary>
    RESUME_FAILED = 86,
    /// <summary>The code of the private room this client is in or watches.</summary>
    ROOM_CODE = 87,
    /// <summary>A join or watch by code seated nobody: a <see cref="CodeRefusal"/> and the server's words for it.</summary>
    CODE_FAILED = 88,
    /// <summary>This client watches: JOINED follows, with no seat of its own.</summary>
    WATCHING = 89,
    SPECTATOR_ENTERED = 90,
    SPECTATOR_LEFT = 91,
    /// <summary>What became of a DAILY_SUBMIT: entered or refused, why, and the player's rank of the day.</summary>
    DAILY_RESULT = 112,
    /// <summary>The answer to DAILY_BOARD.</summary>
    DAILY_ROWS = 113,
    /// <summary>The answer to DAILY_RUN: the recording, or none.</summary>
    DAILY_RECORDING = 114,
}
