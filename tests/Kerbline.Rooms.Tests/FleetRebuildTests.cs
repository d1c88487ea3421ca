using System.Security.Cryptography;
using Kerbline.Rooms.Redis;

namespace Kerbline.Rooms.Tests;

/// <summary>A fleet node dies mid-race: its room is made again on one live node, and every player follows there.</summary>
public class FleetRebuildTests
{
    private readonly InMemoryFleet _fleet = new();
    private readonly Dictionary<int, Table> _byPort = new();

    private Table Node(string id, int port)
    {
        var t = new Table(directory: _fleet.Join(id, port));
        _byPort[port] = t;
        return t;
    }

    /// <summary>A race of three on node b, which then dies without a word; its listing stays behind.</summary>
    private Table RaceOnANodeThatDies(Table b)
    {
        var first = b.Add("p1");
        first.client.CreateRoom();
        b.Settle();
        for (var i = 2; i <= 3; i++)
        {
            b.Add("p" + i).client.JoinRandomRoom();
            b.Settle();
        }
        foreach (var p in b.players) p.CreateCar();
        b.Settle();
        first.client.SetRoomOpen(false);
        first.client.RaiseEvent(0, 99, RoomReceivers.ALL);
        b.Settle();
        _fleet.Kill("b");
        b.server.Shutdown();
        b.Settle();
        Assert.All(b.players, p => Assert.NotNull(p.client.lastRoom));
        return b;
    }

    /// <summary>A player back through <paramref name="entry"/>, following a hand-over there as the fleet's link does.</summary>
    private Player ComeBack(Table entry, Player old, bool rebuild)
    {
        var p = entry.Add();
        if (rebuild) p.client.Rebuild(old.client.lastRoom!, old.client.lastClaim!);
        else p.client.Resume(old.client.lastClaim!);
        entry.Settle();
        if (p.handedTo != 0)
        {
            var to = _byPort[p.handedTo];
            entry.players.Remove(p);
            p.MoveTo(to.server);
            Assert.True(p.client.ClaimAgain());
            to.players.Add(p);
            to.Settle();
        }
        return p;
    }

    [Fact]
    public void The_room_is_made_again_once_on_the_least_loaded_live_node_whichever_node_its_players_come_back_through()
    {
        var a = Node("a", 1001);
        var b = Node("b", 1002);
        var c = Node("c", 1003);
        // Node a is busier than c, so c is the one to take the room.
        a.Add("x").client.CreateRoom();
        a.Settle();
        a.Add("y").client.JoinRandomRoom();
        a.Settle();
        RaceOnANodeThatDies(b);
        var room = b.players[0].client.lastRoom!.roomName;

        var first = ComeBack(a, b.players[0], rebuild: true);
        var second = ComeBack(a, b.players[1], rebuild: false);
        var third = ComeBack(c, b.players[2], rebuild: true);

        Assert.Equal([1003, 1003, 0], new[] { first, second, third }.Select(p => p.handedTo));
        Assert.Equal([1, 2, 3], new[] { first, second, third }.Select(p => p.actor));
        Assert.All([first, second, third], p => Assert.Contains($"resumed {room} as {p.actor}", p.log));
        Assert.Equal("1,2,3", third.Players());
        Assert.Equal(1, third.client.masterActor);
        Assert.Equal(3, third.resumed!.objects.Count);
        Assert.Equal((1, 0), (c.server.hub.counters.roomsRebuilt, a.server.hub.counters.roomsRebuilt));
        Assert.Equal(1, a.server.hub.roomCount);
        Assert.Equal("c", _fleet.NodeOf(room));
        Assert.False(first.client.claimHandedOver);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_only_live_node_makes_the_room_itself_and_a_claim_with_nothing_to_make_it_from_or_a_wrong_token_moves_nothing(bool listingExpired)
    {
        var a = Node("a", 1001);
        var b = Node("b", 1002);
        RaceOnANodeThatDies(b);
        var old = b.players[1];
        var room = old.client.lastRoom!.roomName;
        if (listingExpired) _fleet.Forget(room);

        var forger = a.Add();
        forger.client.Rebuild(old.client.lastRoom!, old.client.lastClaim! with { token = RandomNumberGenerator.GetBytes(RoomProtocol.resumeTokenBytes) });
        var resumer = a.Add();
        resumer.client.Resume(old.client.lastClaim!);
        a.Settle();
        Assert.Contains("resume failed", forger.log);
        Assert.Contains("resume failed", resumer.log);
        Assert.Equal(listingExpired ? null : "b", _fleet.NodeOf(room));

        var back = ComeBack(a, old, rebuild: true);
        Assert.Equal(0, back.handedTo);
        Assert.Contains($"resumed {room} as 2", back.log);
        Assert.Equal("a", _fleet.NodeOf(room));
        Assert.Equal(1, a.server.hub.counters.roomsRebuilt);
    }
}

/// <summary>Where the Redis directory sends the players of a room whose node went away.</summary>
public sealed class FleetRebuildDirectoryTests(RedisServer redis) : IClassFixture<RedisServer>, IDisposable
{
    private readonly List<RedisRoomDirectory> _nodes = new();

