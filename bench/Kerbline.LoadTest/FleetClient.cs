using Kerbline.Rooms;
using Kerbline.Rooms.Net;

namespace Kerbline.LoadTest;

/// <summary>
/// A client of the fleet that takes a seat wherever the directory finds one: a hand-over makes it reconnect to
/// the other node and show its ticket there, and a random join that finds nothing creates a room, as the game does.
/// </summary>
internal sealed class FleetClient : RoomClientListener, IDisposable
{
    private LiteNetRoomLink _link = new();
    private (string address, int port, string ticket)? _pending;
    private string? _ticket;

    public FleetClient(int port)
    {
        client = new RoomClient(_link, this);
        _link.Connect("127.0.0.1", port, RoomHello.Create(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId));
    }

    public RoomClient client { get; private set; }
    public int handOvers { get; private set; }
    public bool createWhenNoRoom;
    public bool failed;

    public void Poll()
    {
        _link.Poll(client);
        if (_pending is not { } h) return;
        _pending = null;
        handOvers++;
        _link.Dispose();
        _link = new LiteNetRoomLink();
        client = new RoomClient(_link, this);
        _ticket = h.ticket;
        if (!_link.Connect(h.address, h.port, RoomHello.Create(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId))) failed = true;
    }

    /// <summary>Leaves at once, so the seat and the room are free again without waiting for a timeout.</summary>
    public void Dispose()
    {
        _link.Disconnect();
        _link.Poll(client);
        _link.Dispose();
    }

    public override void OnWelcome()
    {
        if (_ticket == null) return;
        client.JoinWithTicket(_ticket);
        _ticket = null;
    }

    public override void OnHandOver(string address, int port, string ticket) => _pending = (address, port, ticket);

    public override void OnJoinRandomFailed(string reason)
    {
        if (createWhenNoRoom) client.CreateRoom();
        else failed = true;
    }

    public override void OnCreateRoomFailed(string reason) => failed = true;
}
