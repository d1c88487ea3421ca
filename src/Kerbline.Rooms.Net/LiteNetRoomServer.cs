using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Kerbline.Rooms.Net;

/// <summary>
/// A <see cref="RoomHub"/> on a UDP port through LiteNetLib in its manual mode: nothing runs on a thread of
/// its own, <see cref="Turn"/> reads what arrived, hands it to the hub and sends what the hub wrote, all on
/// the caller's thread. One thread, always the same, calls everything here (<see cref="RoomServerHost"/>
/// does); the counters may be read from anywhere.
/// </summary>
public sealed class LiteNetRoomServer : IRoomTransport, INetEventListener, IDisposable
{
    private readonly RoomServerOptions _options;
    private readonly ILogger _log;
    private readonly NetManager _net;
    private readonly ChecksumLayer _checksum;
    private NetPeer?[] _peers = new NetPeer?[64];
    private readonly List<NetPeer> _behind = new();
    private bool _manual = true;
    private int _received;
    private readonly LogBudget _refusedLog = new("connections refused");
    // Read by the receiving thread, which in the library's threading is not this one.
    private readonly HashSet<IPEndPoint> _endPoints = new(AddressAndPort.comparer);
    private readonly Dictionary<IPAddress, int> _perAddress = new();
    // LiteNetLib sends only from a peer's update, and its manual update walks every peer: with thousands
    // connected that walk cost more than the messages. A turn updates just the peers it wrote to, which sends
    // their datagrams at once, and the whole walk (timers, acks, pings, timeouts) runs every few milliseconds.
    private static readonly Action<LiteNetPeer, float>? updatePeer = FindPeerUpdate();
    private readonly List<NetPeer> _written = new();
    private int[] _writtenInTurn = new int[64];
    private int _turn = 1;
    private float _sinceWalk;
    private bool _heardSinceWalk;
    /// <summary>
    /// How long an idle loop may sleep: no longer than the walk may wait once something came in, so the acks
    /// for it are not held back by a quiet spell.
    /// </summary>
    public int IdleWaitMicroseconds(int longest) => _heardSinceWalk ? (int)Math.Min(longest, walkEveryMs * 1000) : longest;

    /// <summary>How long the walk over every peer may wait while turns update only the peers they wrote to.</summary>
    public const float walkEveryMs = 2;

    /// <param name="tally">Clients and rooms counted with the process's other hubs, for caps over the whole process.</param>
    public LiteNetRoomServer(RoomServerOptions options, ILogger? log = null, IRoomDirectory? directory = null, IDailyBoardDesk? board = null, HubTally? tally = null)
    {
        _options = options;
        _log = log ?? NullLogger.Instance;
        NetLibLog.Install(_log);
        hub = new RoomHub(this, options.ToHubOptions() with { board = board, tally = tally }, directory, _log);
        _checksum = new ChecksumLayer(isPeer: IsPeer);
        _net = new NetManager(this, new SenderMarkLayer(IsPeer, _checksum))
        {
            AutoRecycle = true,
            UnconnectedMessagesEnabled = true,
            PacketPoolSize = options.packetPoolSize,
            MaxPacketPerManualReceive = options.maxPacketsPerTurn,
            DisconnectTimeout = options.disconnectTimeoutMs,
            IPv6Enabled = false,
        };
    }

    public RoomHub hub { get; }
    public int port => _net.LocalPort;
    public bool isRunning => _net.IsRunning;
    /// <summary>Unconnected probes answered.</summary>
    public long probesAnswered { get; private set; }

