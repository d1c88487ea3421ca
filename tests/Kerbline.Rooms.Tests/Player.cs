using System.Numerics;

namespace Kerbline.Rooms.Tests;

/// <summary>A scripted client over the loopback hub that writes down everything it is told.</summary>
internal sealed class Player : RoomClientListener
{
    public LoopbackRoomConnection connection { get; private set; }
    public readonly RoomClient client;
    private readonly Relay _relay = new();
    public readonly List<string> log = new();
    public readonly List<RoomObject> objects = new();
    public readonly List<(int sender, int view, byte[] state)> states = new();
    public readonly List<(int sender, int view, string method, RoomValue[] args)> calls = new();
    public readonly List<(int sender, byte code, int? content)> events = new();
    /// <summary>Why joins and watches by code were refused, in order.</summary>
    public readonly List<CodeRefusal> codeRefusals = new();
    public FarewellCode? farewell;

    public Player(LoopbackRoomServer server, string nickname = "", string gameVersion = RoomProtocol.defaultGameVersion, string appId = RoomProtocol.defaultAppId, byte[]? hello = null,
        string? address = null)
    {
        connection = server.Connect(hello ?? RoomHello.Create(gameVersion, appId), address);
        _relay.to = connection;
        client = new RoomClient(_relay, this, RaceRules.methods);
        Poll();
        if (nickname.Length > 0) client.SetNickname(nickname);
    }

    public int actor => client.localActor;

    public void Poll() => connection.Poll(client);

    public int CreateCar(int? ownerField = null) => client.Instantiate("car", Vector3.Zero, Quaternion.Identity, 0, Data(ownerField ?? actor));

    public static RoomValue[] Data(int owner) =>
        [RoomValue.From("v1"), RoomValue.From(2), RoomValue.From(0), RoomValue.From(1), RoomValue.From(0), RoomValue.From(owner)];

    public string Players() => string.Join(",", client.players.Select(p => p.actor));

    /// <summary>The daily board's answers, in order.</summary>
    public readonly List<DailyAnswer> dailyAnswers = new();
    public readonly List<DailyRows> dailyBoards = new();
    public override void OnDailyResult(DailyAnswer answer) => dailyAnswers.Add(answer);
    public override void OnDailyRows(DailyRows rows) => dailyBoards.Add(rows);

    public override void OnWelcome() => log.Add("welcome");
    public override void OnCreatedRoom(string roomName) => log.Add("created");
    public override void OnJoinedRoom() => log.Add($"joined {client.roomName} as {client.localActor}");
    public override void OnJoinRandomFailed(string reason)
    {
        log.Add("join failed");
        refusals.Add(reason);
    }


    /// <summary>Why joins were refused, and the tickets of seats held elsewhere, in order.</summary>
    public readonly List<string> refusals = new();
    public readonly List<string> tickets = new();
    public override void OnCreateRoomFailed(string reason)
    {
        log.Add("create failed");
        refusals.Add(reason);
    }
    public override void OnLeftRoom() => log.Add("left");
    public override void OnPlayerEntered(RoomMember player) => log.Add($"entered {player.actor}");
    public override void OnPlayerLeft(RoomMember player) => log.Add($"player left {player.actor}");
    public override void OnMasterSwitched(RoomMember newMaster) => log.Add($"master {newMaster.actor}");
    public override void OnPlayerUpdated(RoomMember player, bool nicknameChanged, IReadOnlyList<string> changedKeys) =>
        log.Add($"updated {player.actor} {(nicknameChanged ? player.nickname : string.Join("+", changedKeys))}");
    public override void OnRoomClosed() => log.Add("closed");
    public override void OnObjectCreated(RoomObject obj) => objects.Add(obj);
    public override void OnObjectDestroyed(int viewId) => log.Add($"destroyed {viewId}");
    public override void OnObjectsRemoved(int ownerActor) => log.Add($"objects of {ownerActor} removed");
    public override void OnRoomEvent(int senderActor, byte code, int? content) => events.Add((senderActor, code, content));
    public override void OnRemoteCall(int senderActor, int viewId, string method, ReadOnlySpan<RoomValue> args) => calls.Add((senderActor, viewId, method, args.ToArray()));
    public override void OnState(int senderActor, int viewId, ReadOnlySpan<byte> state) => states.Add((senderActor, viewId, state.ToArray()));
    public override void OnCodeFailed(CodeRefusal why, string reason) => codeRefusals.Add(why);
    public override void OnSpectatorEntered(RoomSpectator spectator) => log.Add($"watcher {spectator.id} {spectator.nickname}");
    public override void OnSpectatorLeft(RoomSpectator spectator) => log.Add($"watcher {spectator.id} left");
    public override void OnPlayerAway(RoomMember player) => log.Add($"away {player.actor}");
    public override void OnPlayerBack(RoomMember player) => log.Add($"back {player.actor}");
    public override void OnResumedRoom(RoomSnapshot room)
    {
        resumed = room;
        log.Add($"resumed {room.roomName} as {client.localActor}");
    }
    public override void OnResumeFailed(string reason) => log.Add("resume failed");
    public override void OnHandOver(string address, int port, string ticket)
    {
        tickets.Add(ticket);
        handedTo = port;
        log.Add($"handed over to {port}");
    }

    /// <summary>The port of the last hand-over, 0 for none.</summary>
    public int handedTo;

    /// <summary>Follows a hand-over as the fleet's link does: this node is left quietly and the same client goes on at another.</summary>
    public void MoveTo(LoopbackRoomServer server)
    {
        connection.Cut();
        client.Reset();
        connection = server.Connect(RoomHello.Create(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId));
        _relay.to = connection;
        Poll();
    }

    private sealed class Relay : IRoomSender
    {
        public IRoomSender? to;

        public void Send(ReadOnlySpan<byte> message, RoomChannel channel) => to!.Send(message, channel);
    }

    public RoomSnapshot? resumed;

    /// <summary>The link drops without a goodbye, and the client hears of it as a socket's would.</summary>
    public void Cut()
    {
        connection.Cut();
        client.Reset();
    }

    public override void OnFarewell(FarewellCode code, string reason)
    {
        farewell = code;
        log.Add($"farewell {code}");
    }
}
