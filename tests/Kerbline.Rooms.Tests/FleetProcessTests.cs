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

    [SkippableFact]
    public void A_private_room_on_one_node_is_joined_and_watched_by_its_code_from_the_other()
    {
        _ = redis.connection;
        using var a = RoomServerProcess.Start("--directory", redis.url, "--node-id", "code-a");
        using var b = RoomServerProcess.Start("--directory", redis.url, "--node-id", "code-b");
        var host = new FleetPlayer(a.port);
        var friend = new FleetPlayer(b.port);
        var watcher = new FleetPlayer(b.port);
        var stranger = new FleetPlayer(b.port);
        var players = new List<FleetPlayer> { host, friend, watcher, stranger };
        try
        {
            Assert.True(Until(() => Step(players) && players.All(p => p.client.isReady)), "all four are welcomed");
            host.client.CreatePrivateRoom();
            Assert.True(Until(() => Step(players) && host.client.inRoom && host.client.roomCode.Length == RoomCode.length), "the host has a code");
            var code = host.client.roomCode;

            stranger.client.JoinRandomRoom();
            Assert.True(Until(() => Step(players) && stranger.failedJoin), "a random join finds no room: the private one is not offered");
            friend.client.JoinByCode(" " + code.ToLowerInvariant());
            Assert.True(Until(() => Step(players) && friend.client.inRoom && host.client.players.Count == 2), "the friend follows the code to the host's node");
            Assert.Equal((a.port, host.client.roomName, code), (friend.port, friend.client.roomName, friend.client.roomCode));

            watcher.client.WatchByCode(code);
            Assert.True(Until(() => Step(players) && watcher.client.isSpectator && host.client.spectators.Count == 1), "the watcher follows it too");
            Assert.Equal(a.port, watcher.port);
            host.client.RaiseEvent(9, 42, RoomReceivers.ALL);
            Assert.True(Until(() => Step(players) && watcher.events.Count == 1 && friend.events.Count == 1));
            Assert.Equal((1, (byte)9, (int?)42), watcher.events[0]);
            Assert.Equal(2, host.client.players.Count);

            stranger.client.JoinByCode(code == "ABCDE" ? "ABCDF" : "ABCDE");
            Assert.True(Until(() => Step(players) && stranger.refusals.Count == 1));
            Assert.Equal(CodeRefusal.WRONG_CODE, stranger.refusals[0]);
        }
        finally
        {
            foreach (var p in players) p.Dispose();
            // Stopped, not killed: they take themselves out of the shared directory, which the next test finds empty.
            foreach (var node in new[] { a, b })
            {
                node.Stop();
                node.WaitForExit(5000);
            }
        }
    }

    private static bool Step(List<FleetPlayer> players)
    {
        foreach (var p in players) p.Step();
        return true;
    }
}
