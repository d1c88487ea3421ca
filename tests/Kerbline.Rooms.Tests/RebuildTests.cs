using System.Security.Cryptography;

namespace Kerbline.Rooms.Tests;

/// <summary>A room made again on a new server from what its players hold, and the claims that seat nobody there.</summary>
public class RebuildTests
{
    private readonly ManualClock _clock = new();

    /// <summary>A race of three on one server, which then goes away; every player keeps the room and its seat.</summary>
    private static Table RaceOnADeadServer()
    {
        var t = Table.Room(3);
        foreach (var p in t.players) p.CreateCar();
        t.Settle();
        t.players[0].client.SetRoomOpen(false);
        t.players[0].client.RaiseEvent(0, 99, RoomReceivers.ALL);
        t.Settle();
        t.players[0].client.RaiseEvent(1, null, RoomReceivers.OTHERS);
        foreach (var p in t.players) p.client.SendState(1, [7, (byte)p.actor]);
        t.Settle();
        t.server.Shutdown();
        t.Settle();
        Assert.All(t.players, p => Assert.NotNull(p.client.lastRoom));
        return t;
    }

    private Table NewServer() => new(hub: RaceRules.hub with { clock = _clock });

    private static Player Rebuild(Table on, Player from, RoomSnapshot? room = null, RoomClaim? claim = null)
    {
        var p = on.Add();
        p.client.Rebuild(room ?? from.client.lastRoom!, claim ?? from.client.lastClaim!);
        on.Settle();
        return p;
    }

    [Fact]
    public void The_first_player_to_arrive_makes_the_room_again_and_the_others_claim_their_seats_in_it()
    {
        var old = RaceOnADeadServer();
        var views = old.players[0].client.lastRoom!.objects.Select(o => o.viewId).ToList();
        var fresh = NewServer();

        var second = Rebuild(fresh, old.players[1]);

        Assert.Contains("resumed room-1 as 2", second.log);
        var room = second.resumed!;
        Assert.Equal([1, 2, 3], room.players.Select(p => p.actor));
        Assert.Equal([true, false, true], room.players.Select(p => p.isAway));
        Assert.Equal(["p1", "p2", "p3"], room.players.Select(p => p.nickname));
        Assert.Equal(views, room.objects.Select(o => o.viewId));
        Assert.All(room.objects, o => Assert.Equal(new byte[] { 7, (byte)o.ownerActor }, o.latestState.ToArray()));
        Assert.Equal(new KeptEvent[] { new(1, 0, 99), new(1, 1, null) }, room.events);
        Assert.Empty(room.missedEvents);
        Assert.False(room.isOpen);
        Assert.True(second.client.isMaster);
        // Its car is its own again, under the token it had.
        Assert.True(second.client.SendState(1, [8, 2]));

        // The old master gets its role back; a later snapshot of the same room is not looked at.
        var changed = old.players[0].client.lastRoom!;
        changed.players[2].nickname = "impostor";
        var first = Rebuild(fresh, old.players[0], changed);
        Assert.Equal(1, first.actor);
        Assert.Equal(1, second.client.masterActor);
        Assert.Equal("p3", first.client.FindPlayer(3)!.nickname);
        Assert.Contains("back 1", second.log);
        Assert.Equal(new byte[] { 8, 2 }, first.resumed!.objects.Single(o => o.ownerActor == 2).latestState.ToArray());

        // Seat 3 is never claimed: it leaves as any player past the grace.
        _clock.Advance(TimeSpan.FromSeconds(20));
        fresh.server.Tick();
        fresh.Settle();
        Assert.Equal("1,2", first.Players());
        Assert.Contains("objects of 3 removed", second.log);
        Assert.Equal(1, fresh.server.hub.counters.roomsRebuilt);
    }

    [Theory]
    [InlineData("a wrong token", false)]
    [InlineData("another player's actor", false)]
    [InlineData("another player's actor", true)]
    [InlineData("another room", true)]
    [InlineData("a snapshot with the claimant's own hash", true)]
    public void A_claim_on_a_rebuilt_room_that_does_not_match_its_seat_seats_nobody(string how, bool roomThere)
    {
        var old = RaceOnADeadServer();
        var fresh = NewServer();
        if (roomThere) Rebuild(fresh, old.players[0]);
        var room = old.players[1].client.lastRoom!;
        var claim = old.players[1].client.lastClaim!;
        switch (how)
        {
            case "a wrong token":
                claim = claim with { token = RandomNumberGenerator.GetBytes(RoomProtocol.resumeTokenBytes) };
                break;
            case "another player's actor":
                claim = claim with { actor = 3 };
                break;
            case "another room":
                claim = claim with { roomName = "room-9" };
                break;
            case "a snapshot with the claimant's own hash":
                // A forger cannot write itself into a room that is already there.
                var token = RandomNumberGenerator.GetBytes(RoomProtocol.resumeTokenBytes);
                room.players[2].tokenHash = SHA256.HashData(token);
                claim = claim with { actor = 3, token = token };
                break;
        }
        var claimant = fresh.Add();
        if (how == "another room") claimant.client.Resume(claim);
        else claimant.client.Rebuild(room, claim);
        fresh.Settle();

        Assert.Contains("resume failed", claimant.log);
        Assert.False(claimant.client.inRoom);
        Assert.Equal(1, fresh.server.hub.counters.claimsRefused);
        Assert.Equal(roomThere ? 1 : 0, fresh.server.hub.roomCount);
        Assert.Equal(roomThere ? 1 : 0, fresh.server.hub.counters.resumes);
    }

    [Fact]
    public void A_snapshot_that_does_not_hang_together_is_a_violation()
    {
        var old = RaceOnADeadServer();
        var fresh = NewServer();
        var room = old.players[1].client.lastRoom!;
        var broken = new RoomSnapshot
        {
            roomName = room.roomName,
            maxPlayers = 4,
            masterActor = 1,
            players = room.players,
            // Two objects under one id.
            objects = [room.objects[0], room.objects[0]],
        };

        var p = Rebuild(fresh, old.players[1], broken);

        Assert.Equal(FarewellCode.VIOLATION, p.farewell);
        Assert.Equal(0, fresh.server.hub.roomCount);
    }
}
