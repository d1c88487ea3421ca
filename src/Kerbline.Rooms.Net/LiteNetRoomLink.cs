using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Kerbline.Rooms.Net;

/// <summary>
/// A client's UDP link to a room server, polled from the caller's loop (LiteNetLib's manual mode: no thread
/// of its own, no queue that grows between polls). <see cref="Poll"/> reads what arrived, hands every
/// message to the <see cref="RoomClient"/> in order and sends what is waiting.
/// </summary>
public sealed class LiteNetRoomLink : IRoomSender, INetEventListener, IDisposable
{
    private readonly NetManager _net;
    private readonly ILogger _log;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;
    private NetPeer? _peer;
    private RoomClient? _target;

    /// <param name="layer">Extra processing of every datagram on the wire (checksum included), such as <see cref="LossyPacketLayer"/> in tests.</param>
    public LiteNetRoomLink(ILogger? log = null, LiteNetLib.Layers.PacketLayerBase? layer = null)
    {
        _log = log ?? NullLogger.Instance;
        if (log != null) NetLibLog.Install(log);
        _net = new NetManager(this, new ChecksumLayer(layer))
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = silenceMs,
            PingInterval = pingMs,
            ReconnectDelay = connectRetryMs,
            MaxConnectAttempts = connectWaitMs / connectRetryMs,
        };
    }

    // A server that went away is noticed after this much silence, so a race stands still only that long before its
    // players reconnect (and the room is made again where the server went); the pings keep the silence of a live
    // server, even one with nothing to relay, well under it.
    private const int silenceMs = 1500;
    private const int pingMs = 250;
    // Asking again this often, a client that waits for a server coming back reaches it a moment after it listens.
    private const int connectRetryMs = 200;
    private const int connectWaitMs = 5000;
    /// <summary>
    /// The most time one poll hands LiteNetLib: a frame that stalled (a scene loading, a slow machine) is this
    /// client's silence, not the server's, and must not end a live connection on its own.
    /// </summary>
    private const double longestStepMs = 250;

    public RoomLinkState state { get; private set; } = RoomLinkState.IDLE;
    /// <summary>Why the last connection ended, in words for the log.</summary>
    public string lastReason { get; private set; } = "";
    public FarewellCode? lastFarewell { get; private set; }
    /// <summary>Round-trip time to the server in milliseconds, as LiteNetLib measures it.</summary>
    public int rttMs => _peer?.Ping * 2 ?? 0;
    /// <summary>Raised from <see cref="Poll"/> when the connection ends for any reason, with the reason in words.</summary>
    public event Action<string>? disconnected;

    /// <summary>The underlying manager, for settings such as simulated loss in tests.</summary>
    public NetManager manager => _net;

    /// <summary>Starts connecting; the welcome arrives through a later <see cref="Poll"/>.</summary>
    public bool Connect(string host, int port, byte[] hello)
    {
        if (state is RoomLinkState.CONNECTING or RoomLinkState.CONNECTED) return true;
        if (!_net.IsRunning && !_net.StartInManualMode(IPAddress.Any, IPAddress.IPv6Any, 0))
        {
            lastReason = "no local UDP port";
            return false;
        }
        if (!IPAddress.TryParse(host, out var address))
        {
            var found = Array.Find(Dns.GetHostAddresses(host), a => a.AddressFamily == AddressFamily.InterNetwork);
            if (found == null)
            {
                lastReason = $"no address for {host}";
                return false;
            }
            address = found;
        }
        lastFarewell = null;
        lastReason = "";
        _peer = _net.Connect(new IPEndPoint(address, port), hello.AsSpan());
        state = _peer == null ? RoomLinkState.DISCONNECTED : RoomLinkState.CONNECTING;
        return _peer != null;
    }

    /// <summary>Delivers everything that arrived to <paramref name="client"/>, then sends what is waiting.</summary>
    public void Poll(RoomClient client)
    {
        if (!_net.IsRunning) return;
        _target = client;
        try
        {
            _net.PollEvents();
            var now = _clock.Elapsed.TotalMilliseconds;
            _net.ManualUpdate((float)Math.Min(now - _last, longestStepMs));
            _last = now;
            DatagramTally.shared.ReportDue(_log);
        }
        finally
        {
            _target = null;
        }
    }

    public void Send(ReadOnlySpan<byte> message, RoomChannel channel)
    {
        if (state != RoomLinkState.CONNECTED || _peer == null) return;
        _peer.Send(message, channel == RoomChannel.SEQUENCED ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Says goodbye to the server and flushes it out. With <paramref name="leave"/> the seat is given up at once;
    /// without, the server holds it for its grace as for a lost connection (a game closing that may come back).
    /// </summary>
    public void Disconnect(bool leave = true)
    {
        if (_peer == null) return;
        _net.DisconnectPeer(_peer, leave ? RoomProtocol.leave : default);
        _net.ManualUpdate(0);
        _peer = null;
        state = RoomLinkState.DISCONNECTED;
        lastReason = "left";
    }

    public void Dispose()
    {
        Disconnect();
        _net.Stop(true);
    }

    public void OnPeerConnected(NetPeer peer) => state = RoomLinkState.CONNECTED;

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer != _peer) return;
        _peer = null;
        state = RoomLinkState.DISCONNECTED;
        var data = info.AdditionalData?.AvailableBytes > 0 ? info.AdditionalData.GetRemainingBytesSpan() : default;
        if (RoomFarewell.TryRead(data, out var code, out var reason))
        {
            lastFarewell = code;
            lastReason = reason;
            _target?.Receive(data);
        }
        else
        {
            lastReason = info.Reason.ToString();
        }
        _target?.Reset();
        _log.LogInformation("Room server connection ended: {Reason}", lastReason);
        disconnected?.Invoke(lastReason);
    }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        if (peer == _peer) _target?.Receive(reader.GetRemainingBytesSpan());
    }

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) => _log.LogDebug("Socket error {Error}", socketError);
    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    public void OnConnectionRequest(ConnectionRequest request) => request.Reject();
    public void OnMessageDelivered(NetPeer peer, object userData) { }
    public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}
