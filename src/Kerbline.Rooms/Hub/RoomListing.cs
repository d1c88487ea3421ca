namespace Kerbline.Rooms;

/// <summary>What matchmaking knows of a room.</summary>
public readonly record struct RoomListing(string name, int seatsTaken, int maxSeats, bool isOpen)
{
    /// <summary>A random join never takes a seat here.</summary>
    public bool hasFreeSeat => isOpen && !isPrivate && seatsTaken < maxSeats;
    /// <summary>Entered only with its code.</summary>
    public bool isPrivate { get; init; }
    /// <summary>Its race has started, which a code join is told apart from a room merely closed.</summary>
    public bool isRacing { get; init; }
}
