using Kerbline.Rooms.Redis;

namespace Kerbline.Rooms.Tests;

/// <summary>
/// Clients that ask for more seats than they will use: two nodes of one fleet in a real Redis, node B holding a
/// room with three free seats, and a greedy client on node A.
/// </summary>
public sealed class GreedyClientTests(RedisServer redis) : IClassFixture<RedisServer>, IDisposable
{
    private readonly List<RedisRoomDirectory> _nodes = new();

    private (Table a, Table b) Fleet(RoomHubOptions? options = null)
    {
        var fleet = "greed-" + Guid.NewGuid().ToString("N");
        var hub = options ?? RaceRules.hub;
        Table Node(string id)
        {
            var directory = FleetDirectoryTests.Node(redis, fleet, id);
            _nodes.Add(directory);
            return new Table(directory: directory, hub: hub);
        }
        var (a, b) = (Node("a"), Node("bb"));
        b.Add("host").client.CreateRoom();
        b.Settle();
        return (a, b);
    }

    [SkippableFact]
    public void Three_joins_from_one_connection_hold_one_seat_and_leave_the_others_to_honest_players()
    {
        var (a, _) = Fleet();
        var greedy = a.Add("greedy");
        for (var i = 0; i < 3; i++) greedy.client.JoinRandomRoom();
        a.Settle();
        Assert.Equal(3, greedy.tickets.Count);

        var honest = Enumerable.Range(0, 2).Select(i => a.Add("honest " + i)).ToList();
        foreach (var p in honest)
        {
            p.client.JoinRandomRoom();
            a.Settle();
        }
        Assert.All(honest, p => Assert.Single(p.tickets));
        // The room is now full: three free seats, each held once.
        var late = a.Add("late");
        late.client.JoinRandomRoom();
        a.Settle();
        Assert.Empty(late.tickets);
        Assert.Equal(["no open room"], late.refusals);
    }

    [SkippableFact]
    public void Seats_held_from_one_address_stop_at_its_cap_and_other_addresses_still_get_one()
    {
        var (a, _) = Fleet(RaceRules.hub with { maxReservationsPerAddress = 2 });
        var greedy = Enumerable.Range(0, 3).Select(i => new Player(a.server, "g" + i, address: "10.0.0.9")).ToList();
        foreach (var g in greedy) g.client.JoinRandomRoom();
        foreach (var g in greedy) g.Poll();
        Assert.Equal(2, greedy.Sum(g => g.tickets.Count));
        Assert.Equal(["too many seats held from this address"], greedy[2].refusals);

        var honest = new Player(a.server, "honest", address: "10.0.0.10");
        honest.client.JoinRandomRoom();
        honest.Poll();
        Assert.Single(honest.tickets);
    }

    [Fact]
    public void Joins_faster_than_the_join_rate_are_refused_before_any_seat_is_taken()
    {
        var t = new Table(hub: RaceRules.hub with { maxJoinsPerSecond = 2 });
        var p = t.Add("quick");
        // A burst of twice the rate passes, creating and leaving; the next join is refused.
        for (var i = 0; i < 4; i++)
        {
            p.client.CreateRoom();
            t.Settle();
            p.client.LeaveRoom();
            t.Settle();
        }
        p.client.CreateRoom();
        t.Settle();
        Assert.False(p.client.inRoom);
        Assert.Equal(["too many joins at once; try again in a moment"], p.refusals);
        Assert.True(p.connection.isConnected);
    }

    public void Dispose() => _nodes.ForEach(n => n.Dispose());
}
