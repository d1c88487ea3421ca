namespace Kerbline.Rooms;

/// <summary>Why a join or watch by code seated nobody: a byte on the wire, so the game says it in the player's language.</summary>
public enum CodeRefusal : byte
{
    NONE = 0,
    /// <summary>No room has that code (or it is not a code at all).</summary>
    WRONG_CODE = 1,
    /// <summary>The code was a room's, and that room has ended.</summary>
    ROOM_GONE = 2,
    /// <summary>Every seat is taken (or, for a watcher, every spectator's place).</summary>
    ROOM_FULL = 3,
    /// <summary>The room's master closed it.</summary>
    ROOM_CLOSED = 4,
    /// <summary>Its race has started: it can be watched, not joined.</summary>
    ROOM_RACING = 5,
    /// <summary>This connection or its address has tried too many codes lately.</summary>
    TOO_MANY_TRIES = 6,
    /// <summary>The player is already in a room, or watching one.</summary>
    ALREADY_IN_ROOM = 7,
    /// <summary>The server could not reach what it needed (the fleet's directory, a free room).</summary>
    UNAVAILABLE = 8,
}