    /// <summary>Binds the socket; false (with a log line) when the address or port cannot be had.</summary>
    public bool Start()
    {
        if (!IPAddress.TryParse(_options.bindAddress, out var address))
        {
            _log.LogError("Room server not started: '{Address}' is not an IP address", _options.bindAddress);
            return false;
        }
        if (_options.port is < 0 or > 65535)
        {
            _log.LogError("Room server not started: port {Port} is outside 0 to 65535", _options.port);
            return false;
        }
        // LiteNetLib opens an IPv4 socket even for an IPv6 address: keep it on loopback when the address is.
        var v4 = address.AddressFamily == AddressFamily.InterNetwork ? address : IPAddress.IsLoopback(address) ? IPAddress.Loopback : IPAddress.Any;
        var v6 = address.AddressFamily == AddressFamily.InterNetworkV6 ? address : IPAddress.IPv6Loopback;
        _net.IPv6Enabled = address.AddressFamily == AddressFamily.InterNetworkV6;
        _manual = _options.threading != "library";
        if (!(_manual ? _net.StartInManualMode(v4, v6, _options.port) : _net.Start(v4, v6, _options.port)))
        {
            _log.LogError("Room server not started: {Address}:{Port} is taken or not available", _options.bindAddress, _options.port);
            return false;
        }
        _log.LogInformation("Room server listening on {Address}:{Port}", _options.bindAddress, _net.LocalPort);
        if (_manual) FindSockets();
        return true;
    }

    private Socket? _socketV4;
    private Socket? _socketV6;
    private readonly List<Socket> _readable = new(2);

    /// <summary>True when the loop can sleep until a datagram comes (<see cref="WaitForDatagram"/>).</summary>
    public bool canWait => _socketV4 != null || _socketV6 != null;

