namespace Kerbline.Rooms.Tests;

/// <summary>Watching a room by its code: hearing everything, saying nothing, taking no seat.</summary>
public class SpectatorTests
{
    private static (Table t, Player host, Player guest) Race()
    {
        var t = new Table(hub: RaceRules.hub with { codeTriesPerMinute = 0, codeTriesPerMinutePerAddress = 0 });
        var host = t.Add("host");
        host.client.CreatePrivateRoom();
        t.Settle();
        var guest = t.Add("guest");
        guest.client.JoinByCode(host.client.roomCode);
        t.Settle();
        Assert.Equal("1,2", host.Players());
        return (t, host, guest);
    }

    private static Player Watch(Table t, Player host, string nickname = "watcher")
    {
        var w = t.Add(nickname);
        w.client.WatchByCode(host.client.roomCode.ToLowerInvariant());
        t.Settle();
        return w;
    }

    [Fact]
    public void A_watcher_arriving_mid_race_hears_everything_the_players_hear_and_is_listed_apart()
    {
        var (t, host, guest) = Race();
        var hostCar = host.CreateCar();
        var guestCar = guest.CreateCar();
        host.client.SetRoomOpen(false);
        host.client.RaiseEvent(0, 777, RoomReceivers.ALL);
        guest.client.SendState(guestCar, [7, 7]);
        t.Settle();

        // The room's snapshot: the cars with their latest state, and the race's events so far.
        var w = Watch(t, host);
        Assert.Equal([(1, (byte)0, (int?)777)], w.events);
        Assert.Equal([7, 7], w.objects.Single(o => o.ownerActor == 2).latestState.ToArray());
        Assert.Null(w.client.claim);
        Assert.True(w.client.inRoom);
        Assert.True(w.client.isSpectator);
        Assert.Equal((0, host.client.roomCode, host.client.roomName), (w.client.localActor, w.client.roomCode, w.client.roomName));
        Assert.Equal("1,2", w.Players());
        Assert.Equal(2, w.objects.Count);
        Assert.All(w.objects, o => Assert.False(o.isMine));
        Assert.All([host, guest, w], p => Assert.Equal(["watcher"], p.client.spectators.Select(s => s.nickname)));
        Assert.Equal(2, host.client.players.Count);

        host.client.SendState(hostCar, [1, 2, 3]);
        guest.client.SendRemoteCall(guestCar, "Crash", []);
        guest.client.RaiseEvent(3, null, RoomReceivers.OTHERS);
        t.Settle();
        Assert.Equal([(1, 1)], w.states.Select(s => (s.sender, s.view)));
        Assert.Equal([(2, "Crash")], w.calls.Select(c => (c.sender, c.method)));
        Assert.Equal([(1, (byte)0, (int?)777), (2, (byte)3, (int?)null)], w.events);

        w.client.LeaveRoom();
        t.Settle();
        Assert.Contains("left", w.log);
        Assert.All([host, guest], p => Assert.Empty(p.client.spectators));
        Assert.Equal(0, t.server.hub.spectatorCount);
    }

