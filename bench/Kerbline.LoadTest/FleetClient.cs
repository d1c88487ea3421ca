using Kerbline.Rooms;
using Kerbline.Rooms.Net;

namespace Kerbline.LoadTest;

/// <summary>
/// A client of the fleet that takes a seat wherever the directory finds one: a hand-over makes it reconnect to
/// the other node and show its ticket there (the game's own link), and a random join that finds nothing creates
/// a room, as the game does.
/// </summary>
internal sealed class FleetClient : RoomClientListener, IDisposable
{
    private readonly FleetRoomLink _link = new();

    public FleetClient(int port)
    {
        client = new RoomClient(_link, this);
        _link.Connect("127.0.0.1", port, RoomHello.Create(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId));
    }

    public RoomClient client { get; }
    public int handOvers => _link.handOvers;
    public bool createWhenNoRoom;
    public bool failed;

    public void Poll() => _link.Poll(client);

    /// <summary>Leaves at once, so the seat and the room are free again without waiting for a timeout.</summary>
    public void Dispose()
    {
        _link.Disconnect();
        _link.Poll(client);
        _link.Dispose();
    }

    public override void OnWelcome() => _link.ShowTicket(client);

    public override void OnHandOver(string address, int port, string ticket)
    {
        if (!_link.Follow(client, address, port, ticket)) failed = true;
    }

    public override void OnJoinRandomFailed(string reason)
    {
        if (createWhenNoRoom) client.CreateRoom();
        else failed = true;
    }

    public override void OnCreateRoomFailed(string reason) => failed = true;

    public override void OnCodeFailed(CodeRefusal why, string reason) => failed = true;
}
