using System.Numerics;

namespace Kerbline.Rooms.Tests;

public class TrustTests
{
    /// <summary>Raw requests, built by hand as a forging client would.</summary>
    private static byte[] Raw(Action<RoomWriter> body)
    {
        var w = new RoomWriter();
        body(w);
        return w.written.ToArray();
    }

    private static byte[] Instantiate(int token, int owner, string template = "car", int dataCount = 6) => Raw(w =>
    {
        w.WriteByte((byte)RoomRequest.INSTANTIATE);
        w.WriteInt(token);
        w.WriteString(template);
        w.WriteVector3(Vector3.Zero);
        w.WriteQuaternion(Quaternion.Identity);
        w.WriteByte(0);
        w.WriteByte((byte)dataCount);
        for (var i = 0; i < dataCount; i++) w.WriteValue(RoomValue.From(i == 5 ? owner : 0));
    });

    private static byte[] Call(int token, string method, int args = 1) => Raw(w =>
    {
        w.WriteByte((byte)RoomRequest.REMOTE_CALL);
        w.WriteInt(token);
        w.WriteString(method);
        w.WriteByte((byte)args);
        for (var i = 0; i < args; i++) w.WriteValue(RoomValue.From(new Vector2(1, 2)));
    });

    private static byte[] Properties(int count, string value) => Raw(w =>
    {
        w.WriteByte((byte)RoomRequest.SET_PROPERTIES);
        w.WriteByte((byte)count);
        for (var i = 0; i < count; i++)
        {
            w.WriteString("k" + i);
            w.WriteValue(RoomValue.From(value));
        }
    });

