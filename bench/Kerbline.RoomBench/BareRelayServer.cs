using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Kerbline.RoomBench;

/// <summary>
/// The yardstick: LiteNetLib relaying as plainly as it can. Peers are put in rooms of 4 in the order they
/// connect; each datagram goes on to the other three with the sender's id in front, through one reused
/// buffer. No checks, no protocol; only the datagrams' checksum, which the room server's clients send too, so
/// both pay for it alike.
/// </summary>
internal sealed class BareRelayServer : INetEventListener
{
    private readonly NetManager _net;
    private readonly List<NetPeer?[]> _rooms = new();
    private readonly byte[] _out = new byte[2048];
    private int _connected;
    private int _received;

    public BareRelayServer(int packetPoolSize, int packetsPerTurn)
    {
        _net = new NetManager(this, new Kerbline.Rooms.Net.ChecksumLayer()) { AutoRecycle = true, PacketPoolSize = packetPoolSize, MaxPacketPerManualReceive = packetsPerTurn, IPv6Enabled = false };
    }

    public long relayed;
    public int port => _net.LocalPort;

    /// <summary>The manager's IPv4 socket, to wait on when idle (manual mode has no wait of its own); null if LiteNetLib renames it.</summary>
    public Socket? socket =>
        typeof(LiteNetManager).GetField("_udpSocketv4", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)?.GetValue(_net) as Socket;

    /// <summary>
    /// The relay a client of room <paramref name="room"/> connects to when there are <paramref name="relays"/>:
    /// every member of a room on the same one, so each relay forms whole rooms in the order its peers connect.
    /// </summary>
    public static int RelayOf(int room, int relays) => room % relays;

    public bool Start(int port) => _net.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, port);

    public readonly Kerbline.Rooms.Net.RelayDelay relayDelay = new();
    private long _lastDrained = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>The same turn and the same delay bound as the room server's.</summary>
    public int Turn(float elapsedMs)
    {
        _received = 0;
        _net.PollEvents();
        var drained = System.Diagnostics.Stopwatch.GetTimestamp();
        _net.ManualUpdate(elapsedMs);
        if (_received > 0) relayDelay.Add(drained - _lastDrained, System.Diagnostics.Stopwatch.GetTimestamp() - drained, _received);
        _lastDrained = drained;
        return _received;
    }

    public void Stop() => _net.Stop(true);

    public void OnConnectionRequest(ConnectionRequest request)
    {
        var peer = request.Accept();
        if (_connected % 4 == 0) _rooms.Add(new NetPeer?[4]);
        var room = _rooms[^1];
        room[_connected++ % 4] = peer;
        peer.Tag = room;
    }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        _received++;
        var data = reader.GetRemainingBytesSpan();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(_out, peer.Id);
        data.CopyTo(_out.AsSpan(4));
        var message = _out.AsSpan(0, data.Length + 4);
        var room = (NetPeer?[])peer.Tag;
        for (var i = 0; i < room.Length; i++)
        {
            var other = room[i];
            if (other == null || other == peer) continue;
            other.Send(message, deliveryMethod);
            relayed++;
        }
    }

    public void OnPeerConnected(NetPeer peer) { }
    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) { }
    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    public void OnMessageDelivered(NetPeer peer, object userData) { }
    public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}
