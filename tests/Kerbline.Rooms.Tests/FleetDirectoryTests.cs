using Kerbline.Rooms.Redis;

namespace Kerbline.Rooms.Tests;

/// <summary>The same rules as the in-memory directory, kept by a node of a fleet in a real Redis.</summary>
public sealed class RedisRoomDirectoryTests(RedisServer redis) : RoomDirectoryRules, IClassFixture<RedisServer>, IDisposable
{
    private readonly List<RedisRoomDirectory> _made = new();

    protected override IRoomDirectory Create()
    {
        var node = FleetDirectoryTests.Node(redis, "rules-" + Guid.NewGuid().ToString("N"), "solo");
        _made.Add(node);
        return node;
    }

    public void Dispose() => _made.ForEach(n => n.Dispose());
}

public sealed class FleetDirectoryTests(RedisServer redis) : IClassFixture<RedisServer>, IDisposable
{
    private readonly List<RedisRoomDirectory> _nodes = new();

    internal static RedisRoomDirectory Node(RedisServer redis, string fleet, string id, TimeSpan? ticketLifetime = null)
    {
        var node = new RedisRoomDirectory(redis.connection, new RedisDirectoryOptions
        {
            prefix = fleet + ":",
            nodeId = id,
            ticketLifetime = ticketLifetime ?? TimeSpan.FromSeconds(10),
        });
        node.Announce("127.0.0.1", 7000 + id.Length);
        return node;
    }

    private RedisRoomDirectory Add(string fleet, string id, TimeSpan? ticketLifetime = null)
    {
        var node = Node(redis, fleet, id, ticketLifetime);
        _nodes.Add(node);
        return node;
    }

