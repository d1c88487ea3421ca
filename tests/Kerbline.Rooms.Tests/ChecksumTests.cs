using System.Buffers.Binary;
using System.IO.Hashing;
using System.Net;
using System.Numerics;
using Kerbline.Rooms.Net;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Kerbline.Rooms.Tests;

/// <summary>Datagrams altered on the way are dropped before they are read; clients from before the checksum still hear they must update.</summary>
public class ChecksumTests
{
    public enum Alteration { FLIP_A_BIT, OVERWRITE_A_BYTE, CUT_THE_END }

    [Theory]
    [InlineData(Alteration.FLIP_A_BIT, 0.02)]
    [InlineData(Alteration.OVERWRITE_A_BYTE, 0.02)]
    [InlineData(Alteration.CUT_THE_END, 0.02)]
    [InlineData(Alteration.FLIP_A_BIT, 0.10)]
    public void Altered_datagrams_are_dropped_and_counted_and_four_honest_players_finish_their_race(Alteration alteration, double share)
    {
        using var host = new RoomServerHost(new RoomServerOptions { port = 0 });
        Assert.True(host.Start());
        var dropped = DatagramTally.shared.Total(DatagramFault.CHECKSUM);
        var players = Enumerable.Range(0, 4).Select(i => new Racer(host.port, new AlteringLayer(alteration, share, seed: i))).ToList();
        try
        {
            Assert.True(Until(players, () => players.TrueForAll(p => p.client.isReady), 15_000), "the four are welcomed");
            players[0].client.CreateRoom();
            Assert.True(Until(players, () => players[0].client.inRoom, 15_000));
            foreach (var p in players.Skip(1))
            {
                p.client.JoinRandomRoom();
                Assert.True(Until(players, () => p.client.inRoom, 15_000));
            }
            foreach (var p in players) p.token = p.client.Instantiate("car", Vector3.Zero, Quaternion.Identity, 0, Player.Data(p.client.localActor));
            Assert.True(Until(players, () => players.TrueForAll(p => p.cars == 4), 15_000), "every car is known everywhere");
            // A race's worth of traffic, faster than a race and within the message cap: state every few
            // milliseconds, a boost now and then, each player's finish at the end.
            for (var tick = 0; tick < 300; tick++)
            {
                foreach (var p in players)
                {
                    p.client.SendState(p.token, BitConverter.GetBytes(tick));
                    if (tick % 30 == 0) p.client.SendRemoteCall(p.token, "OnBoost", [RoomValue.From(tick)]);
                    p.link.Poll(p.client);
                }
                Thread.Sleep(4);
            }
            foreach (var p in players) p.client.RaiseEvent(3, p.client.localActor * 1000, RoomReceivers.ALL);
            Assert.True(Until(players, () => players.TrueForAll(p => p.finishes.Count == 4 && p.boosts == 30), 20_000),
                "every finish and boost arrives: " + string.Join("; ", players.Select(p => $"{p.finishes.Count} finishes, {p.boosts} boosts")));

            foreach (var p in players)
            {
                Assert.Equal(RoomLinkState.CONNECTED, p.link.state);
                Assert.Null(p.farewell);
                Assert.Equal([1000, 2000, 3000, 4000], p.finishes.Order());
                Assert.True(p.states > 100, $"states kept flowing ({p.states})");
            }
            Assert.Equal(0, Volatile.Read(ref host.counters.rejects));
            var altered = players.Sum(p => p.layer.altered);
            // Enough alterations that the check was really put to work; how many depends on how the sends batch.
            Assert.True(altered > 10, $"altered {altered} datagrams");
            // Each end counts what it drops (the tally is the process's, shared by every test running now).
            Assert.True(DatagramTally.shared.Total(DatagramFault.CHECKSUM) - dropped >= altered / 2, "the altered datagrams are counted");
        }
        finally
        {
            foreach (var p in players) p.link.Dispose();
        }
    }

