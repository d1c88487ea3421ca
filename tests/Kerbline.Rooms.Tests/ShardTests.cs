using Kerbline.Rooms.Net;
using static Kerbline.Rooms.Tests.ServerProcessTests;

namespace Kerbline.Rooms.Tests;

/// <summary>
/// A server of several hub shards in this process: every client comes in through the first shard's port, and
/// seats, codes and claims elsewhere are handed over to the shard that holds the room.
/// </summary>
public sealed class ShardTests
{
    private static RoomServerNode StartNode(int shards)
    {
        var node = new RoomServerNode(new RoomServerOptions { port = 0, maxJoinsPerSecond = 0 }, shards);
        Assert.True(node.Start());
        Assert.Equal(shards, node.shards.Select(s => s.port).Distinct().Count());
        return node;
    }

    private static bool Step(IEnumerable<FleetPlayer> players)
    {
        foreach (var p in players) p.Step();
        return true;
    }

    private static FleetPlayer Welcomed(int port, List<FleetPlayer> all)
    {
        var p = new FleetPlayer(port);
        all.Add(p);
        Assert.True(Until(() => Step(all) && p.client.isReady), "welcomed");
        return p;
    }

    [Fact]
    public void Rooms_made_through_the_first_shard_go_one_to_each_shard_a_random_join_lands_in_another_shards_room_and_stop_tells_everyone()
    {
        var node = StartNode(4);
        var all = new List<FleetPlayer>();
        try
        {
            var hosts = new List<FleetPlayer>();
            for (var i = 0; i < 4; i++)
            {
                var host = Welcomed(node.port, all);
                host.client.CreateRoom();
                Assert.True(Until(() => Step(all) && host.client.inRoom), $"host {i} is seated");
                hosts.Add(host);
                // The first room is closed, so the oldest open one is on another shard.
                if (i == 0) Assert.True(host.client.SetRoomOpen(false));
            }
            // One room a shard, each on the port of the shard the directory lists it on.
            Assert.Equal(node.shards.Select(s => s.port).Order(), hosts.Select(h => h.port).Order());
            Assert.All(hosts, h => Assert.Equal(node.shards[node.shared!.ShardOf(h.client.roomName)].port, h.port));
            Assert.Equal(node.port, hosts[0].port);

            var joiner = Welcomed(node.port, all);
            joiner.client.JoinRandomRoom();
            Assert.True(Until(() => Step(all) && joiner.client.inRoom && hosts[1].client.players.Count == 2), "the joiner is seated with the second host");
            Assert.Equal((hosts[1].port, hosts[1].client.roomName), (joiner.port, joiner.client.roomName));
            Assert.NotEqual(node.port, joiner.port);

            // Both ends of the room hear each other: events either way, and the state of the joiner's car.
            hosts[1].client.RaiseEvent(7, 70, RoomReceivers.OTHERS);
            joiner.client.RaiseEvent(8, 80, RoomReceivers.OTHERS);
            var car = joiner.client.Instantiate("car", default, System.Numerics.Quaternion.Identity, 0, Player.Data(joiner.client.localActor));
            Assert.True(joiner.client.SendState(car, [1, 2, 3]));
            Assert.True(Until(() => Step(all) && hosts[1].events.Count == 1 && joiner.events.Count == 1 && hosts[1].states.Count == 1));
            Assert.Equal((hosts[1].client.localActor, (byte)7, (int?)70), joiner.events[0]);
            Assert.Equal((joiner.client.localActor, (byte)8, (int?)80), hosts[1].events[0]);
            Assert.Equal(new byte[] { 1, 2, 3 }, hosts[1].states[0].state);
            Assert.Empty(hosts[2].events);

            // What the process shows of itself is every shard's.
            Assert.True(Until(() => Step(all) && node.clientCount == 5 && node.playerCount == 5 && node.rooms.Count == 4),
                $"clients {node.clientCount}, players {node.playerCount}, rooms {node.rooms.Count}");

            Assert.True(node.Stop(TimeSpan.FromSeconds(5)));
            Assert.True(Until(() => Step(all) && all.All(p => p.farewell != null)), "every client hears the server stop");
            Assert.All(all, p => Assert.Equal(FarewellCode.SERVER_STOPPING, p.farewell));
            Assert.All(node.shards, s => Assert.False(s.isRunning));
        }
        finally
        {
            foreach (var p in all) p.Dispose();
            node.Dispose();
        }
    }

