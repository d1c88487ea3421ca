using Kerbline.Rooms.Net;

namespace Kerbline.Rooms.Tests;

/// <summary>A client over real sockets that follows a hand-over to another node, as the game's network service does.</summary>
internal sealed class FleetPlayer : IRoomClientListener, IDisposable
{
    private LiteNetRoomLink _link = new();
    private (string address, int port, string ticket)? _handOver;
    private string? _ticketToShow;

    public FleetPlayer(int port)
    {
        client = new RoomClient(_link, this);
        this.port = port;
        Assert.True(_link.Connect("127.0.0.1", port, RoomHello.Create("1", "kerbline")));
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
            Assert.True(_link.Connect(h.address, h.port, RoomHello.Create("1", "kerbline")));
        }
        return true;
    }

    public void OnWelcome()
    {
        if (_ticketToShow == null) return;
        client.JoinWithTicket(_ticketToShow);
        _ticketToShow = null;
    }

    public void OnHandOver(string address, int port, string ticket) => _handOver = (address, port, ticket);
    public void OnJoinRandomFailed(string reason) => failedJoin = true;
    public void OnCreatedRoom(string roomName) { }
    public void OnJoinedRoom() { }
    public void OnCreateRoomFailed(string reason) { }
    public void OnLeftRoom() { }
    public void OnPlayerEntered(RoomMember player) { }
    public void OnPlayerLeft(RoomMember player) { }
    public void OnMasterSwitched(RoomMember newMaster) { }
    public void OnPlayerUpdated(RoomMember player, bool nicknameChanged, IReadOnlyList<string> changedKeys) { }
    public void OnRoomClosed() { }
    public void OnObjectCreated(RoomObject obj) { }
    public void OnObjectDestroyed(int viewId) { }
    public void OnObjectsRemoved(int ownerActor) { }
    public void OnRoomEvent(int senderActor, byte code, int? content) { }
    public void OnRemoteCall(int senderActor, int viewId, string method, ReadOnlySpan<RoomValue> args) { }
    public void OnState(int senderActor, int viewId, ReadOnlySpan<byte> state) { }
    public void OnFarewell(FarewellCode code, string reason) { }

    public void Dispose() => _link.Dispose();
}
