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
/// its send time, so every receiver can tell how long it travelled.
/// </summary>
internal sealed class LoadClient : RoomClientListener, INetEventListener, IRoomSender
{
    public const int stateBytes = 20; // what a car streams: two 2D vectors and a float
    private readonly bool _hub;
    private readonly NetManager _net;
    private readonly NetPeer _peer;
    private readonly byte[] _state = new byte[stateBytes];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;

    public LoadClient(bool hub, int port, bool statistics = false)
    {
        _hub = hub;
        _net = new NetManager(this, new Kerbline.Rooms.Net.ChecksumLayer()) { AutoRecycle = true, IPv6Enabled = false, EnableStatistics = statistics, DisconnectTimeout = 15000 };
        _net.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        client = new RoomClient(this, this, RaceRules.methods);
        _peer = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), hub ? RoomHello.Create(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId) : "x"u8)!;
    }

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
        var now = _clock.Elapsed.TotalMilliseconds;
        if (!flush && now - _last < updateEveryMs) return;
        _net.ManualUpdate((float)(now - _last));
        _last = now;
    }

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

    /// <summary>
    /// A reliable room event to the other three, as a race raises them (boosts, laps, finishes); its content is
    /// the raise time in 0.1 ms steps of a clock every client of this process shares.
    /// </summary>
    public void SendRaceEvent()
    {
        eventsSent++;
        client.RaiseEvent(raceEventCode, (int)(Stopwatch.GetTimestamp() / (Stopwatch.Frequency / 10_000) & int.MaxValue), RoomReceivers.OTHERS);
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
        if (_hub) client.Receive(data);
        else if (data.Length >= 4) Arrived(data[4..]);
    }

    public override void OnState(int senderActor, int viewId, ReadOnlySpan<byte> state) => Arrived(state);
    public override void OnObjectCreated(RoomObject obj) => hasCar |= obj.isMine;
    public void OnPeerConnected(NetPeer peer) => connected = true;
    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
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
        eventsReceived++;
        var now = (int)(Stopwatch.GetTimestamp() / (Stopwatch.Frequency / 10_000) & int.MaxValue);
        if ((now - raised & int.MaxValue) / 10.0 > lateMs) eventsLate++;
    }
}
