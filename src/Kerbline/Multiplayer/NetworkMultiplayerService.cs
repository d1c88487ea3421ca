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
    private LiteNetRoomLink _link = new(EngineLogger.instance);
    private float _lossShare;
    private LossyPacketLayer? _loss;
    private readonly string _appId;

    /// <param name="remoteMethods">The game's remote methods, the same the server is set to relay.</param>
    public NetworkMultiplayerService(ServerAddress server, RemoteMethods remoteMethods, string appId = RoomProtocol.defaultAppId, bool pumpedByHost = true)
        : base(remoteMethods, pumpedByHost)
    {
        this.server = server;
        _appId = appId;
        _link.manager.EnableStatistics = true;
    }

    /// <summary>The server this client asked for; after a hand-over it may be connected to another node of its fleet.</summary>
    public ServerAddress server { get; }
    public override string appId => _appId;
    public override bool isConnected => _link.state == RoomLinkState.CONNECTED;
    protected override bool isConnecting => _link.state == RoomLinkState.CONNECTING;
    protected override string closeReason => _link.lastReason.Length > 0 ? _link.lastReason : base.closeReason;

    /// <summary>Bytes this client sent and received so far, as the socket counted them.</summary>
    public long bytesSent => _link.manager.Statistics.BytesSent;
    public long bytesReceived => _link.manager.Statistics.BytesReceived;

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
        _link.Dispose();
        _link = NewLink();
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
        if (_link.Connect(server.host, server.port, RoomHello.Create(gameVersion, _appId))) MarkConnecting();
        else Log.Warning($"Multiplayer: no connection to {server} started ({_link.lastReason})");
    }

    public override void Disconnect()
    {
        var was = isConnected || isConnecting;
        _link.Disconnect();
        if (was) TransportClosed("left");
    }

    public override void Send(ReadOnlySpan<byte> message, RoomChannel channel) => _link.Send(message, channel);

    // The fleet's other node holds the seat: leave this one quietly and connect there; its welcome shows the ticket.
    // A client whose server is on this machine follows only to this machine: a server cannot send it elsewhere.
    protected override bool HandOver(string address, int port)
    {
        if (!IsFollowable(address) || port is <= 0 or > 65535)
        {
            Log.Warning($"Multiplayer: a hand-over to {address}:{port} was not followed");
            return false;
        }
        var old = _link;
        _link = NewLink();
        old.Disconnect();
        old.Dispose();
        ResetForHandOver();
        if (!_link.Connect(address, port, RoomHello.Create(gameVersion, _appId))) return false;
        MarkConnecting();
        return true;
    }

    private bool IsFollowable(string address)
    {
        static bool Loopback(string host) => host == "localhost" || (System.Net.IPAddress.TryParse(host, out var ip) && System.Net.IPAddress.IsLoopback(ip));
        return Loopback(address) || (!Loopback(server.host) && address.Length > 0);
    }

    protected override void PollTransport() => _link.Poll(client);

    public override void Dispose()
    {
        base.Dispose();
        _link.Dispose();
    }
}
