namespace Kerbline.Rooms;

/// <summary>How a message travels: everything is reliable and ordered except the state stream.</summary>
public enum RoomChannel : byte
{
    RELIABLE = 0,
    /// <summary>Newest wins; late or lost updates are simply superseded by the next one.</summary>
    SEQUENCED = 1,
}