    // LiteNetLib does not hand its sockets out; without them an idle loop can only rest for a fixed while.
    private void FindSockets()
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic;
        var type = typeof(LiteNetManager);
        _socketV4 = type.GetField("_udpSocketv4", flags)?.GetValue(_net) as Socket;
        _socketV6 = _net.IPv6Enabled ? type.GetField("_udpSocketv6", flags)?.GetValue(_net) as Socket : null;
        if (canWait) _log.LogDebug("Room server loop waits on its socket when idle");
        else _log.LogWarning("LiteNetLib's socket was not found (a version other than 2.1.5?): the idle loop rests a millisecond at a time instead of waiting for datagrams");
        if (updatePeer == null) _log.LogWarning("LiteNetLib's peer update was not found (a version other than 2.1.5?): every turn walks every peer");
    }

    /// <summary>
    /// Blocks until a datagram is there to read or <paramref name="timeoutMicroseconds"/> passes; returns at once
    /// when one is already waiting, so nothing that arrived during a turn is left lying.
    /// </summary>
    public void WaitForDatagram(int timeoutMicroseconds)
    {
        try
        {
            if (_socketV6 == null) _socketV4!.Poll(timeoutMicroseconds, SelectMode.SelectRead);
            else if (_socketV4 == null) _socketV6.Poll(timeoutMicroseconds, SelectMode.SelectRead);
            else
            {
                _readable.Clear();
                _readable.Add(_socketV4);
                _readable.Add(_socketV6);
                Socket.Select(_readable, null, null, timeoutMicroseconds);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // A socket closed or failing: the turn that follows meets it the way LiteNetLib does.
            Thread.Sleep(1);
        }
    }

    /// <summary>Time spent by messages in the server (see <see cref="RelayDelay"/>).</summary>
    public RelayDelay relayDelay { get; } = new();

    /// <summary>One turn of the loop; returns how many datagrams were handled, so an idle loop can rest.</summary>
    public int Turn(float elapsedMs)
    {
        _received = 0;
        _net.PollEvents();
        var drained = Stopwatch.GetTimestamp();
        DropBehind();
        hub.Tick();
        try
        {
            if (_manual) Update(elapsedMs);
            else if (_received > 0) _net.TriggerUpdate();
        }
        catch (Exception e) when (e is NullReferenceException or IndexOutOfRangeException or ArgumentException or InvalidOperationException or OverflowException)
        {
            // The library reading bytes a stranger chose: that datagram is lost, the server goes on.
            DatagramTally.shared.Count(DatagramFault.LIBRARY_FAULT);
        }
        DropBehind();
        DatagramTally.shared.ReportDue(_log);
        hub.FlushLogs();
        _refusedLog.Flush(_log);
        if (_received > 0) relayDelay.Add(drained - _lastDrained, Stopwatch.GetTimestamp() - drained, _received);
        _lastDrained = drained;
        hub.PublishRooms();
        return _received;
    }

    private long _lastDrained = Stopwatch.GetTimestamp();

    private void Update(float elapsedMs)
    {
        _sinceWalk += elapsedMs;
        _heardSinceWalk |= _received > 0;
        if (updatePeer == null || _sinceWalk >= walkEveryMs)
        {
            _net.ManualUpdate(_sinceWalk);
            _sinceWalk = 0;
            _heardSinceWalk = false;
        }
        else
        {
            // No time passes for these peers here: the walk gives them all of it, so their timers run as before.
            for (var i = 0; i < _written.Count; i++) updatePeer(_written[i], 0);
        }
        _written.Clear();
        if (++_turn == int.MaxValue)
        {
            _turn = 1;
            Array.Clear(_writtenInTurn);
        }
    }

    private void Written(NetPeer peer)
    {
        var id = peer.Id;
        if (id >= _writtenInTurn.Length) Array.Resize(ref _writtenInTurn, Math.Max(id + 1, _writtenInTurn.Length * 2));
        if (_writtenInTurn[id] == _turn) return;
        _writtenInTurn[id] = _turn;
        _written.Add(peer);
    }

    private static Action<LiteNetPeer, float>? FindPeerUpdate()
    {
        var method = typeof(LiteNetPeer).GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(float)]);
        try
        {
            return method?.CreateDelegate<Action<LiteNetPeer, float>>();
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Tells every client the server stops, gives the goodbyes a moment to leave, then closes the socket.</summary>
    public void Stop(string reason = "the server is stopping")
    {
        if (!_net.IsRunning) return;
        hub.Shutdown(reason);
        for (var i = 0; i < 3 && _manual; i++) _net.ManualUpdate(10);
        _net.Stop(true);
        _log.LogInformation("Room server stopped");
    }

    public void Dispose() => Stop();

    private void DropBehind()
    {
        for (var i = 0; i < _behind.Count; i++)
        {
            var peer = _behind[i];
            _log.LogWarning("Peer {Peer} disconnected: too far behind on reliable messages", peer.Id);
            hub.Disconnected(peer.Id);
            _net.DisconnectPeer(peer, RoomFarewell.Create(FarewellCode.VIOLATION, "too far behind"));
        }
        _behind.Clear();
    }

    void IRoomTransport.Send(int peerId, ReadOnlySpan<byte> message, RoomChannel channel)
    {
        var peer = Peer(peerId);
        if (peer == null) return;
        if (channel == RoomChannel.SEQUENCED)
        {
            peer.Send(message, DeliveryMethod.Sequenced);
            Written(peer);
            return;
        }
        // Reliable messages wait for the client's acknowledgements; one that stops answering must not pile up
        // memory. The hub is in the middle of a send, so the client is let go once the hub call is over.
        if (peer.GetPacketsCountInReliableQueue(0, true) >= _options.maxReliableBacklog)
        {
            _peers[peerId] = null;
            _behind.Add(peer);
            return;
        }
        peer.Send(message, DeliveryMethod.ReliableOrdered);
        Written(peer);
    }

    void IRoomTransport.Disconnect(int peerId, ReadOnlySpan<byte> farewell)
    {
        var peer = Peer(peerId);
        if (peer == null) return;
        _peers[peerId] = null;
        _net.DisconnectPeer(peer, farewell);
    }

    public void OnConnectionRequest(ConnectionRequest request)
    {
        var hello = request.Data.GetRemainingBytesSpan();
        var check = hub.Check(hello);
        if (_checksum.IsOldClient(request.RemoteEndPoint))
        {
            // A client from before the checksum: all it can be told is to update, once, in the bytes it reads.
            if (check == HelloResult.UPDATE_REQUIRED)
            {
                if (_refusedLog.Allow(_log)) _log.LogInformation("Connection from {EndPoint} refused: {Reason}", request.RemoteEndPoint, RoomFarewell.Describe(check));
                request.RejectForce(RoomFarewell.ForRefusal(check));
                return;
            }
            // This request carried a checksum: the address is a current client's, whatever came from it before.
            _checksum.Forget(request.RemoteEndPoint);
        }
        if (check != HelloResult.OK)
        {
            if (_refusedLog.Allow(_log)) _log.LogInformation("Connection from {EndPoint} refused: {Reason}", request.RemoteEndPoint, RoomFarewell.Describe(check));
            request.Reject(RoomFarewell.ForRefusal(check));
            return;
        }
        var from = request.RemoteEndPoint.Address;
        if (_options.maxConnectionsPerAddress > 0 && ConnectionsFrom(from) >= _options.maxConnectionsPerAddress)
        {
            if (_refusedLog.Allow(_log)) _log.LogInformation("Connection from {EndPoint} refused: too many connections from its address", request.RemoteEndPoint);
            request.Reject(RoomFarewell.Create(FarewellCode.REFUSED, "too many connections from this address"));
            return;
        }
        var peer = request.Accept();
        lock (_endPoints)
        {
            _endPoints.Add(new IPEndPoint(from, request.RemoteEndPoint.Port));
            _perAddress[from] = _perAddress.GetValueOrDefault(from) + 1;
        }
        if (peer.Id >= _peers.Length) Array.Resize(ref _peers, Math.Max(peer.Id + 1, _peers.Length * 2));
        _peers[peer.Id] = peer;
        hub.Connect(peer.Id, hello, from.ToString());
    }

    public void OnPeerConnected(NetPeer peer) { }

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        lock (_endPoints)
        {
            if (_endPoints.Remove(new IPEndPoint(peer.Address, peer.Port)) && _perAddress.TryGetValue(peer.Address, out var n))
            {
                if (n <= 1) _perAddress.Remove(peer.Address);
                else _perAddress[peer.Address] = n - 1;
            }
        }
        var ours = peer.Id < _peers.Length && _peers[peer.Id] == peer;
        if (ours) _peers[peer.Id] = null;
        // Only a goodbye that says "leave" gives the seat up at once; a timeout or a silent close may come back.
        var data = disconnectInfo.AdditionalData?.AvailableBytes > 0 ? disconnectInfo.AdditionalData.GetRemainingBytesSpan() : default;
        if (!ours) return;
        if (disconnectInfo.Reason == DisconnectReason.RemoteConnectionClose && RoomProtocol.IsLeave(data)) hub.Disconnected(peer.Id);
        else hub.ConnectionLost(peer.Id);
    }

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        _log.LogDebug("Socket error {Error} with {EndPoint}", socketError, endPoint);

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        _received++;
        if (Peer(peer.Id) != peer) return;
        var channel = deliveryMethod is DeliveryMethod.Sequenced or DeliveryMethod.Unreliable ? RoomChannel.SEQUENCED : RoomChannel.RELIABLE;
        hub.Receive(peer.Id, reader.GetRemainingBytesSpan(), channel);
    }

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        _received++;
        // Only the exact probe gets an answer, of the same size, so the echo amplifies nothing.
        if (messageType != UnconnectedMessageType.BasicMessage || !reader.GetRemainingBytesSpan().SequenceEqual(RoomProtocol.probeRequest))
        {
            DatagramTally.shared.Count(DatagramFault.UNCONNECTED, remoteEndPoint);
            return;
        }
        probesAnswered++;
        _net.SendUnconnectedMessage(RoomProtocol.probeAnswer, remoteEndPoint);
    }

    public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }

    public void OnMessageDelivered(NetPeer peer, object userData) { }

    public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }

    public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress)
    {
        lock (_endPoints)
        {
            _endPoints.Remove(new IPEndPoint(previousAddress.Address, previousAddress.Port));
            _endPoints.Add(new IPEndPoint(peer.Address, peer.Port));
        }
    }

    private int ConnectionsFrom(IPAddress address)
    {
        lock (_endPoints) return _perAddress.GetValueOrDefault(address);
    }

    internal bool IsPeer(IPEndPoint endPoint)
    {
        lock (_endPoints) return _endPoints.Contains(endPoint);
    }

    internal NetPeer? Peer(int id) => (uint)id < (uint)_peers.Length ? _peers[id] : null;
}
