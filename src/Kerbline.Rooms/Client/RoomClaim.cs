namespace Kerbline.Rooms;

/// <summary>
/// What takes a seat back: the room, the actor number and the seat's resume token. The token is a secret
/// good once; it never goes into a log line, so this type does not print it.
/// </summary>
public sealed record RoomClaim(string roomName, int actor, byte[] token)
{
    public override string ToString() => $"seat {actor} of {roomName}";
}