    [Fact]
    public void A_client_from_before_the_checksum_is_told_to_update()
    {
        using var host = new RoomServerHost(new RoomServerOptions { port = 0 });
        Assert.True(host.Start());
        // That client's link as it was: LiteNetLib with no layer, the hello of protocol 1.
        var listener = new EventBasedNetListener();
        byte[]? farewell = null;
        DisconnectReason? reason = null;
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            reason = info.Reason;
            farewell = info.AdditionalData.GetRemainingBytes();
        };
        var old = new NetManager(listener) { AutoRecycle = false, IPv6Enabled = false };
        try
        {
            Assert.True(old.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0));
            var hello = RoomHello.Create(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId);
            hello[4] = 1;
            Assert.NotNull(old.Connect(new IPEndPoint(IPAddress.Loopback, host.port), hello.AsSpan()));
            Assert.True(ServerProcessTests.Until(() =>
            {
                old.PollEvents();
                old.ManualUpdate(2);
                return reason != null;
            }, 8000), "the old client hears back");
            Assert.Equal(DisconnectReason.ConnectionRejected, reason);
            Assert.True(RoomFarewell.TryRead(farewell, out var code, out var text));
            Assert.Equal(FarewellCode.UPDATE_REQUIRED, code);
            Assert.Equal("the game needs an update for this server", text);
        }
        finally
        {
            old.Stop();
        }
        // A current client at once after it is welcomed as always.
        using var link = new LiteNetRoomLink();
        var client = new RoomClient(link, new Quiet());
        Assert.True(link.Connect("127.0.0.1", host.port, RoomHello.Create(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId)));
        Assert.True(ServerProcessTests.Until(() => { link.Poll(client); return client.isReady; }));
    }

    private static readonly IPEndPoint stranger = new(IPAddress.Parse("127.0.0.9"), 40000);
    private static readonly IPEndPoint peer = new(IPAddress.Parse("127.0.0.8"), 40000);

    public enum Datagram { OLD_REQUEST, OLD_REQUEST_FROM_A_PEER, CURRENT_REQUEST_WITHOUT_SUM, OLD_REQUEST_AS_A_FRAGMENT, OLD_REQUEST_OF_ANOTHER_LIBRARY, PROBE_WITHOUT_SUM, STATE_WITHOUT_SUM, JUNK }

    /// <summary>The only datagram without a checksum a server lets through, and only from an address with no connection.</summary>
    [Theory]
    [InlineData(Datagram.OLD_REQUEST, true)]
    [InlineData(Datagram.OLD_REQUEST_FROM_A_PEER, false)]
    [InlineData(Datagram.CURRENT_REQUEST_WITHOUT_SUM, false)]
    [InlineData(Datagram.OLD_REQUEST_AS_A_FRAGMENT, false)]
    [InlineData(Datagram.OLD_REQUEST_OF_ANOTHER_LIBRARY, false)]
    [InlineData(Datagram.PROBE_WITHOUT_SUM, false)]
    [InlineData(Datagram.STATE_WITHOUT_SUM, false)]
    [InlineData(Datagram.JUNK, false)]
    public void Without_a_checksum_only_an_old_clients_connection_request_gets_through(Datagram kind, bool through)
    {
        var layer = new ChecksumLayer(isPeer: e => e.Equals(peer));
        var bytes = kind switch
        {
            Datagram.OLD_REQUEST or Datagram.OLD_REQUEST_FROM_A_PEER => Request(1),
            Datagram.CURRENT_REQUEST_WITHOUT_SUM => Request(RoomProtocol.version),
            Datagram.OLD_REQUEST_AS_A_FRAGMENT => Request(1, first: 6 | 0x80),
            Datagram.OLD_REQUEST_OF_ANOTHER_LIBRARY => Request(1, library: 12),
            Datagram.PROBE_WITHOUT_SUM => [9, .. RoomProtocol.probeRequest],
            Datagram.STATE_WITHOUT_SUM => [1, 0, 0, 0, (byte)RoomRequest.STATE, 1, 0, 0, 0, 7],
            _ => [6, 1, 2, 3],
        };
        var from = kind == Datagram.OLD_REQUEST_FROM_A_PEER ? peer : stranger;
        var length = bytes.Length;
        var data = bytes.ToArray();
        layer.ProcessInboundPacket(ref from, ref data, ref length);
        Assert.Equal(through ? bytes.Length : 0, length);
        Assert.Equal(through, layer.IsOldClient(stranger));

        // The refusal goes back to that address as the old client reads it; everything else carries its sum.
        Assert.Equal(through ? 0 : 4, Sent(layer, stranger, 8) - 9);
        Assert.Equal(4, Sent(layer, stranger, 1) - 9);
        Assert.Equal(4, Sent(layer, peer, 8) - 9);
    }

    [Fact]
    public void A_datagram_with_its_sum_comes_in_without_it_and_the_door_for_old_clients_holds_a_bounded_number_of_addresses()
    {
        var layer = new ChecksumLayer(isPeer: _ => false);
        var body = Request(RoomProtocol.version);
        var data = new byte[body.Length + 4];
        body.CopyTo(data, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(body.Length), Crc32.HashToUInt32(body));
        var length = data.Length;
        var from = stranger;
        layer.ProcessInboundPacket(ref from, ref data, ref length);
        Assert.Equal(body.Length, length);
        Assert.False(layer.IsOldClient(stranger));

        for (var i = 0; i <= ChecksumLayer.maxOldClients; i++)
        {
            var old = Request(1);
            var n = old.Length;
            var address = new IPEndPoint(IPAddress.Loopback, 10_000 + i);
            layer.ProcessInboundPacket(ref address, ref old, ref n);
            Assert.Equal(i < ChecksumLayer.maxOldClients ? old.Length : 0, n);
        }
        layer.Forget(new IPEndPoint(IPAddress.Loopback, 10_000));
        Assert.False(layer.IsOldClient(new IPEndPoint(IPAddress.Loopback, 10_000)));
        Assert.True(layer.IsOldClient(new IPEndPoint(IPAddress.Loopback, 10_001)));
    }

    /// <summary>A connection request in LiteNetLib's framing with our hello of <paramref name="protocol"/>.</summary>
    private static byte[] Request(byte protocol, byte first = 6, int library = 13)
    {
        var hello = RoomHello.Create(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId);
        hello[4] = protocol;
        var bytes = new byte[18 + 16 + hello.Length];
        bytes[0] = first;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1), library);
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(5), 638_000_000_000_000_000);
        bytes[17] = 16;
        hello.CopyTo(bytes, 34);
        return bytes;
    }

    /// <summary>The length a 9-byte datagram of that kind leaves with.</summary>
    private static int Sent(ChecksumLayer layer, IPEndPoint to, byte kind)
    {
        var data = new byte[64];
        data[0] = kind;
        int offset = 0, length = 9;
        layer.ProcessOutBoundPacket(ref to, ref data, ref offset, ref length);
        return length;
    }

    private static bool Until(List<Racer> players, Func<bool> condition, int timeoutMs) =>
        ServerProcessTests.Until(() =>
        {
            foreach (var p in players) p.link.Poll(p.client);
            return condition();
        }, timeoutMs);

    /// <summary>Alters a share of the datagrams both ways, after the sender's checksum and before the receiver's.</summary>
    private sealed class AlteringLayer(Alteration alteration, double share, int seed) : PacketLayerBase(0)
    {
        private readonly Random _random = new(seed);
        private readonly object _lock = new();
        public int altered;

        public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length) => Alter(data, 0, ref length);

        public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) => Alter(data, offset, ref length);

        private void Alter(byte[] data, int offset, ref int length)
        {
            lock (_lock)
            {
                if (length <= 0 || _random.NextDouble() >= share) return;
                altered++;
                var at = offset + _random.Next(length);
                switch (alteration)
                {
                    case Alteration.FLIP_A_BIT: data[at] ^= (byte)(1 << _random.Next(8)); break;
                    case Alteration.OVERWRITE_A_BYTE: data[at] = (byte)(data[at] + 1 + _random.Next(255)); break;
                    default: length = _random.Next(length); break;
                }
            }
        }
    }

    private sealed class Quiet : RoomClientListener;

    private sealed class Racer : RoomClientListener
    {
        public readonly AlteringLayer layer;
        public readonly LiteNetRoomLink link;
        public readonly RoomClient client;
        public readonly List<int> finishes = new();
        public int token, cars, states, boosts;
        public FarewellCode? farewell;

        public Racer(int port, AlteringLayer layer)
        {
            this.layer = layer;
            link = new LiteNetRoomLink(layer: layer);
            client = new RoomClient(link, this, RaceRules.methods);
            Assert.True(link.Connect("127.0.0.1", port, RoomHello.Create(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId)));
        }

        public override void OnObjectCreated(RoomObject obj) => cars++;
        public override void OnState(int senderActor, int viewId, ReadOnlySpan<byte> state) => states++;
        public override void OnRemoteCall(int senderActor, int viewId, string method, ReadOnlySpan<RoomValue> args) => boosts++;
        public override void OnRoomEvent(int senderActor, byte code, int? content) => finishes.Add(content ?? -1);
        public override void OnFarewell(FarewellCode code, string reason) => farewell = code;
    }
}
