namespace Kerbline.Rooms;

/// <summary>The first byte of every message a client sends.</summary>
public enum RoomRequest : byte
{
    JOIN_RANDOM = 1,
    CREATE = 2,
    LEAVE = 3,
    SET_OPEN = 4,
    SET_NICKNAME = 5,
    SET_PROPERTIES = 6,
    RAISE_EVENT = 7,
    INSTANTIATE = 8,
    DESTROY = 9,
    REMOTE_CALL = 10,
    STATE = 11,
    /// <summary>A ticket from another node's hand-over: a seat held here, or a room to make here.</summary>
    JOIN_TICKET = 12,
    /// <summary>Takes a seat back after a lost connection: room, actor and the seat's resume token.</summary>
    RESUME = 13,
    /// <summary>Makes a room again from the snapshot its players hold (its server went away), and claims a seat in it.</summary>
    REBUILD = 14,
    /// <summary>A room no random join enters, with a code to share; answered as CREATE, with ROOM_CODE.</summary>
    CREATE_PRIVATE = 15,
    /// <summary>A seat in the private room a code names.</summary>
    JOIN_CODE = 16,
    /// <summary>A spectator's place in the room a code names: everything the players hear, no seat, no say.</summary>
    WATCH_CODE = 17,
    /// <summary>A finished daily run for the day's board: signed by the player's key, verified by the server before it enters.</summary>
    DAILY_SUBMIT = 48,
    /// <summary>The top of a day's board, and the asker's own row.</summary>
    DAILY_BOARD = 49,
    /// <summary>The recording of one player's best of a day, to race it as a ghost.</summary>
    DAILY_RUN = 50,
}