    [Fact]
    public void A_private_room_on_another_shard_is_joined_and_watched_by_its_code_and_a_dropped_seat_is_claimed_back_there()
    {
        var node = StartNode(3);
        var all = new List<FleetPlayer>();
        try
        {
            // Made through the third shard's own port, so its code is known to the first only through the directory.
            var host = Welcomed(node.shards[2].port, all);
            host.client.CreatePrivateRoom();
            Assert.True(Until(() => Step(all) && host.client.inRoom && host.client.roomCode.Length == RoomCode.length), "the host has a code");
            var code = host.client.roomCode;

            var friend = Welcomed(node.port, all);
            friend.client.JoinByCode(code.ToLowerInvariant());
            Assert.True(Until(() => Step(all) && friend.client.inRoom && host.client.players.Count == 2), "the friend follows the code");
            var watcher = Welcomed(node.port, all);
            watcher.client.WatchByCode(code);
            Assert.True(Until(() => Step(all) && watcher.client.isSpectator && host.client.spectators.Count == 1), "the watcher follows it");
            Assert.All(new[] { friend, watcher }, p => Assert.Equal(node.shards[2].port, p.port));
            host.client.RaiseEvent(9, 42, RoomReceivers.ALL);
            Assert.True(Until(() => Step(all) && watcher.events.Count == 1 && friend.events.Count == 1));

            // The friend's connection drops; a new one through the first shard claims the seat and is sent to the room's shard.
            var actor = friend.client.localActor;
            friend.Drop();
            var claim = friend.client.lastClaim;
            Assert.NotNull(claim);
            Assert.True(Until(() => Step(all) && host.client.players.Any(p => p.actor == actor && p.isAway)), "the host hears the friend is away");
            var back = Welcomed(node.port, all);
            back.client.Resume(claim!);
            Assert.True(Until(() => Step(all) && back.resumes.Count == 1 && back.client.inRoom), "the claim is followed to the room's shard");
            Assert.Equal(host.client.roomName, back.resumes[0]);
            Assert.Equal((node.shards[2].port, actor), (back.port, back.client.localActor));
            Assert.True(Until(() => Step(all) && host.client.players.Single(p => p.actor == actor) is { isAway: false }), "the host sees the friend back");
        }
        finally
        {
            foreach (var p in all) p.Dispose();
            node.Dispose();
        }
    }

