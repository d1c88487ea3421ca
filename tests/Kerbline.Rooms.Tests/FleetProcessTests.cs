using Kerbline.Rooms.Redis;
using static Kerbline.Rooms.Tests.ServerProcessTests;

namespace Kerbline.Rooms.Tests;

/// <summary>Two room server processes sharing one Redis: players spread over both, hand-overs, and a node killed.</summary>
public sealed class FleetProcessTests(RedisServer redis) : IClassFixture<RedisServer>
{
    [SkippableFact]
    public void Eight_players_over_two_nodes_are_all_seated_in_rooms_of_at_most_four_on_both_nodes_and_a_killed_node_drops_out()
    {
        _ = redis.connection;
        var nodes = new[]
        {
            RoomServerProcess.Start("--directory", redis.url, "--node-id", "node-a"),
            RoomServerProcess.Start("--directory", redis.url, "--node-id", "node-b"),
        };
        var ports = nodes.Select(n => n.port).ToArray();
        var players = new List<FleetPlayer>();
        try
        {
            for (var i = 0; i < 8; i++)
            {
                var p = new FleetPlayer(ports[i % 2]);
                players.Add(p);
                Assert.True(Until(() => p.Step() && p.client.isReady), $"player {i} is welcomed");
                p.client.JoinRandomRoom();
                Assert.True(Until(() => Step(players) && (p.client.inRoom || p.failedJoin), 8000), $"player {i} joins or hears there is no room");
                if (!p.client.inRoom)
                {
                    p.failedJoin = false;
                    p.client.CreateRoom();
                    Assert.True(Until(() => Step(players) && p.client.inRoom, 8000), $"player {i} is seated in a room of its own");
                }
            }
            Assert.True(Until(() => Step(players) && players.All(p => p.client.inRoom && p.client.players.Count == 4), 8000), "two full rooms");
            Assert.Contains(players, p => p.handOvers > 0);
            var rooms = players.GroupBy(p => p.client.roomName).ToList();
            Assert.Equal(2, rooms.Count);
            Assert.All(rooms, r => Assert.Equal(4, r.Count()));
            // Every player of a room is on that room's node, and the two rooms are on different nodes.
            Assert.All(rooms, r => Assert.Single(r.Select(p => p.port).Distinct()));
            Assert.Equal(2, rooms.Select(r => r.First().port).Distinct().Count());

            // node-a dies without a word: its room expires from the directory, and a newcomer on node-b still gets a seat.
            nodes[0].Kill();
            var reader = new RedisRoomDirectory(redis.connection, new RedisDirectoryOptions { nodeId = "reader" });
            var killedRoom = rooms.First(r => r.First().port == ports[0]).Key;
            var listed = new List<RoomListing>();
            Assert.True(Until(() =>
            {
                listed.Clear();
                reader.List(listed);
                return listed.All(l => l.name != killedRoom);
            }, 6000), "the dead node's room leaves the directory within the expiry");
            var late = new FleetPlayer(ports[1]);
            players.Add(late);
            Assert.True(Until(() => late.Step() && late.client.isReady));
            late.client.JoinRandomRoom();
            Assert.True(Until(() => late.Step() && late.failedJoin, 5000), "the only live room is full");
            late.client.CreateRoom();
            Assert.True(Until(() => late.Step() && late.client.inRoom, 5000), "the newcomer is seated on the survivor");
        }
        finally
        {
            foreach (var p in players) p.Dispose();
            foreach (var n in nodes) n.Dispose();
        }
    }

    private static bool Step(List<FleetPlayer> players)
    {
        foreach (var p in players) p.Step();
        return true;
    }
}
