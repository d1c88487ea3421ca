namespace Kerbline.Rooms;

/// <summary>What matchmaking knows of a room.</summary>
public readonly record struct RoomListing(string name, int seatsTaken, int maxSeats, bool isOpen)
{
    public bool hasFreeSeat => isOpen && seatsTaken < maxSeats;
}
