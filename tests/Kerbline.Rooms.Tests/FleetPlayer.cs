using Kerbline.Rooms.Net;

namespace Kerbline.Rooms.Tests;

/// <summary>A client over real sockets that follows a hand-over to another node, as the game's network service does.</summary>
internal sealed class FleetPlayer : RoomClientListener, IDisposable
{
    private LiteNetRoomLink _link = new();
    private (string address, int port, string ticket)? _handOver;
    private string? _ticketToShow;

    public FleetPlayer(int port)
    {
        client = new RoomClient(_link, this);
        this.port = port;
        Assert.True(_link.Connect("127.0.0.1", port, RoomHello.Create(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId)));
    }

    public RoomClient client { get; private set; }
    /// <summary>The node this player is connected to now.</summary>
    public int port { get; private set; }
    public bool failedJoin;
    public int handOvers;

    public bool Step()
    {
        _link.Poll(client);
        if (_handOver is { } h)
        {
            _handOver = null;
            handOvers++;
            _link.Dispose();
            _link = new LiteNetRoomLink();
            client = new RoomClient(_link, this);
            port = h.port;
            _ticketToShow = h.ticket;
            Assert.True(_link.Connect(h.address, h.port, RoomHello.Create(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId)));
        }
        return true;
    }

    public override void OnWelcome()
    {
        if (_ticketToShow == null) return;
        client.JoinWithTicket(_ticketToShow);
        _ticketToShow = null;
    }

    public override void OnHandOver(string address, int port, string ticket) => _handOver = (address, port, ticket);
    public override void OnJoinRandomFailed(string reason) => failedJoin = true;

    public void Dispose() => _link.Dispose();
}
