namespace Kerbline.Rooms;

/// <summary>
/// Where the hub's output goes: a socket server, or queues in the same process. Peer ids are the
/// transport's own; the hub only hands them back. Both calls must copy the bytes before returning, as the
/// hub reuses its buffer for the next message.
/// </summary>
public interface IRoomTransport
{
    void Send(int peerId, ReadOnlySpan<byte> message, RoomChannel channel);

    /// <summary>Ends the connection; the farewell tells the client why. The hub has already let go of the peer.</summary>
    void Disconnect(int peerId, ReadOnlySpan<byte> farewell);
}