    [Fact]
    public void The_server_process_runs_the_shards_it_is_told_shows_them_and_stops_them_all()
    {
        var http = LoopbackPorts.FreeTcp();
        using var server = RoomServerProcess.Start("--threads", "3", "--http-port", http.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var all = new List<FleetPlayer>();
        try
        {
            var a = Welcomed(server.port, all);
            var b = Welcomed(server.port, all);
            a.client.CreateRoom();
            Assert.True(Until(() => Step(all) && a.client.inRoom));
            b.client.CreateRoom();
            Assert.True(Until(() => Step(all) && b.client.inRoom));
            Assert.Equal(server.port, a.port);
            Assert.NotEqual(server.port, b.port);

            using var status = System.Text.Json.JsonDocument.Parse(StatusPageTests.Get($"http://127.0.0.1:{http}/status.json"));
            var shards = status.RootElement.GetProperty("shards").EnumerateArray().ToList();
            Assert.Equal(3, shards.Count);
            Assert.Equal(server.port, shards[0].GetProperty("port").GetInt32());
            Assert.Contains(shards, s => s.GetProperty("port").GetInt32() == b.port);
            Assert.Equal(2, status.RootElement.GetProperty("rooms").GetArrayLength());
            Assert.Equal(2, status.RootElement.GetProperty("clients").GetInt32());

            server.Stop();
            Assert.True(Until(() => Step(all) && all.All(p => p.farewell != null)), "both hear the server stop");
            Assert.All(all, p => Assert.Equal(FarewellCode.SERVER_STOPPING, p.farewell));
            Assert.True(server.WaitForExit(5000));
            Assert.Equal(0, server.exitCode);
            var said = server.Output();
            Assert.Contains(said, l => l.Contains("Room server runs 3 hub shards on ports", StringComparison.Ordinal));
            Assert.Contains(said, l => l.Contains("Stopped after", StringComparison.Ordinal) && !l.Contains("after 0 messages", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var p in all) p.Dispose();
            server.Kill();
        }
    }

    private static (LoopbackRoomServer[] servers, ShardDirectory directory) LoopbackShards(int shards, RoomHubOptions? options = null)
    {
        var directory = new ShardDirectory(shards, "127.0.0.1");
        var tally = new HubTally();
        var servers = new LoopbackRoomServer[shards];
        for (var i = 0; i < shards; i++)
        {
            servers[i] = new LoopbackRoomServer((options ?? new RoomHubOptions()) with { tally = tally }, directory[i]);
            directory.SetPort(i, firstPort + i);
        }
        return (servers, directory);
    }

    private const int firstPort = 40_000;

    /// <summary>A player that asks for a room of its own through the first shard and follows where it is sent.</summary>
    private static Player Create(LoopbackRoomServer[] servers)
    {
        var p = new Player(servers[0]);
        p.client.CreateRoom(1);
        p.Poll();
        if (p.handedTo == 0) return p;
        p.MoveTo(servers[p.handedTo - firstPort]);
        p.client.JoinWithTicket(p.tickets[^1]);
        p.Poll();
        return p;
    }

    [Fact]
    public void A_thousand_rooms_made_at_once_through_one_shard_spread_evenly_over_four()
    {
        var (servers, directory) = LoopbackShards(4);
        var players = new List<Player>();
        for (var i = 0; i < 1000; i++) players.Add(Create(servers));
        Assert.All(players, p => Assert.True(p.client.inRoom));
        Assert.Equal([250, 250, 250, 250], servers.Select(s => s.hub.roomCount));
        Assert.Equal([250, 250, 250, 250], Enumerable.Range(0, 4).Select(directory.LoadOf));
    }

    [Fact]
    public void The_process_holds_its_room_cap_and_an_addresss_code_tries_over_all_shards_together()
    {
        // Five rooms over four shards: none refuses while the process has room, and the sixth is refused wherever it lands.
        var (servers, _) = LoopbackShards(4, new RoomHubOptions { maxRooms = 5 });
        var players = Enumerable.Range(0, 6).Select(_ => Create(servers)).ToList();
        Assert.All(players.Take(5), p => Assert.True(p.client.inRoom));
        Assert.False(players[5].client.inRoom);
        Assert.Contains("the server holds as many rooms as it can", players[5].refusals);
        Assert.Equal(5, servers.Sum(s => s.hub.roomCount));

        // One address guessing codes through two shards' ports has one ration between them.
        (servers, _) = LoopbackShards(2, new RoomHubOptions { codeTriesPerMinute = 0, codeTriesPerMinutePerAddress = 3 });
        var guessers = servers.Select(s => new Player(s, address: "10.0.0.7")).ToArray();
        for (var i = 0; i < 4; i++)
        {
            guessers[i % 2].client.JoinByCode("ABCDE");
            guessers[i % 2].Poll();
        }
        Assert.Equal([CodeRefusal.WRONG_CODE, CodeRefusal.WRONG_CODE], guessers[0].codeRefusals);
        Assert.Equal([CodeRefusal.WRONG_CODE, CodeRefusal.TOO_MANY_TRIES], guessers[1].codeRefusals);
    }
}
