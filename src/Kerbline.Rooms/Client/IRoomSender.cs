namespace Kerbline.Rooms;

/// <summary>The client's way to the server: a socket, or the hub in the same process. Copies the bytes before returning.</summary>
public interface IRoomSender
{
    void Send(ReadOnlySpan<byte> message, RoomChannel channel);
}
