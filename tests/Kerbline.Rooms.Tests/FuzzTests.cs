using System.Numerics;

namespace Kerbline.Rooms.Tests;

public class FuzzTests
{
    /// <summary>Well-formed requests of every kind, the seeds the mutations start from.</summary>
    private static List<byte[]> Corpus()
    {
        var list = new List<byte[]>();
        void Add(Action<RoomWriter> body)
        {
            var w = new RoomWriter();
            body(w);
            list.Add(w.written.ToArray());
        }
        Add(w => w.WriteByte((byte)RoomRequest.JOIN_RANDOM));
        Add(w => { w.WriteByte((byte)RoomRequest.CREATE); w.WriteByte(4); });
        Add(w => w.WriteByte((byte)RoomRequest.LEAVE));
        Add(w => { w.WriteByte((byte)RoomRequest.SET_OPEN); w.WriteBool(false); });
        Add(w => { w.WriteByte((byte)RoomRequest.SET_NICKNAME); w.WriteString("mallory"); });
        Add(w => { w.WriteByte((byte)RoomRequest.SET_PROPERTIES); w.WriteByte(2); w.WriteString("selected_vehicle"); w.WriteValue(RoomValue.From("v9")); w.WriteString("vehicle_color"); w.WriteValue(RoomValue.From(3)); });
        Add(w => { w.WriteByte((byte)RoomRequest.RAISE_EVENT); w.WriteByte(3); w.WriteByte(1); w.WriteBool(true); w.WriteInt(77); });
        for (var owner = 1; owner <= 6; owner++)
        {
            var o = owner;
            Add(w => { w.WriteByte((byte)RoomRequest.INSTANTIATE); w.WriteInt(o); w.WriteString("car"); w.WriteVector3(Vector3.One); w.WriteQuaternion(Quaternion.Identity); w.WriteByte(0); w.WriteByte(6); w.WriteValue(RoomValue.From("v1")); for (var i = 0; i < 4; i++) w.WriteValue(RoomValue.From(i)); w.WriteValue(RoomValue.From(o)); });
        }
        Add(w => { w.WriteByte((byte)RoomRequest.DESTROY); w.WriteInt(1); });
        Add(w => { w.WriteByte((byte)RoomRequest.REMOTE_CALL); w.WriteInt(1); w.WriteString("Crash"); w.WriteByte(2); w.WriteValue(RoomValue.From(Vector2.One)); w.WriteValue(RoomValue.From(Vector2.Zero)); });
        Add(w => { w.WriteByte((byte)RoomRequest.REMOTE_CALL); w.WriteInt(2); w.WriteString("OnBoost"); w.WriteByte(1); w.WriteValue(RoomValue.From(4)); });
        Add(w => { w.WriteByte((byte)RoomRequest.STATE); w.WriteInt(1); w.WriteBytes(new byte[20]); });
        return list;
    }

    private static byte[] Mutate(Random rng, List<byte[]> corpus)
    {
        if (rng.Next(4) == 0)
        {
            var junk = new byte[rng.Next(0, rng.Next(2) == 0 ? 24 : 1200)];
            rng.NextBytes(junk);
            if (junk.Length > 0 && rng.Next(2) == 0) junk[0] = (byte)rng.Next(1, 12);
            return junk;
        }
        var m = new List<byte>(corpus[rng.Next(corpus.Count)]);
        var edits = rng.Next(0, 4);
        for (var e = 0; e < edits && m.Count > 0; e++)
        {
            switch (rng.Next(5))
            {
                case 0: m[rng.Next(m.Count)] = (byte)rng.Next(256); break;
                case 1: m.RemoveRange(rng.Next(m.Count), 1); break;
                case 2: m.Insert(rng.Next(m.Count + 1), (byte)rng.Next(256)); break;
                case 3:
                    var keep = rng.Next(m.Count);
                    m.RemoveRange(keep, m.Count - keep);
                    break;
                default: m[rng.Next(m.Count)] ^= (byte)(1 << rng.Next(8)); break;
            }
        }
        return m.ToArray();
    }

    [Fact]
    public void A_hundred_thousand_random_and_mutated_messages_leave_honest_rooms_intact()
    {
        var rng = new Random(20261225);
        var corpus = Corpus();
        var t = Table.Room(3);
        foreach (var p in t.players) p.CreateCar();
        t.Settle();
        var honest = t.players.ToList();
        var cars = honest.Select(p => p.objects.Single(o => o.isMine)).ToList();
        var attackers = new List<Player>();
        for (var sent = 0; sent < 100_000; sent++)
        {
            if (attackers.Count < 6 || rng.Next(50) == 0)
            {
                var a = new Player(t.server, "m");
                if (rng.Next(3) == 0) a.client.CreateRoom(rng.Next(1, 5));
                else a.client.JoinRandomRoom();
                attackers.Add(a);
            }
            var attacker = attackers[rng.Next(attackers.Count)];
            attacker.connection.Send(Mutate(rng, corpus), rng.Next(8) == 0 ? RoomChannel.SEQUENCED : RoomChannel.RELIABLE);
            if (!attacker.connection.isConnected) attackers.Remove(attacker);
            if (sent % 64 == 0)
            {
                foreach (var a in attackers) a.Poll();
                t.Settle();
                foreach (var p in honest) p.events.Clear();
            }
        }
        t.Settle();

        Assert.True(t.server.hub.counters.rejects > 1000);
        foreach (var p in honest)
        {
            Assert.True(p.connection.isConnected);
            Assert.Null(p.farewell);
            Assert.Equal([1, 2, 3], p.client.players.Select(m => m.actor).Where(a => a <= 3));
            Assert.Equal(1, p.client.masterActor);
        }
        // The honest players still reach each other, stamped as themselves, through their own cars.
        honest[1].client.SendRemoteCall(cars[1].token, "OnBoost", [RoomValue.From(2)]);
        honest[2].client.SendState(cars[2].token, [9, 9]);
        honest[0].client.RaiseEvent(1, null, RoomReceivers.OTHERS);
        foreach (var p in honest)
        {
            p.calls.Clear();
            p.states.Clear();
            p.events.Clear();
        }
        t.Settle();
        Assert.Contains((2, cars[1].viewId, "OnBoost"), honest[0].calls.Select(c => (c.sender, c.view, c.method)));
        Assert.Contains((3, cars[2].viewId), honest[0].states.Select(s => (s.sender, s.view)));
        Assert.Contains((1, (byte)1, (int?)null), honest[2].events);
    }

    [Fact]
    public void Random_bytes_from_the_server_side_never_throw_in_the_client()
    {
        var rng = new Random(7);
        var t = Table.Room(2);
        var p = t.players[1];
        var buffer = new byte[96];
        for (var i = 0; i < 100_000; i++)
        {
            var n = rng.Next(buffer.Length);
            rng.NextBytes(buffer.AsSpan(0, n));
            if (n > 0) buffer[0] = (byte)rng.Next(64, 82);
            p.client.Receive(buffer.AsSpan(0, n));
        }
    }
}
