using System.Security.Cryptography;
using Microsoft.Extensions.Logging;

namespace Kerbline.Rooms.Tests;

/// <summary>Seats that outlive a dropped connection, and what a player who comes back is handed.</summary>
public class ResumeTests
{
    private const byte LOAD = 0, COUNTDOWN = 1, GOING = 2, END = 3;
    private readonly ManualClock _clock = new();
    private readonly ListLog _log = new();

    private RoomHubOptions Options => RaceRules.hub with { clock = _clock };

    /// <summary>A closed room whose master loaded the track, counted down and (when <paramref name="going"/>) started; every car streamed once.</summary>
    private Table Race(int players, bool going = true)
    {
        var t = Table.Room(players, hub: Options, log: _log);
        foreach (var p in t.players) p.CreateCar();
        t.Settle();
        var master = t.players[0];
        master.client.SetRoomOpen(false);
        master.client.RaiseEvent(LOAD, 1234, RoomReceivers.ALL);
        t.Settle();
        master.client.RaiseEvent(COUNTDOWN, null, RoomReceivers.OTHERS);
        if (going) master.client.RaiseEvent(GOING, null, RoomReceivers.ALL);
        t.Settle();
        Stream(t, 1);
        return t;
    }

    /// <summary>Every connected car sends one state: the tag, then its owner.</summary>
    private static void Stream(Table t, byte tag)
    {
        foreach (var p in t.players.Where(p => p.client.inRoom)) Assert.True(p.client.SendState(1, [tag, (byte)p.actor]));
        t.Settle();
    }

    private static Player Return(Table t, Player gone, RoomClaim? claim = null)
    {
        var shown = claim ?? gone.client.lastClaim!;
        var back = t.Reconnect(gone);
        back.client.Resume(shown);
        t.Settle();
        return back;
    }

    private static byte[] State(RoomSnapshot room, int owner) => room.objects.Single(o => o.ownerActor == owner).latestState.ToArray();

    [Theory]
    [InlineData(3, true)]
    [InlineData(25, false)]
    public void A_link_cut_mid_race_comes_back_into_its_seat_within_the_grace_and_leaves_after_it(int seconds, bool back)
    {
        var t = Race(3);
        var gone = t.players[1];
        var car = gone.objects.Single(o => o.isMine).viewId;
        gone.Cut();
        t.Settle();
        var others = t.players.Where(p => p != gone).ToList();
        foreach (var p in others)
        {
            Assert.Contains("away 2", p.log);
            Assert.True(p.client.FindPlayer(2)!.isAway);
            Assert.Equal("1,2,3", p.Players());
        }
        Stream(t, 2);
        _clock.Advance(TimeSpan.FromSeconds(seconds));
        t.server.Tick();
        t.Settle();
        foreach (var p in others)
        {
            Assert.Equal(!back, p.log.Contains("player left 2"));
            Assert.Equal(!back, p.log.Contains("objects of 2 removed"));
        }

        var returned = Return(t, gone);

        if (!back)
        {
            Assert.Contains("resume failed", returned.log);
            Assert.False(returned.client.inRoom);
            Assert.All(others, p => Assert.Equal("1,3", p.Players()));
            return;
        }
        Assert.Contains("resumed room-1 as 2", returned.log);
        Assert.Equal(2, returned.actor);
        var room = returned.resumed!;
        Assert.Equal(1, room.masterActor);
        Assert.False(room.isOpen);
        Assert.Equal([1, 2, 3], room.players.Select(p => p.actor));
        Assert.All(room.players, p => Assert.False(p.isAway));
        // Its car is the one the others kept, where they last saw it; theirs are where they went meanwhile.
        var mine = room.objects.Single(o => o.isMine);
        Assert.Equal(car, mine.viewId);
        Assert.Equal(new byte[] { 1, 2 }, mine.latestState.ToArray());
        Assert.Equal(new byte[] { 2, 1 }, State(room, 1));
        Assert.Equal(new KeptEvent[] { new(1, LOAD, 1234), new(1, COUNTDOWN, null), new(1, GOING, null) }, room.events);
        Assert.Empty(room.missedEvents);
        // The car's token works at once on the new connection.
        Stream(t, 3);
        foreach (var p in others)
        {
            Assert.Contains("back 2", p.log);
            Assert.False(p.client.FindPlayer(2)!.isAway);
            var last = p.states.Last(s => s.sender == 2);
            Assert.Equal(car, last.view);
            Assert.Equal(new byte[] { 3, 2 }, last.state);
        }
    }

    [Fact]
    public void A_race_that_ended_during_the_absence_hands_the_end_over_on_return()
    {
        var t = Race(3);
        var gone = t.players[2];
        gone.Cut();
        t.Settle();
        t.players[0].client.RaiseEvent(END, null, RoomReceivers.OTHERS);
        t.Settle();
        _clock.Advance(TimeSpan.FromSeconds(5));
        t.server.Tick();

        var back = Return(t, gone);

        Assert.Equal(new KeptEvent[] { new(1, END, null) }, back.resumed!.missedEvents);
        Assert.Equal(4, back.resumed.events.Count);
        // The master never hears its own END_RACE back, yet its snapshot keeps it as the room does.
        Assert.Equal(back.resumed.events, t.players[0].client.TakeSnapshot()!.events);
    }

