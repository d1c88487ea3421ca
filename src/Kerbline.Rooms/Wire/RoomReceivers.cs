namespace Kerbline.Rooms;

/// <summary>Who receives a room event.</summary>
public enum RoomReceivers : byte
{
    /// <summary>Every other player of the room.</summary>
    OTHERS = 0,
    /// <summary>Every player, the sender included.</summary>
    ALL = 1,
}
