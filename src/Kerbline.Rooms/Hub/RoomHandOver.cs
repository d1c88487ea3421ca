namespace Kerbline.Rooms;

/// <summary>Where a player's seat is: another node's address and port, and the one-time ticket to show there.</summary>
public readonly record struct RoomHandOver(string address, int port, string ticket);