    [SkippableFact]
    public void Eight_clients_on_two_nodes_racing_for_the_last_seat_never_seat_a_fifth_player()
    {
        var fleet = "race-" + Guid.NewGuid().ToString("N");
        var a = Add(fleet, "a");
        var b = Add(fleet, "b");
        for (var round = 0; round < 100; round++)
        {
            var name = b.NewRoomName();
            b.Add(new RoomListing(name, 3, 4, true));
            var won = 0;
            using var start = new Barrier(8);
            var racers = Enumerable.Range(0, 8).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                if ((i % 2 == 0 ? a : b).TryTakeSeatAnywhere(out _, out _)) Interlocked.Increment(ref won);
            })).ToList();
            racers.ForEach(t => t.Start());
            racers.ForEach(t => t.Join());
            Assert.Equal(1, won);
            b.Remove(name);
        }
    }

    [SkippableFact]
    public void A_seat_on_another_node_is_handed_over_with_a_ticket_that_works_once_and_only_there()
    {
        var fleet = "ticket-" + Guid.NewGuid().ToString("N");
        var a = Add(fleet, "a");
        var b = Add(fleet, "bb");
        var name = b.NewRoomName();
        b.Add(new RoomListing(name, 1, 4, true));

        Assert.True(a.TryTakeSeatAnywhere(out var room, out var handOver));
        Assert.Equal(name, room);
        var ticket = Assert.NotNull(handOver).ticket;
        Assert.Equal(7002, handOver.Value.port);
        Assert.False(a.TryRedeem(ticket, out _, out _));
        // Presented where it was not meant for, the ticket is spent: it seats nobody anywhere after that.
        Assert.False(b.TryRedeem(ticket, out _, out _));

        Assert.True(a.TryTakeSeatAnywhere(out _, out var second));
        Assert.True(b.TryRedeem(second!.Value.ticket, out var seatedIn, out _));
        Assert.Equal(name, seatedIn);
        Assert.False(b.TryRedeem(second.Value.ticket, out _, out _));
        Assert.False(b.TryRedeem("not-a-ticket", out _, out _));
    }

    [SkippableFact]
    public void A_code_of_another_nodes_room_is_followed_with_a_ticket_for_a_seat_or_a_watchers_place()
    {
        var fleet = "code-" + Guid.NewGuid().ToString("N");
        var a = Add(fleet, "a");
        var b = Add(fleet, "bb");
        var name = b.NewRoomName();
        Assert.True(b.TryClaimCode("MNPQR", name));
        Assert.False(a.TryClaimCode("MNPQR", a.NewRoomName()));
        b.Add(new RoomListing(name, 3, 4, true) { isPrivate = true });
        Assert.False(a.TryTakeSeatAnywhere(out _, out _));

        Assert.Equal(CodeRefusal.NONE, a.FindByCode("MNPQR", watch: false, out var room, out var seat));
        Assert.Equal((name, 7002), (room, seat!.Value.port));
        // The ticket holds the last seat: another code join hears the room is full until it is used.
        Assert.Equal(CodeRefusal.ROOM_FULL, a.FindByCode("MNPQR", watch: false, out _, out _));
        Assert.True(b.TryRedeem(seat.Value.ticket, out var seatedIn, out var size));
        Assert.Equal((name, 0), (seatedIn, size));

        Assert.Equal(CodeRefusal.NONE, a.FindByCode("MNPQR", watch: true, out _, out var place));
        Assert.False(a.TryRedeem(place!.Value.ticket, out _, out _));
        Assert.Equal(CodeRefusal.NONE, a.FindByCode("MNPQR", watch: true, out _, out place));
        Assert.True(b.TryRedeem(place!.Value.ticket, out var watched, out var watchSize));
        Assert.Equal((name, RoomHub.watchTicket), (watched, watchSize));

        b.Remove(name);
        Assert.Equal(CodeRefusal.ROOM_GONE, a.FindByCode("MNPQR", watch: true, out _, out _));
    }

    [SkippableFact]
    public void An_expired_ticket_is_refused_and_its_seat_is_free_again()
    {
        var fleet = "expiry-" + Guid.NewGuid().ToString("N");
        var a = Add(fleet, "a", TimeSpan.FromMilliseconds(300));
        var b = Add(fleet, "bb", TimeSpan.FromMilliseconds(300));
        var name = b.NewRoomName();
        b.Add(new RoomListing(name, 3, 4, true));
        Assert.True(a.TryTakeSeatAnywhere(out _, out var held));
        Assert.False(a.TryTakeSeatAnywhere(out _, out _));
        Thread.Sleep(600);
        Assert.False(b.TryRedeem(held!.Value.ticket, out _, out _));
        Assert.True(a.TryTakeSeatAnywhere(out var again, out _));
        Assert.Equal(name, again);
    }

    [SkippableFact]
    public void A_new_room_goes_to_the_node_with_the_lowest_load()
    {
        var fleet = "load-" + Guid.NewGuid().ToString("N");
        var a = Add(fleet, "a");
        var b = Add(fleet, "bb");
        a.Add(new RoomListing(a.NewRoomName(), 4, 4, true));
        b.Add(new RoomListing(b.NewRoomName(), 1, 4, true));
        Assert.False(b.TryCreateElsewhere(4, out _));
        Assert.True(a.TryCreateElsewhere(3, out var handOver));
        Assert.Equal(7002, handOver.port);
        Assert.True(b.TryRedeem(handOver.ticket, out var room, out var size));
        Assert.Equal(("", 3), (room, size));
    }

    [SkippableFact]
    public void A_node_that_stops_beating_drops_out_with_its_rooms_and_one_stopped_on_purpose_at_once()
    {
        var fleet = "death-" + Guid.NewGuid().ToString("N");
        var reader = Add(fleet, "reader");
        var stopped = Node(redis, fleet, "stopped");
        var name = stopped.NewRoomName();
        stopped.Add(new RoomListing(name, 1, 4, true));
        var listed = new List<RoomListing>();
        reader.List(listed);
        Assert.Contains(listed, r => r.name == name);
        stopped.Dispose();
        listed.Clear();
        reader.List(listed);
        Assert.DoesNotContain(listed, r => r.name == name);
        Assert.DoesNotContain(reader.Nodes(), n => n.id == "stopped");
    }

    [SkippableFact]
    public void A_directory_that_lost_a_nodes_last_writes_is_made_whole_by_that_node_within_a_beat()
    {
        var fleet = "lost-" + Guid.NewGuid().ToString("N");
        var a = Add(fleet, "a");
        var b = Add(fleet, "bb");
        var kept = b.NewRoomName();
        b.Add(new RoomListing(kept, 2, 4, true));
        var lost = b.NewRoomName();
        b.Add(new RoomListing(lost, 1, 4, true));
        Assert.True(a.TryTakeSeatAnywhere(out var taken, out var handOver));
        Assert.Equal(kept, taken);
        var spent = handOver!.Value.ticket;
        Assert.True(b.TryRedeem(spent, out _, out _));
        b.Update(new RoomListing(kept, 3, 4, true));
        var names = new[] { kept, lost }.Concat(Enumerable.Range(0, 3).Select(_ => a.NewRoomName())).ToList();

        // A primary promoted without the last writes: b's entry and one room never arrived, the other room's seats
        // are old, the ticket b spent still holds its seat, a room b closed is still there, the name counter is behind.
        var db = redis.connection.GetDatabase();
        var p = fleet + ":";
        db.KeyDelete([p + "node:bb", p + "room:" + lost]);
        db.SortedSetRemove(p + "rooms", lost);
        db.HashSet(p + "room:" + kept, "seats", 1);
        db.SortedSetAdd(p + "held:" + kept, spent, DateTimeOffset.UtcNow.AddSeconds(10).ToUnixTimeMilliseconds());
        db.StringSet(p + "ticket:" + spent, "join|bb|" + kept, TimeSpan.FromSeconds(10));
        db.HashSet(p + "room:ghost", [new("node", "bb"), new("seats", 2), new("max", 4), new("open", 1)]);
        db.SetAdd(p + "index", "ghost");
        db.SortedSetAdd(p + "rooms", "ghost", 0);
        db.StringSet(p + "seq", 0);

        var listed = new List<RoomListing>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool Whole()
        {
            listed.Clear();
            a.List(listed);
            return listed.Count == 2 && listed.Contains(new RoomListing(kept, 3, 4, true)) && listed.Contains(new RoomListing(lost, 1, 4, true));
        }
        while (!Whole() && clock.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(20);
        Assert.True(Whole(), $"listed after {clock.ElapsedMilliseconds} ms: {string.Join(", ", listed)}");
        Assert.Contains(a.Nodes(), n => n.id == "bb" && n.load == 4);
        Assert.False(b.TryRedeem(spent, out _, out _));
        // kept has one free seat again and lost three: four seats, then none.
        for (var i = 0; i < 4; i++) Assert.True(a.TryTakeSeatAnywhere(out _, out _), $"seat {i}");
        Assert.False(a.TryTakeSeatAnywhere(out _, out _));
        var fresh = Add(fleet, "c").NewRoomName();
        Assert.DoesNotContain(fresh, names);
    }

    [Theory]
    [InlineData("redis://127.0.0.1:6379", "127.0.0.1:6379")]
    [InlineData("redis-sentinel://127.0.0.1:26379,127.0.0.1:26380,127.0.0.1:26381/kerbline", "127.0.0.1:26379,127.0.0.1:26380,127.0.0.1:26381,serviceName=kerbline")]
    [InlineData("REDIS-SENTINEL://[::1]:26379/fleet/", "[::1]:26379,serviceName=fleet")]
    [InlineData("127.0.0.1:26379,127.0.0.1:26380,serviceName=kerbline", "127.0.0.1:26379,127.0.0.1:26380,serviceName=kerbline")]
    [InlineData("redis-sentinel://127.0.0.1:26379", null)]
    [InlineData("redis-sentinel://127.0.0.1:26379/", null)]
    [InlineData("redis-sentinel:///kerbline", null)]
    [InlineData("redis-sentinel://127.0.0.1/kerbline", null)]
    [InlineData("redis-sentinel://127.0.0.1:0/kerbline", null)]
    [InlineData("redis-sentinel://127.0.0.1:26379,/kerbline", null)]
    [InlineData("redis-sentinel://user@127.0.0.1:26379/kerbline", null)]
    [InlineData("redis-sentinel://127.0.0.1:26379/a,password=x", null)]
    [InlineData("serviceName=kerbline", null)]
    [InlineData("http://127.0.0.1:6379", null)]
    [InlineData("redis://", null)]
    [InlineData("redis://127.0.0.1", null)]
    [InlineData("redis://127.0.0.1:70000", null)]
    public void The_directory_is_one_Redis_or_the_Sentinels_of_a_service(string url, string? configuration)
    {
        Assert.Equal(configuration != null, RedisDirectoryOptions.TryParseUrl(url, out var parsed));
        Assert.Equal(configuration ?? "", parsed);
    }

    [Fact]
    public void Without_Redis_the_directory_answers_safely_and_still_names_rooms_uniquely()
    {
        // Nothing listens on the port: every answer waited for times out, every report is dropped.
        using var nowhere = StackExchange.Redis.ConnectionMultiplexer.Connect(
            $"127.0.0.1:{Kerbline.TestSupport.LoopbackPorts.FreeTcp()},abortConnect=false,connectTimeout=100,syncTimeout=200");
        using var node = new RedisRoomDirectory(nowhere, new RedisDirectoryOptions { nodeId = "alone" });
        var names = Enumerable.Range(0, 3).Select(_ => node.NewRoomName()).ToList();
        Assert.Equal(3, names.Distinct().Count());
        Assert.All(names, n => Assert.StartsWith("alone-", n, StringComparison.Ordinal));
        node.Add(new RoomListing(names[0], 1, 4, true));
        node.Update(new RoomListing(names[0], 2, 4, false));
        node.ReleaseSeat(names[0]);
        node.Remove(names[0]);
        Assert.False(node.TryTakeSeatAnywhere(out _, out _));
        Assert.False(node.TryCreateElsewhere(4, out _));
        Assert.False(node.TryRedeem("0123", out _, out _));
        Assert.False(node.TryClaimCode("ABCDE", names[1]));
        Assert.Equal(CodeRefusal.UNAVAILABLE, node.FindByCode("ABCDE", watch: false, out _, out _));
        Assert.Empty(node.Nodes());
        Assert.Null(node.NodeOf(names[0]));
        var listed = new List<RoomListing>();
        node.List(listed);
        Assert.Empty(listed);
    }

    public void Dispose()
    {
        foreach (var n in _nodes) n.Dispose();
    }
}
