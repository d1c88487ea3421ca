using Kerbline.Rooms.Net;

namespace Kerbline.Rooms.Tests;

/// <summary>A client over real sockets that follows a hand-over to another node through the same link as the game.</summary>
internal sealed class FleetPlayer : RoomClientListener, IDisposable
{
    private readonly FleetRoomLink _link = new();

    public FleetPlayer(int port)
    {
        client = new RoomClient(_link, this);
        Assert.True(_link.Connect("127.0.0.1", port, RoomHello.Create(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId)));
    }

    public RoomClient client { get; }
    /// <summary>The node this player is connected to now.</summary>
    public int port => _link.port;
    public bool failedJoin;
    public int handOvers => _link.handOvers;

    public bool Step()
    {
        _link.Poll(client);
        return true;
    }

    public override void OnWelcome() => _link.ShowTicket(client);

    public override void OnHandOver(string address, int port, string ticket) => Assert.True(_link.Follow(client, address, port, ticket));
    public override void OnJoinRandomFailed(string reason) => failedJoin = true;
    public readonly List<CodeRefusal> refusals = new();
    public override void OnCodeFailed(CodeRefusal why, string reason) => refusals.Add(why);
    public readonly List<(int sender, byte code, int? content)> events = new();
    public override void OnRoomEvent(int senderActor, byte code, int? content) => events.Add((senderActor, code, content));

    public readonly List<(int sender, int view, byte[] state)> states = new();
    public override void OnState(int senderActor, int viewId, ReadOnlySpan<byte> state) => states.Add((senderActor, viewId, state.ToArray()));
    public readonly List<string> resumes = new();
    public override void OnResumedRoom(RoomSnapshot room) => resumes.Add(room.roomName);
    public override void OnResumeFailed(string reason) => resumes.Add("failed: " + reason);
    public FarewellCode? farewell;
    public override void OnFarewell(FarewellCode code, string reason) => farewell = code;

    /// <summary>The connection ends without a goodbye, as a cable pulled does; the server holds the seat.</summary>
    public void Drop()
    {
        _link.link.Disconnect(leave: false);
        client.Reset();
    }

    public void Dispose() => _link.Dispose();
}
