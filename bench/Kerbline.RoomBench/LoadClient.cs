using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Kerbline.Rooms;
using LiteNetLib;

namespace Kerbline.RoomBench;

/// <summary>
/// One simulated player on its own UDP socket. Against the room server it speaks the room protocol through
/// <see cref="RoomClient"/>; against the bare relay it sends the same 20 state bytes raw. Each state carries
/// its send time, so every receiver can tell how long it travelled. A hand-over (a fleet's other node, or another
/// shard of the same node) is followed as the game's own link follows it: leave, connect to the address given with
/// the same hello, and show the ticket at that server's welcome.
/// </summary>
internal sealed class LoadClient : RoomClientListener, INetEventListener, IRoomSender
{
    public const int stateBytes = 20; // what a car streams: two 2D vectors and a float
    private readonly bool _hub;
    private readonly bool _statistics;
    private NetManager _net;
    private NetPeer _peer;
    private readonly byte[] _state = new byte[stateBytes];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;

    public LoadClient(bool hub, int port, bool statistics = false)
    {
        _hub = hub;
        _statistics = statistics;
        client = new RoomClient(this, this, RaceRules.methods);
        (_net, _peer) = Open(port);
        this.port = port;
    }

    private (NetManager, NetPeer) Open(int port)
    {
        var net = new NetManager(this, new Kerbline.Rooms.Net.ChecksumLayer()) { AutoRecycle = true, IPv6Enabled = false, EnableStatistics = _statistics, DisconnectTimeout = 15000 };
        net.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        var peer = net.Connect(new IPEndPoint(IPAddress.Loopback, port), _hub ? RoomHello.Create(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId) : "x"u8)!;
        return (net, peer);
    }

    /// <summary>The server this client talks to now (another one after a hand-over).</summary>
    public int port { get; private set; }
    public int handOvers;
    /// <summary>A random join or a create was refused (or a hand-over not followed); the fleet asks again.</summary>
    public bool refused;
    private (int port, string ticket)? _handOver;
    private string? _ticket;

    public readonly RoomClient client;
    public bool connected;
    public int token;
    public bool hasCar;
    public long received;
    /// <summary>Where delays go while a measurement runs; null otherwise.</summary>
    public LatencyHistogram? latency;
    public NetStatistics statistics => _net.Statistics;
    public long eventsSent;
    public long eventsReceived;
    /// <summary>Race events that took longer than <see cref="lateMs"/> from raise to arrival.</summary>
    public long eventsLate;
    public const double lateMs = 100;
    public int disconnects;

    public bool ready => _hub ? client.isReady : connected;

    public void Poll() => Poll(true);

    /// <summary>
    /// How often the socket is read and acks and pings go out when nothing is sent; what arrives in between
    /// waits up to this long on the client, which the measured latency includes.
    /// </summary>
    public double updateEveryMs = 5;

    /// <summary>Reads what arrived; flushes sends (and LiteNetLib's acks and pings) when asked or every <see cref="updateEveryMs"/>.</summary>
    public void Poll(bool flush)
    {
        _net.PollEvents();
        if (_handOver is { } next) Follow(next.port, next.ticket);
        var now = _clock.Elapsed.TotalMilliseconds;
        if (!flush && now - _last < updateEveryMs) return;
        _net.ManualUpdate((float)(now - _last));
        _last = now;
    }

    /// <summary>
    /// Reads the socket and sends what waits (LiteNetLib's acks and pings too), then hands what was read to the
    /// listeners at once: the order for a loop that is told when a datagram is there.
    /// </summary>
    public void Pump()
    {
        var now = _clock.Elapsed.TotalMilliseconds;
        _net.ManualUpdate((float)(now - _last));
        _last = now;
        _net.PollEvents();
        if (_handOver is { } next) Follow(next.port, next.ticket);
    }

    /// <summary>The socket of the manager this client talks through now; null if LiteNetLib renames its field.</summary>
    public Socket? socket =>
        typeof(LiteNetManager).GetField("_udpSocketv4", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)?.GetValue(_net) as Socket;

    /// <summary>Milliseconds since this client last pumped.</summary>
    public double sinceUpdateMs => _clock.Elapsed.TotalMilliseconds - _last;

