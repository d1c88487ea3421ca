using Kerbline.Rooms;

namespace Kerbline.Multiplayer;

/// <summary>
/// A client of a room hub in this process. Several of them on one <see cref="LoopbackRoomServer"/> make a room
/// of players that a test steps frame by frame: what one sends reaches the hub at once, and what the hub sends
/// waits until the receiver's next <see cref="RoomService.Pump"/>, so every run goes the same way.
/// </summary>
public sealed class LoopbackMultiplayerService : RoomService
{
    private LoopbackRoomServer _server;
    private readonly string _appId;
    private LoopbackRoomConnection? _connection;

    /// <param name="server">The hub the players share; its options carry the game's remote methods to this client too.</param>
    /// <param name="pumpedByHost">False for a player that the test pumps itself.</param>
    public LoopbackMultiplayerService(LoopbackRoomServer server, bool pumpedByHost = true, string appId = RoomProtocol.defaultAppId)
        : base(server.hub.options.remoteMethods, pumpedByHost)
    {
        _server = server;
        _appId = appId;
    }

    public LoopbackRoomServer server => _server;
    public override string appId => _appId;
    public override string serverName => "loopback";
    public override bool isConnected => _connection is { isConnected: true };

    /// <summary>The room protocol this client says it speaks: an older one stands in for a game that needs an update.</summary>
    public byte protocol { get; init; } = RoomProtocol.version;

    /// <summary>Nothing answers: connecting does nothing until this is false again, as with a server that is down.</summary>
    public bool unreachable { get; set; }

    /// <summary>The link drops without a goodbye (a cable pulled): the hub holds the seat for its grace.</summary>
    public void Cut() => _connection?.Cut();

    /// <summary>The hub this client reaches from the next connection on: a restarted server, or another that took its address over.</summary>
    public void Retarget(LoopbackRoomServer server) => _server = server;

    public override void ConnectUsingSettings()
    {
        if (isConnected || unreachable) return;
        _connection = _server.Connect(Hello());
        MarkConnecting();
    }

    protected override void CloseTransport()
    {
        if (_connection == null) return;
        var was = _connection.isConnected;
        _connection.Disconnect();
        if (was) TransportClosed("left");
    }

    private byte[] Hello()
    {
        if (protocol == RoomProtocol.version) return RoomHello.Create(gameVersion, _appId);
        var w = new RoomWriter(64);
        w.WriteInt(unchecked((int)RoomProtocol.magic));
        w.WriteByte(protocol);
        w.WriteString(gameVersion);
        w.WriteString(_appId);
        return w.written.ToArray();
    }

    public override void Send(ReadOnlySpan<byte> message, RoomChannel channel) => _connection?.Send(message, channel);

    protected override void PollTransport() => _connection?.Poll(client);
}