    private RedisRoomDirectory Add(string fleet, string id)
    {
        var node = FleetDirectoryTests.Node(redis, fleet, id);
        _nodes.Add(node);
        return node;
    }

    public void Dispose() => _nodes.ForEach(n => n.Dispose());

    [SkippableFact]
    public void Players_coming_back_through_two_nodes_at_once_are_all_sent_to_the_one_least_loaded_node()
    {
        var fleet = "rebuild-" + Guid.NewGuid().ToString("N");
        var a = Add(fleet, "a");
        var b = Add(fleet, "bb");
        a.Add(new RoomListing(a.NewRoomName(), 4, 4, false));
        b.Add(new RoomListing(b.NewRoomName(), 1, 4, false));
        // What a node that died leaves behind until its listings expire.
        var db = redis.connection.GetDatabase();
        db.HashSet(fleet + ":room:lost", [new("node", "gone"), new("seats", 3), new("max", 4), new("open", 0)]);
        var listing = new RoomListing("lost", 3, 4, false);

        for (var round = 0; round < 20; round++)
        {
            var answers = new (FleetPlace place, int port)[8];
            using var start = new Barrier(8);
            var racers = Enumerable.Range(0, 8).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                var place = (i % 2 == 0 ? a : b).LocateClaim("lost", listing, out var there);
                answers[i] = (place, there.port);
            })).ToList();
            racers.ForEach(t => t.Start());
            racers.ForEach(t => t.Join());
            for (var i = 0; i < 8; i++) Assert.Equal(i % 2 == 0 ? (FleetPlace.ELSEWHERE, 7002) : (FleetPlace.HERE, 0), answers[i]);
        }
        Assert.Equal("bb", a.NodeOf("lost"));
        // A claim without a snapshot follows the room there too.
        Assert.Equal(FleetPlace.ELSEWHERE, a.LocateClaim("lost", null, out var resume));
        Assert.Equal(7002, resume.port);
    }

    [SkippableFact]
    public void A_room_nobody_knows_is_unknown_to_a_claim_and_a_node_chosen_that_dies_before_making_it_is_replaced()
    {
        var fleet = "rechoose-" + Guid.NewGuid().ToString("N");
        var a = FleetDirectoryTests.Node(redis, fleet, "a");
        var b = Add(fleet, "bb");
        b.Add(new RoomListing(b.NewRoomName(), 2, 4, false));
        var listing = new RoomListing("lost", 2, 4, false);

        Assert.Equal(FleetPlace.UNKNOWN, b.LocateClaim("lost", null, out _));
        Assert.Equal(FleetPlace.ELSEWHERE, b.LocateClaim("lost", listing, out var there));
        Assert.Equal(7001, there.port);
        a.Dispose();
        Assert.Equal(FleetPlace.HERE, b.LocateClaim("lost", listing, out _));
        Assert.Equal("bb", b.NodeOf("lost"));
    }
}