    public static TheoryData<string> Writes => ["state", "event", "call", "properties", "nickname", "creation", "open flag", "random join", "code join"];

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_watcher_that_sends_anything_but_a_leave_is_disconnected_and_nobody_else(string what)
    {
        var (t, host, guest) = Race();
        var car = host.CreateCar();
        t.Settle();
        var w = Watch(t, host);
        // The watcher's own client refuses to send these, so they go as a modified client would send them.
        var raw = new RoomWriter();
        raw.WriteByte((byte)(what switch
        {
            "state" => RoomRequest.STATE,
            "event" => RoomRequest.RAISE_EVENT,
            "call" => RoomRequest.REMOTE_CALL,
            "properties" => RoomRequest.SET_PROPERTIES,
            "nickname" => RoomRequest.SET_NICKNAME,
            "creation" => RoomRequest.INSTANTIATE,
            "open flag" => RoomRequest.SET_OPEN,
            "random join" => RoomRequest.JOIN_RANDOM,
            _ => RoomRequest.JOIN_CODE,
        }));
        switch (what)
        {
            case "state":
                raw.WriteInt(1);
                raw.WriteBytes([9, 9, 9]);
                break;
            case "event":
                raw.WriteByte(0);
                raw.WriteByte((byte)RoomReceivers.ALL);
                raw.WriteBool(false);
                break;
            case "call":
                raw.WriteInt(1);
                raw.WriteString("Crash");
                raw.WriteByte(0);
                break;
            case "properties":
                raw.WriteByte(1);
                raw.WriteString("selected_vehicle");
                raw.WriteValue(RoomValue.From("v2"));
                break;
            case "nickname": raw.WriteString("sneaky"); break;
            case "creation":
                raw.WriteInt(1);
                raw.WriteString("car");
                raw.WriteVector3(System.Numerics.Vector3.Zero);
                raw.WriteQuaternion(System.Numerics.Quaternion.Identity);
                raw.WriteByte(0);
                raw.WriteByte(0);
                break;
            case "open flag": raw.WriteBool(false); break;
            case "random join": break;
            default: raw.WriteString(host.client.roomCode); break;
        }
        w.connection.Send(raw.written, what == "state" ? RoomChannel.SEQUENCED : RoomChannel.RELIABLE);
        t.Settle();
        Assert.Equal(FarewellCode.VIOLATION, w.farewell);
        Assert.False(w.connection.isConnected);
        foreach (var p in new[] { host, guest })
        {
            Assert.True(p.connection.isConnected);
            Assert.Null(p.farewell);
            Assert.Equal("1,2", p.Players());
            Assert.Empty(p.events);
            Assert.Empty(p.states);
            Assert.DoesNotContain(p.log, l => l.StartsWith("updated", StringComparison.Ordinal) || l == "closed");
            Assert.Contains("watcher 1 left", p.log);
        }
        Assert.True(host.client.isOpen);
        Assert.Single(guest.objects);
        Assert.Equal(0, t.server.hub.spectatorCount);
        Assert.True(host.client.SendState(car, [1]));
    }

    [Fact]
    public void A_watchers_own_client_sends_nothing_but_a_leave()
    {
        var (t, host, guest) = Race();
        var w = Watch(t, host);
        w.client.RaiseEvent(0, 5, RoomReceivers.ALL);
        w.client.SetNickname("sneaky");
        w.client.JoinRandomRoom();
        t.Settle();
        Assert.True(w.connection.isConnected);
        Assert.Empty(host.events);
        w.client.LeaveRoom();
        t.Settle();
        Assert.Equal("left", w.log[^1]);
        Assert.Equal((FarewellCode?)null, w.farewell);
        Assert.Empty(guest.client.spectators);
    }

    [Fact]
    public void Watchers_take_no_seat_and_have_places_of_their_own()
    {
        var (t, host, _) = Race();
        var watchers = Enumerable.Range(1, 8).Select(i => Watch(t, host, "w" + i)).ToList();
        Assert.All(watchers, w => Assert.True(w.client.isSpectator));
        var ninth = Watch(t, host, "w9");
        Assert.Equal([CodeRefusal.ROOM_FULL], ninth.codeRefusals);
        Assert.False(ninth.client.inRoom);

        // Two seats are still free for players, whatever the watchers' number.
        for (var i = 3; i <= 4; i++)
        {
            var p = t.Add("p" + i);
            p.client.JoinByCode(host.client.roomCode);
            t.Settle();
            Assert.True(p.client.inRoom);
            Assert.Equal(8, p.client.spectators.Count);
        }
        Assert.Equal("1,2,3,4", host.Players());
        Assert.Equal((4, 8), (t.server.hub.playerCount, t.server.hub.spectatorCount));
        t.server.hub.PublishRooms();
        Assert.Equal(4, Assert.Single(t.server.hub.rooms).seatsTaken);

        // The room ends with its last player; its watchers are told they are out.
        foreach (var p in t.players.Where(p => !p.client.isSpectator && p.client.inRoom).ToList())
        {
            p.client.LeaveRoom();
            t.Settle();
        }
        Assert.All(watchers, w => Assert.False(w.client.inRoom));
        Assert.All(watchers, w => Assert.Equal("left", w.log[^1]));
        Assert.Equal(0, t.server.hub.spectatorCount);
    }
}
