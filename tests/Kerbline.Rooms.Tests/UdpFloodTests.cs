using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Kerbline.Rooms.Net;
using LiteNetLib.Layers;

namespace Kerbline.Rooms.Tests;

/// <summary>
/// A live server process under a flood of junk from several sockets (random bytes, and truncated, bit-flipped,
/// overwritten or replayed copies of the datagrams of a real session), while four honest players race in it;
/// its log stays short however much junk arrives.
/// </summary>
public class UdpFloodTests
{
    private const int datagrams = 1_000_000;
    private const int floodSockets = 8;
    private const int floodPerSecond = 60_000; // the server keeps up; a flood beyond it only fills the kernel's buffer
    private const byte finishCode = 5;

    [Fact]
    public void A_million_malformed_datagrams_leave_the_server_running_and_an_honest_race_untouched()
    {
        using var server = RoomServerProcess.Start();
        var port = server.port;
        var recorder = new RecordingLayer();
        var racers = new List<Racer>();
        try
        {
            for (var i = 0; i < 4; i++) racers.Add(new Racer(port, i == 0 ? recorder : null));
            Assert.True(Until(racers, () => racers.TrueForAll(r => r.client.isReady)), "the four are welcomed");
            racers[0].client.CreateRoom();
            Assert.True(Until(racers, () => racers[0].client.inRoom));
            for (var i = 1; i < 4; i++)
            {
                racers[i].client.JoinRandomRoom();
                Assert.True(Until(racers, () => racers[i].client.inRoom));
            }
            foreach (var r in racers) r.CreateCar();
            Assert.True(Until(racers, () => racers.TrueForAll(r => r.cars.Count == 4)), "every car is known everywhere");
            racers[0].client.SetRoomOpen(false);
            racers[0].client.RaiseEvent(0, 4242, RoomReceivers.ALL);
            // Properties, a remote call and states too, so the flood's copies hold every kind of datagram.
            racers[0].client.SetProperties([new("selected_vehicle", RoomValue.From("v2"))]);
            racers[0].client.SendRemoteCall(racers[0].carToken, "OnBoost", [RoomValue.From(1)]);
            Assert.True(Until(racers, () => racers.TrueForAll(r => r.events.Count == 1) && racers.Skip(1).All(r => r.calls == 1)));
            foreach (var r in racers) r.rejects.Clear(); // the one remote call was honest
            var corpus = recorder.Snapshot();
            Assert.True(corpus.Count > 5, $"the session recorded {corpus.Count} datagrams");

            var sent = Flood(port, corpus, racers);

            // The finish: each player's time, known in advance, raised to everyone.
            for (var i = 0; i < 4; i++) racers[i].client.RaiseEvent(finishCode, FinishTime(i), RoomReceivers.ALL);
            Assert.True(Until(racers, () => racers.TrueForAll(r => r.events.Count == 5), 15_000), "every finish arrives everywhere");

            Assert.Equal(datagrams, sent);
            Assert.False(server.hasExited, "the server process still runs");
            var expected = string.Join(",", Enumerable.Range(0, 4).OrderBy(FinishTime).Select(i => racers[i].client.localActor));
            foreach (var r in racers)
            {
                Assert.Equal(expected, r.Ranking());
                Assert.Empty(r.rejects);
                Assert.Equal(RoomLinkState.CONNECTED, r.link.state);
                Assert.Equal(4, r.client.players.Count);
                Assert.True(r.states > 50, $"states kept flowing during the flood ({r.states})");
            }
            // Strangers' junk is summed up, not written a line each, and nothing the library threw shows its trace.
            var lines = server.Output();
            Assert.True(lines.Length < 100, $"the server wrote {lines.Length} lines under the flood:\n" + string.Join("\n", lines.Take(40)));
            Assert.Contains(lines, l => l.Contains(" bad datagrams (", StringComparison.Ordinal) && l.Contains(" in the last ", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains(" at LiteNetLib", StringComparison.Ordinal));
            var late = new Racer(port, null);
            Assert.True(Until([late], () => late.client.isReady), "a new client is still welcomed after the flood");
        }
        finally
        {
            foreach (var r in racers) r.link.Dispose();
            server.Kill();
        }
    }

    private static int FinishTime(int racer) => 61_000 + (racer * 7_919 % 4) * 1_250;

    /// <summary>Sends the junk from several sockets at a bounded rate while the racers keep racing; returns how many went out.</summary>
    private static int Flood(int port, List<byte[]> corpus, List<Racer> racers)
    {
        var target = new IPEndPoint(IPAddress.Loopback, port);
        var sent = 0;
        var threads = new List<Thread>();
        for (var t = 0; t < floodSockets; t++)
        {
            var seed = t;
            var thread = new Thread(() =>
            {
                var rng = new Random(seed);
                using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                var buffer = new byte[1500];
                var clock = Stopwatch.StartNew();
                const int mine = datagrams / floodSockets;
                for (var n = 0; n < mine; n++)
                {
                    while (n > clock.Elapsed.TotalSeconds * floodPerSecond / floodSockets) Thread.Sleep(1);
                    var length = Mutate(rng, corpus, buffer);
                    socket.SendTo(buffer.AsSpan(0, length), SocketFlags.None, target);
                    Interlocked.Increment(ref sent);
                }
            }) { IsBackground = true, Name = "flood " + t };
            threads.Add(thread);
            thread.Start();
        }
        var next = 0.0;
        var race = Stopwatch.StartNew();
        while (threads.Exists(t => t.IsAlive))
        {
            if (race.Elapsed.TotalSeconds >= next)
            {
                foreach (var r in racers) r.SendState();
                next += 0.1;
            }
            foreach (var r in racers) r.link.Poll(r.client);
            Thread.Sleep(1);
        }
        return sent;
    }

    private static int Mutate(Random rng, List<byte[]> corpus, byte[] buffer)
    {
        var kind = rng.Next(10);
        if (kind < 2)
        {
            var junk = rng.Next(0, rng.Next(2) == 0 ? 16 : buffer.Length);
            rng.NextBytes(buffer.AsSpan(0, junk));
            return junk;
        }
        var real = corpus[rng.Next(corpus.Count)];
        real.CopyTo(buffer, 0);
        var length = real.Length;
        switch (kind)
        {
            case 2:
            case 3:
                return rng.Next(length + 1); // truncated
            case 4:
            case 5:
            case 6:
                for (var f = rng.Next(1, 4); f > 0; f--) buffer[rng.Next(length)] ^= (byte)(1 << rng.Next(8));
                return length;
            case 7:
            case 8:
                for (var f = rng.Next(1, 4); f > 0; f--) buffer[rng.Next(length)] = (byte)rng.Next(256);
                return length;
            default:
                return length; // replayed whole, from a stranger's address
        }
    }

    private static bool Until(List<Racer> racers, Func<bool> condition, int timeoutMs = 10_000) =>
        ServerProcessTests.Until(() =>
        {
            foreach (var r in racers) r.link.Poll(r.client);
            return condition();
        }, timeoutMs);

    /// <summary>Keeps a copy of every datagram the client sends, as it goes on the wire.</summary>
    private sealed class RecordingLayer : PacketLayerBase
    {
        private readonly List<byte[]> _sent = new();

        public RecordingLayer() : base(0)
        {
        }

        public List<byte[]> Snapshot()
        {
            lock (_sent) return _sent.ToList();
        }

        public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
        {
        }

        public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
        {
            lock (_sent) _sent.Add(data.AsSpan(offset, length).ToArray());
        }
    }

    /// <summary>An honest player that checks everything it is told: what no honest peer sent lands in <see cref="rejects"/>.</summary>
    private sealed class Racer : RoomClientListener
    {
        public readonly LiteNetRoomLink link;
        public readonly RoomClient client;
        public readonly Dictionary<int, int> cars = new(); // view id -> owner
        public readonly List<(int sender, byte code, int? content)> events = new();
        public readonly List<string> rejects = new();
        public int carToken;
        public int states;
        public int calls;
        private readonly Dictionary<int, int> _lastSeq = new();
        private readonly byte[] _state = new byte[16];
        private int _seq;

        public Racer(int port, PacketLayerBase? layer)
        {
            link = new LiteNetRoomLink(layer: layer);
            client = new RoomClient(link, this, RaceRules.methods);
            Assert.True(link.Connect("127.0.0.1", port, RoomHello.Create(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId)));
        }

        public void CreateCar() => carToken = client.Instantiate("car", Vector3.Zero, Quaternion.Identity, 0, Player.Data(client.localActor));

        /// <summary>Sender, sequence and a check of both: a state that is not one of ours fails it.</summary>
        public void SendState()
        {
            BinaryPrimitives.WriteInt32LittleEndian(_state, client.localActor);
            BinaryPrimitives.WriteInt32LittleEndian(_state.AsSpan(4), ++_seq);
            BinaryPrimitives.WriteInt32LittleEndian(_state.AsSpan(8), Check(client.localActor, _seq));
            client.SendState(carToken, _state);
        }

        private static int Check(int actor, int seq) => HashCode.Combine(actor, seq, 0x5eed);

        public string Ranking() => string.Join(",", events.Where(e => e.code == finishCode).OrderBy(e => e.content).Select(e => e.sender));

        public override void OnState(int senderActor, int viewId, ReadOnlySpan<byte> state)
        {
            states++;
            var actor = state.Length == 16 ? BinaryPrimitives.ReadInt32LittleEndian(state) : -1;
            var seq = state.Length == 16 ? BinaryPrimitives.ReadInt32LittleEndian(state[4..]) : -1;
            var ok = state.Length == 16 && actor == senderActor && cars.TryGetValue(viewId, out var owner) && owner == senderActor
                && BinaryPrimitives.ReadInt32LittleEndian(state[8..]) == Check(actor, seq) && seq > _lastSeq.GetValueOrDefault(senderActor);
            if (!ok) rejects.Add($"state from {senderActor} on view {viewId}");
            else _lastSeq[senderActor] = seq;
        }

        public override void OnRoomEvent(int senderActor, byte code, int? content)
        {
            events.Add((senderActor, code, content));
            var honest = (code == 0 && senderActor == 1 && content == 4242) || (code == finishCode && senderActor is >= 1 and <= 4);
            if (!honest) rejects.Add($"event {code} from {senderActor}");
        }

        public override void OnRemoteCall(int senderActor, int viewId, string method, ReadOnlySpan<RoomValue> args)
        {
            calls++;
            rejects.Add($"call {method} from {senderActor}");
        }

        public override void OnObjectCreated(RoomObject obj)
        {
            if (cars.Count >= 4) rejects.Add($"object {obj.viewId} of {obj.ownerActor}");
            cars[obj.viewId] = obj.ownerActor;
        }

        public override void OnPlayerEntered(RoomMember player)
        {
            if (client.players.Count > 4) rejects.Add($"player {player.actor} entered");
        }

        public override void OnPlayerLeft(RoomMember player) => rejects.Add($"player {player.actor} left");
        public override void OnMasterSwitched(RoomMember newMaster) => rejects.Add($"master {newMaster.actor}");
        public override void OnObjectDestroyed(int viewId) => rejects.Add($"destroyed {viewId}");
        public override void OnObjectsRemoved(int ownerActor) => rejects.Add($"objects of {ownerActor} removed");
        public override void OnFarewell(FarewellCode code, string reason) => rejects.Add($"farewell {code}: {reason}");
    }
}