    public static TheoryData<string, byte[]> Forgeries => new()
    {
        { "data[5] names another actor", Instantiate(7, 1) },
        { "data[5] is not a number", Raw(w => { w.WriteByte((byte)RoomRequest.INSTANTIATE); w.WriteInt(7); w.WriteString("car"); w.WriteVector3(Vector3.Zero); w.WriteQuaternion(Quaternion.Identity); w.WriteByte(0); w.WriteByte(6); for (var i = 0; i < 5; i++) w.WriteValue(RoomValue.From(0)); w.WriteValue(RoomValue.From("2")); }) },
        { "a call through the other's object", Call(1000, "Crash") },
        { "an unregistered method", Call(1, "Explode") },
        { "a removal of the other's object", Raw(w => { w.WriteByte((byte)RoomRequest.DESTROY); w.WriteInt(1000); }) },
        { "the open flag from a non-master", Raw(w => { w.WriteByte((byte)RoomRequest.SET_OPEN); w.WriteBool(false); }) },
        { "a NaN position", Raw(w => { w.WriteByte((byte)RoomRequest.INSTANTIATE); w.WriteInt(9); w.WriteString("car"); w.WriteVector3(new Vector3(float.NaN, 0, 0)); w.WriteQuaternion(Quaternion.Identity); w.WriteByte(0); w.WriteByte(0); }) },
        { "a nickname over its cap", Raw(w => { w.WriteByte((byte)RoomRequest.SET_NICKNAME); w.WriteString(new string('n', 33)); }) },
        { "a property value over its cap", Properties(1, new string('v', 65)) },
        { "too many properties in one write", Properties(9, "x") },
        { "too many call arguments", Call(1, "Crash", 9) },
        { "a template name over its cap", Instantiate(8, 2, new string('t', 65)) },
        { "instantiation data over its cap", Instantiate(8, 2, "car", 17) },
        { "a state update over its cap", Raw(w => { w.WriteByte((byte)RoomRequest.STATE); w.WriteInt(1); w.WriteBytes(new byte[257]); }) },
        { "a message over the size cap", Raw(w => { w.WriteByte((byte)RoomRequest.STATE); w.WriteBytes(new byte[1100]); }) },
        { "an event for an unknown group", Raw(w => { w.WriteByte((byte)RoomRequest.RAISE_EVENT); w.WriteByte(0); w.WriteByte(2); w.WriteBool(false); }) },
        { "a room of five", Raw(w => { w.WriteByte((byte)RoomRequest.CREATE); w.WriteByte(5); }) },
        { "trailing bytes", Raw(w => { w.WriteByte((byte)RoomRequest.LEAVE); w.WriteByte(0); }) },
        { "an unknown request", [0x7F] },
        { "a boolean of 2", Raw(w => { w.WriteByte((byte)RoomRequest.SET_OPEN); w.WriteByte(2); }) },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_forged_or_oversized_message_disconnects_its_sender_and_leaves_the_room_intact(string what, byte[] message)
    {
        var t = Table.Room(3);
        var (host, forger, witness) = (t.players[0], t.players[1], t.players[2]);
        host.CreateCar();
        forger.CreateCar();
        t.Settle();
        var hostCar = host.objects.Single(o => o.isMine);
        host.log.Clear();
        witness.calls.Clear();

        forger.connection.Send(message, RoomChannel.RELIABLE);
        t.Settle();

        Assert.Equal(FarewellCode.VIOLATION, forger.farewell);
        Assert.False(forger.connection.isConnected);
        Assert.Equal(1, t.server.hub.counters.rejects);
        Assert.Equal(["player left 2", "objects of 2 removed"], host.log);
        Assert.Empty(witness.calls);
        Assert.True(t.server.hub.roomCount == 1, what);
        // The room still works for the others, and the host's car is still the host's.
        host.client.SendRemoteCall(hostCar.token, "Crash", [RoomValue.From(Vector2.One), RoomValue.From(Vector2.Zero)]);
        host.client.RaiseEvent(1, null, RoomReceivers.OTHERS);
        t.Settle();
        Assert.Equal((1, hostCar.viewId, "Crash"), (witness.calls[0].sender, witness.calls[0].view, witness.calls[0].method));
        Assert.Equal((1, (byte)1, (int?)null), witness.events[^1]);
        Assert.Equal("1,3", witness.Players());
    }

    [Fact]
    public void Relayed_messages_carry_the_real_sender_and_the_hubs_view_id_whatever_token_is_used()
    {
        var t = Table.Room(3);
        var (a, b, c) = (t.players[0], t.players[1], t.players[2]);
        var tokenA = a.CreateCar();
        var tokenB = b.CreateCar();
        t.Settle();
        Assert.Equal(tokenA, tokenB); // each client numbers its own objects from 1
        var viewA = c.objects.Single(o => o.ownerActor == 1).viewId;
        var viewB = c.objects.Single(o => o.ownerActor == 2).viewId;
        Assert.NotEqual(viewA, viewB);
        Assert.Equal(viewB, b.objects.Single(o => o.isMine).viewId);

        b.client.SendState(tokenB, [1, 2, 3]);
        b.client.SendRemoteCall(tokenB, "OnBoost", [RoomValue.From(3)]);
        b.client.RaiseEvent(0, 42, RoomReceivers.ALL);
        t.Settle();

        Assert.Equal((2, viewB), (c.states[0].sender, c.states[0].view));
        Assert.Equal([1, 2, 3], c.states[0].state);
        Assert.Equal((2, viewB, "OnBoost", 3), (c.calls[0].sender, c.calls[0].view, c.calls[0].method, c.calls[0].args[0].AsInt()));
        Assert.Empty(b.states);
        Assert.Empty(b.calls);
        Assert.Equal((2, (byte)0, (int?)42), b.events.Single());
        Assert.Equal((2, (byte)0, (int?)42), a.events.Single());
    }

    [Theory]
    [InlineData(24)]
    [InlineData(25)]
    [InlineData(32)]
    [InlineData(200)]
    public void A_long_nickname_is_sent_cut_to_the_cap_never_refused(int length)
    {
        var t = Table.Room(2);
        var name = new string('é', length);
        t.players[1].client.SetNickname(name);
        t.Settle();
        Assert.Null(t.players[1].farewell);
        Assert.Equal(name[..Math.Min(length, 32)], t.players[0].client.FindPlayer(2)!.nickname);
    }

    [Theory]
    [InlineData(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId, HelloResult.OK)]
    [InlineData("2", RoomProtocol.defaultAppId, HelloResult.GAME_VERSION_MISMATCH)]
    [InlineData(RoomProtocol.defaultGameVersion, "other", HelloResult.WRONG_APPLICATION)]
    public void The_hello_names_the_game_version_and_the_application(string gameVersion, string appId, HelloResult expected)
    {
        Assert.Equal(expected, RoomHello.Check(RoomHello.Create(gameVersion, appId), RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId));
        var p = new Player(new LoopbackRoomServer(RaceRules.hub), "", gameVersion, appId);
        Assert.Equal(expected == HelloResult.OK, p.client.isReady);
    }

    [Fact]
    public void A_hello_of_another_protocol_version_or_no_hello_at_all_is_refused()
    {
        var hello = RoomHello.Create(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId);
        hello[4] = RoomProtocol.version + 1;
        Assert.Equal(HelloResult.PROTOCOL_MISMATCH, RoomHello.Check(hello, RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId));
        Assert.Equal(HelloResult.MALFORMED, RoomHello.Check([], RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId));
        Assert.Equal(HelloResult.MALFORMED, RoomHello.Check("GET / HTTP/1.1"u8, RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId));
    }

    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(5, 6, false)]
    public void A_client_sending_faster_than_its_allowance_is_disconnected(int perSecond, int sent, bool stays)
    {
        // The allowance holds one second's worth; the loop takes far less than the 200 ms that earn one more.
        var server = new LoopbackRoomServer(RaceRules.hub with { maxMessagesPerSecond = perSecond });
        var p = new Player(server);
        for (var i = 0; i < sent; i++) p.client.RaiseEvent(1, null, RoomReceivers.OTHERS);
        p.Poll();
        Assert.Equal(stays, p.connection.isConnected);
        Assert.Equal(stays ? null : FarewellCode.VIOLATION, p.farewell);
    }
}
