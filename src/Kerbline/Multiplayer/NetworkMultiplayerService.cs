using Kerbline.Engine;
using Kerbline.Rooms;
using Kerbline.Rooms.Net;

namespace Kerbline.Multiplayer;

/// <summary>
/// A client of a room server over UDP (LiteNetLib), polled once per frame on the main thread: the socket is
/// read, every message goes to the game in order, and what waits is sent, all in the frame's message step.
/// </summary>
public sealed class NetworkMultiplayerService : RoomService
{
    private readonly FleetRoomLink _link;
    private float _lossShare;
    private LossyPacketLayer? _loss;
    private readonly string _appId;
    // The fleet's node this client was handed over to, and how many reconnection attempts were made since the drop.
    private (string host, int port)? _node;
    private int _attempts;

    /// <param name="remoteMethods">The game's remote methods, the same the server is set to relay.</param>
    public NetworkMultiplayerService(ServerAddress server, RemoteMethods remoteMethods, string appId = RoomProtocol.defaultAppId, bool pumpedByHost = true)
        : base(remoteMethods, pumpedByHost)
    {
        this.server = server;
        _appId = appId;
        _link = new FleetRoomLink(EngineLogger.instance, NewLink);
    }

    /// <summary>The server this client asked for; after a hand-over it may be connected to another node of its fleet.</summary>
    public ServerAddress server { get; }
    public override string appId => _appId;
    public override string serverName => server.ToString();
    // A server that went silent is called lost only after the link's timeout; its grace for this seat began about then.
    protected override float silenceBeforeLoss => _link.lastFarewell == null ? _link.link.manager.DisconnectTimeout / 1000f : 0f;
    public override bool isConnected => _link.state == RoomLinkState.CONNECTED;
    protected override bool isConnecting => _link.state == RoomLinkState.CONNECTING;
    protected override string closeReason => _link.lastReason.Length > 0 ? _link.lastReason : base.closeReason;

    /// <summary>Bytes this client sent and received so far, as the socket counted them.</summary>
    public long bytesSent => _link.link.manager.Statistics.BytesSent;
    public long bytesReceived => _link.link.manager.Statistics.BytesReceived;

    /// <summary>
    /// For tests of a bad network: this share of datagrams (0 to 1) is dropped on the way out and in. LiteNetLib's
    /// own simulated loss does nothing in its release package, so the link drops them itself; set before connecting.
    /// </summary>
    public void SimulatePacketLoss(float share)
    {
        _lossShare = Math.Clamp(share, 0f, 1f);
        if (isConnected || isConnecting)
        {
            Log.Warning("Multiplayer: packet loss is set before connecting; this connection keeps its own");
            return;
        }
        _link.Renew();
    }

    /// <summary>Datagrams the simulated loss dropped, both ways.</summary>
    public long simulatedLosses => _loss?.dropped ?? 0;

    private LiteNetRoomLink NewLink()
    {
        _loss = _lossShare > 0f ? new LossyPacketLayer(_lossShare, Environment.ProcessId) : null;
        var link = new LiteNetRoomLink(EngineLogger.instance, _loss);
        link.manager.EnableStatistics = true;
        return link;
    }

    public override void ConnectUsingSettings()
    {
        if (isConnected || isConnecting) return;
        var (host, port) = Target();
        if (_link.Connect(host, port, RoomHello.Create(gameVersion, _appId))) MarkConnecting();
        else Log.Warning($"Multiplayer: no connection to {host}:{port} started ({_link.lastReason})");
    }

    // Taking a seat back after a hand-over: the node that held the room is asked first, and the server asked for
    // every other time (its fleet knows where the room is if that node died).
    private (string host, int port) Target()
    {
        if (!isReconnecting)
        {
            _node = null;
            _attempts = 0;
            return (server.host, server.port);
        }
        if (_node is { } node && _attempts++ % 2 == 0)
        {
            Log.Info($"Multiplayer: trying the node that held the room, {node.host}:{node.port}");
            return node;
        }
        return (server.host, server.port);
    }

    protected override void CloseTransport()
    {
        var was = isConnected || isConnecting;
        _link.Disconnect();
        if (was) TransportClosed("left");
    }

    public override void Send(ReadOnlySpan<byte> message, RoomChannel channel) => _link.Send(message, channel);

    // The fleet's other node holds the seat: the link leaves this one quietly and connects there; the service
    // shows the ticket at that node's welcome, after the nickname and properties.
    protected override bool HandOver(string address, int port)
    {
        if (!_link.Follow(client, address, port)) return false;
        _node = (address, port);
        MarkConnecting();
        return true;
    }

    protected override void PollTransport() => _link.Poll(client);

    public override void Dispose()
    {
        base.Dispose();
        _link.Dispose();
    }
}