    [Theory]
    [InlineData(false, GOING, RoomReceivers.ALL)]
    [InlineData(true, END, RoomReceivers.OTHERS)]
    public void When_the_master_drops_the_role_passes_at_once_and_does_not_come_back_with_it(bool going, byte next, RoomReceivers to)
    {
        var t = Race(3, going);
        var master = t.players[0];
        master.Cut();
        t.Settle();
        foreach (var p in t.players.Skip(1))
        {
            Assert.Equal(2, p.client.masterActor);
            Assert.True(p.log.IndexOf("away 1") < p.log.IndexOf("master 2"));
        }
        // The new master carries the race on without waiting for a reconnect.
        t.players[1].client.RaiseEvent(next, null, to);
        t.Settle();
        _clock.Advance(TimeSpan.FromSeconds(3));

        var back = Return(t, master);

        Assert.Equal(1, back.actor);
        Assert.Equal(2, back.client.masterActor);
        Assert.False(back.client.isMaster);
        Assert.Equal(new KeptEvent[] { new(2, next, null) }, back.resumed!.missedEvents);
        Assert.All(t.players.Skip(1), p => Assert.DoesNotContain("master 1", p.log));
    }

    [Theory]
    [InlineData("forged")]
    [InlineData("replayed")]
    [InlineData("another actor's")]
    [InlineData("for another room")]
    [InlineData("shown twice")]
    [InlineData("past the grace")]
    public void A_claim_with_a_wrong_spent_or_misplaced_token_seats_nobody_and_is_logged_without_it(string how)
    {
        var t = Race(3);
        var (two, three) = (t.players[1], t.players[2]);
        two.Cut();
        three.Cut();
        t.Settle();
        var genuine = two.client.lastClaim!;
        var shown = genuine;
        switch (how)
        {
            case "forged":
                shown = genuine with { token = RandomNumberGenerator.GetBytes(RoomProtocol.resumeTokenBytes) };
                break;
            case "replayed":
                Return(t, two).Cut();
                t.Settle();
                break;
            case "another actor's":
                shown = genuine with { actor = 3 };
                break;
            case "for another room":
                var other = t.Add("q1");
                other.client.CreateRoom();
                t.Settle();
                var second = t.Add("q2");
                second.client.JoinRandomRoom();
                t.Settle();
                Assert.Equal(("room-2", 2), (second.client.roomName, second.actor));
                shown = genuine with { roomName = "room-2" };
                break;
            case "shown twice":
                Assert.Contains("resumed room-1 as 2", Return(t, two).log);
                break;
            case "past the grace":
                _clock.Advance(TimeSpan.FromSeconds(21));
                break;
        }
        var claimant = t.Add();
        claimant.client.Resume(shown);
        t.Settle();

        Assert.Contains("resume failed", claimant.log);
        Assert.False(claimant.client.inRoom);
        Assert.Equal(1, t.server.hub.counters.claimsRefused);
        Assert.Contains(_log.lines, l => l.level == LogLevel.Warning && l.text.Contains("seated nobody", StringComparison.Ordinal));
        foreach (var token in new[] { shown.token, genuine.token })
        {
            Assert.DoesNotContain(_log.lines, l => l.text.Contains(Convert.ToHexString(token), StringComparison.OrdinalIgnoreCase));
            Assert.DoesNotContain(_log.lines, l => l.text.Contains(Convert.ToBase64String(token), StringComparison.Ordinal));
        }
        var master = t.players[0];
        // A late claim lets its seat go there and then; the other away seat waits for the next tick.
        Assert.Equal(how == "past the grace" ? "1,3" : "1,2,3", master.Players());
        Assert.Equal(how != "shown twice", master.client.FindPlayer(2)?.isAway ?? true);
    }

    [Fact]
    public void A_restarted_game_takes_its_seat_from_a_connection_the_server_still_thinks_alive()
    {
        var t = Race(2);
        var old = t.players[1];
        var claim = old.client.claim!;

        var back = Return(t, old, claim);

        Assert.Contains("resumed room-1 as 2", back.log);
        old.Poll();
        Assert.Equal(FarewellCode.SEAT_TAKEN, old.farewell);
        Assert.False(old.connection.isConnected);
        Assert.Equal("1,2", t.players[0].Players());
        Assert.DoesNotContain("player left 2", t.players[0].log);
    }

    [Fact]
    public void A_version_1_client_is_told_to_update()
    {
        var server = new LoopbackRoomServer();
        var hello = RoomHello.Create(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId);
        hello[4] = 1;
        var p = new Player(server, hello: hello);

        Assert.Equal(FarewellCode.UPDATE_REQUIRED, p.farewell);
        Assert.False(p.client.isReady);
        Assert.Equal(0, server.hub.clientCount);
    }
}