    // Outside the old manager's own event loop, which is the one that told of the hand-over.
    private void Follow(int port, string ticket)
    {
        _handOver = null;
        _net.Stop(true);
        client.Reset();
        connected = false;
        handOvers++;
        _ticket = ticket;
        this.port = port;
        (_net, _peer) = Open(port);
    }

    public override void OnHandOver(string address, int port, string ticket)
    {
        // The load runs on one machine: a server that sends it elsewhere is a fault of the run.
        if (!Kerbline.Rooms.Net.FleetRoomLink.IsFollowable("127.0.0.1", address) || port is <= 0 or > 65535) refused = true;
        else _handOver = (port, ticket);
    }

    public override void OnWelcome()
    {
        if (_ticket is not { } ticket) return;
        _ticket = null;
        client.JoinWithTicket(ticket);
    }

    public override void OnJoinRandomFailed(string reason) => refused = true;
    public override void OnCreateRoomFailed(string reason) => refused = true;

    public void CreateCar()
    {
        RoomValue[] data = [RoomValue.From("car1"), RoomValue.From(0), RoomValue.From(0), RoomValue.From(0), RoomValue.From(0), RoomValue.From(client.localActor)];
        token = client.Instantiate("car1", Vector3.Zero, Quaternion.Identity, 0, data);
    }

    public void SendState()
    {
        BinaryPrimitives.WriteInt64LittleEndian(_state, Stopwatch.GetTimestamp());
        if (_hub) client.SendState(token, _state);
        else _peer.Send(_state, DeliveryMethod.Sequenced);
    }

    private readonly byte[] _event = new byte[5];
    private const byte bareEventMark = 0xEE;

    /// <summary>
    /// A reliable room event to the other three, as a race raises them (boosts, laps, finishes); its content is
    /// the raise time in 0.1 ms steps of a clock every client of this process shares.
    /// </summary>
    public void SendRaceEvent()
    {
        eventsSent++;
        var raised = Now10kHz();
        if (_hub)
        {
            client.RaiseEvent(raceEventCode, raised, RoomReceivers.OTHERS);
            return;
        }
        // The bare relay's clients send the same reliable message raw; its length tells it from a state.
        _event[0] = bareEventMark;
        BinaryPrimitives.WriteInt32LittleEndian(_event.AsSpan(1), raised);
        _peer.Send(_event, DeliveryMethod.ReliableOrdered);
    }

    private static int Now10kHz() => (int)(Stopwatch.GetTimestamp() / (Stopwatch.Frequency / 10_000) & int.MaxValue);

    private void EventArrived(int raised)
    {
        eventsReceived++;
        if ((Now10kHz() - raised & int.MaxValue) / 10.0 > lateMs) eventsLate++;
    }

    public const byte raceEventCode = 10;

    public void Stop() => _net.Stop(true);

    private void Arrived(ReadOnlySpan<byte> state)
    {
        received++;
        if (latency == null || state.Length < 8) return;
        var sent = BinaryPrimitives.ReadInt64LittleEndian(state);
        latency.Add((Stopwatch.GetTimestamp() - sent) * 1_000_000.0 / Stopwatch.Frequency);
    }

    void IRoomSender.Send(ReadOnlySpan<byte> message, RoomChannel channel) =>
        _peer.Send(message, channel == RoomChannel.SEQUENCED ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        var data = reader.GetRemainingBytesSpan();
        if (peer != _peer) return;
        if (_hub) client.Receive(data);
        else if (data.Length == 4 + _event.Length && data[4] == bareEventMark) EventArrived(BinaryPrimitives.ReadInt32LittleEndian(data[5..]));
        else if (data.Length >= 4) Arrived(data[4..]);
    }

    public override void OnState(int senderActor, int viewId, ReadOnlySpan<byte> state) => Arrived(state);
    public override void OnObjectCreated(RoomObject obj) => hasCar |= obj.isMine;
    public void OnPeerConnected(NetPeer peer) => connected |= peer == _peer;
    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        if (peer != _peer) return;
        connected = false;
        disconnects++;
    }
    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    public void OnConnectionRequest(ConnectionRequest request) => request.Reject();
    public void OnMessageDelivered(NetPeer peer, object userData) { }
    public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
    public override void OnRoomEvent(int senderActor, byte code, int? content)
    {
        if (code != raceEventCode || content is not { } raised) return;
        EventArrived(raised);
    }
}
