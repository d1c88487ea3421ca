using Microsoft.Extensions.Logging;

namespace Kerbline.Rooms;

/// <summary>
/// A room hub for clients in the same process: what a client sends reaches the hub at once, and what the
/// hub sends waits in each client's inbox until that client polls, so a test steps several players frame by
/// frame and always gets the same order. One thread.
/// </summary>
public sealed class LoopbackRoomServer : IRoomTransport
{
    private readonly Dictionary<int, LoopbackRoomConnection> _connections = new();
    private readonly List<int> _behind = new();
    private int _nextPeer;

    public LoopbackRoomServer(RoomHubOptions? options = null, IRoomDirectory? directory = null, ILogger? log = null)
    {
        hub = new RoomHub(this, options, directory, log);
    }

    public RoomHub hub { get; }

    /// <summary>The most bytes a client's inbox holds before the client is dropped for not polling.</summary>
    public int inboxCapacity { get; init; } = 4 << 20;

    /// <summary>
    /// A new client. When the hub refuses the hello the connection comes back closed, with the refusal in
    /// its inbox as a farewell.
    /// </summary>
    /// <param name="address">Where the client is to seem to come from, for the hub's caps per address.</param>
    public LoopbackRoomConnection Connect(ReadOnlySpan<byte> hello, string? address = null)
    {
        var conn = new LoopbackRoomConnection(this, ++_nextPeer);
        _connections.Add(conn.peerId, conn);
        var result = hub.Connect(conn.peerId, hello, address);
        if (result != HelloResult.OK)
        {
            _connections.Remove(conn.peerId);
            conn.Close(RoomFarewell.ForRefusal(result));
        }
        return conn;
    }

    /// <summary>Drops every client, telling each why.</summary>
    public void Shutdown() => hub.Shutdown();

    void IRoomTransport.Send(int peerId, ReadOnlySpan<byte> message, RoomChannel channel)
    {
        if (!_connections.TryGetValue(peerId, out var conn)) return;
        if (!conn.Enqueue(message, inboxCapacity))
        {
            // A client that stopped polling would grow its inbox without end. The hub is in the middle of a
            // send, so it hears of the loss once its call is over.
            _connections.Remove(peerId);
            conn.Close(RoomFarewell.Create(FarewellCode.VIOLATION, "the client fell too far behind"));
            _behind.Add(peerId);
        }
    }

    void IRoomTransport.Disconnect(int peerId, ReadOnlySpan<byte> farewell)
    {
        if (!_connections.Remove(peerId, out var conn)) return;
        conn.Close(farewell.ToArray());
    }

    internal void Receive(LoopbackRoomConnection conn, ReadOnlySpan<byte> message, RoomChannel channel)
    {
        if (_connections.ContainsKey(conn.peerId)) hub.Receive(conn.peerId, message, channel);
        DropBehind();
    }

    /// <summary>Lets go of the seats whose grace ran out (the hub's clock decides; see <see cref="RoomHubOptions.clock"/>).</summary>
    public void Tick()
    {
        hub.Tick();
        DropBehind();
    }

    internal void Lose(LoopbackRoomConnection conn)
    {
        if (_connections.Remove(conn.peerId)) hub.ConnectionLost(conn.peerId);
        DropBehind();
    }

    internal void Leave(LoopbackRoomConnection conn)
    {
        if (_connections.Remove(conn.peerId)) hub.Disconnected(conn.peerId);
        DropBehind();
    }

    private void DropBehind()
    {
        // Dropping one client notifies the others, which may push another inbox over the edge.
        for (var i = 0; i < _behind.Count; i++) hub.Disconnected(_behind[i]);
        _behind.Clear();
    }
}
