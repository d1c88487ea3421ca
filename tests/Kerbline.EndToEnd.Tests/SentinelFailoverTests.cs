using System.Diagnostics;
using System.Globalization;
using Kerbline.Rooms;
using Kerbline.Rooms.Redis;
using Kerbline.Rooms.Tests;
using StackExchange.Redis;
using Xunit.Abstractions;
using static Kerbline.EndToEnd.Tests.OnlineRaceTests;

namespace Kerbline.EndToEnd.Tests;

/// <summary>
/// A fleet whose directory is a primary, a replica and three Sentinels: the primary dies mid-race and the fleet
/// carries on through the promoted replica.
/// </summary>
public sealed class SentinelFailoverTests(ITestOutputHelper output)
{
    // The nodes' heartbeat, at its default.
    private static readonly TimeSpan Heartbeat = TimeSpan.FromSeconds(1);

    [SkippableFact]
    public void The_primary_killed_mid_race_leaves_every_race_finished_the_directory_whole_and_newcomers_seated()
    {
        Skip.If(SentinelGroup.unavailable != null, SentinelGroup.unavailable + "; the failover test needs it");
        using var redis = SentinelGroup.Start(downAfterMilliseconds: 1000);
        using var a = RoomServerProcess.Start("--directory", redis.url, "--node-id", "node-a");
        using var b = RoomServerProcess.Start("--directory", redis.url, "--node-id", "node-b");
        var bots = new List<BotProcess>();
        var newcomers = new List<FleetPlayer>();
        try
        {
            // One after another, so they fill two rooms of four rather than each making its own.
            for (var i = 0; i < 8; i++)
            {
                bots.Add(new BotProcess((i % 2 == 0 ? a : b).address, 4, 60, "--race-length", "300"));
                Thread.Sleep(250);
            }
            Assert.True(Until(() => bots.All(bot => bot.racing), TimeSpan.FromSeconds(60)), "the eight bots did not all get racing:\n" + Printed(bots));

            var listedBefore = ListedOn(redis.PrimaryPort());
            Assert.Equal(2, listedBefore.Count);
            Assert.All(listedBefore, r => Assert.Equal(4, r.seatsTaken));
            // The primary's last writes that never reached the replica, made certain: one room is missing there and
            // the other's seats are old.
            var replicaPort = redis.replicaPorts.Single();
            Tell(replicaPort, "CONFIG SET replica-read-only no", "DEL kerbline:room:" + listedBefore[0].name, "HSET kerbline:room:" + listedBefore[1].name + " seats 1");
            var old = redis.KillPrimary();
            var promoted = redis.WaitForPromotion(old, TimeSpan.FromSeconds(30));
            Assert.Equal(replicaPort, promoted);
            var promotedAt = Stopwatch.StartNew();

            // After the promotion the nodes list their rooms again, with their own seats. How soon is a figure of the
            // failover benchmark (a beat or less), not of this test, which only waits long enough for a loaded machine.
            var listed = new List<RoomListing>();
            while (promotedAt.Elapsed < Heartbeat * 10)
            {
                listed = ListedOn(promoted);
                if (listed.OrderBy(r => r.name).SequenceEqual(listedBefore.OrderBy(r => r.name))) break;
                Thread.Sleep(20);
            }
            var whole = promotedAt.Elapsed;
            output.WriteLine($"the primary on {old} killed; {promoted} promoted; the directory whole {whole.TotalMilliseconds:0} ms after");
            Assert.True(listed.OrderBy(r => r.name).SequenceEqual(listedBefore.OrderBy(r => r.name)),
                $"{whole.TotalMilliseconds:0} ms after the promotion the directory lists [{string.Join(", ", listed)}], not [{string.Join(", ", listedBefore)}]");

            // Newcomers from both nodes, one after another: the racing rooms are closed, so they fill two rooms of their own.
            foreach (var i in Enumerable.Range(0, 8))
            {
                var p = new FleetPlayer((i % 2 == 0 ? a : b).port);
                newcomers.Add(p);
                Assert.True(Until(() => Step(newcomers) && p.client.isReady, TimeSpan.FromSeconds(10)), $"newcomer {i} is welcomed");
                p.client.JoinRandomRoom();
                Assert.True(Until(() => Step(newcomers) && (p.client.inRoom || p.failedJoin), TimeSpan.FromSeconds(10)), $"newcomer {i} joins or hears there is no room");
                if (!p.client.inRoom)
                {
                    p.failedJoin = false;
                    p.client.CreateRoom();
                    Assert.True(Until(() => Step(newcomers) && p.client.inRoom, TimeSpan.FromSeconds(10)), $"newcomer {i} is seated in a room of its own");
                }
            }
            Assert.True(Until(() => Step(newcomers) && newcomers.All(p => p.client.inRoom && p.client.players.Count == 4), TimeSpan.FromSeconds(10)),
                "two full rooms: " + string.Join(", ", newcomers.Select(p => p.client.roomName + "/" + p.client.players.Count.ToString(CultureInfo.InvariantCulture))));
            Assert.All(newcomers.GroupBy(p => p.client.roomName), r => Assert.Equal(4, r.Count()));

            // What a node does whenever Redis is away: one line when it goes, one when it is back.
            foreach (var node in new[] { a, b })
            {
                var said = node.Output();
                output.WriteLine(string.Join("\n", said.Where(l => l.Contains("Fleet", StringComparison.Ordinal))));
                Assert.Equal(1, said.Count(l => l.Contains("Fleet directory unreachable", StringComparison.Ordinal)));
                Assert.Equal(1, said.Count(l => l.Contains("Fleet directory answers again", StringComparison.Ordinal)));
            }

            WaitAll(bots);
            var races = bots.Select(bot => OnlyRace(bot.Report())).ToList();
            // A room's bots raced on the seed its master drew.
            var rooms = races.GroupBy(r => r.GetProperty("seed").GetInt32()).ToList();
            Assert.Equal(2, rooms.Count);
            foreach (var room in rooms)
            {
                var ranking = Ranking(room.First());
                Assert.Equal(4, ranking.Count);
                Assert.All(room, r => Assert.Equal(ranking, Ranking(r)));
            }
        }
        finally
        {
            foreach (var p in newcomers) p.Dispose();
            foreach (var bot in bots) bot.Dispose();
        }
    }

    private static List<RoomListing> ListedOn(int port)
    {
        using var redis = ConnectionMultiplexer.Connect($"127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)},connectTimeout=1000");
        var reader = new RedisRoomDirectory(redis, new RedisDirectoryOptions { nodeId = "reader" });
        var listed = new List<RoomListing>();
        reader.List(listed);
        return listed;
    }

    // Straight to one server in Redis' inline commands, past the client's rule that a replica takes no writes.
    private static void Tell(int port, params string[] commands)
    {
        using var tcp = new System.Net.Sockets.TcpClient("127.0.0.1", port);
        using var stream = tcp.GetStream();
        using var reader = new StreamReader(stream);
        foreach (var command in commands)
        {
            stream.Write(System.Text.Encoding.ASCII.GetBytes(command + "\r\n"));
            var answer = reader.ReadLine() ?? "";
            Assert.False(answer.StartsWith('-'), $"{command}: {answer}");
        }
    }

    private static bool Step(List<FleetPlayer> players)
    {
        foreach (var p in players) p.Step();
        return true;
    }

    private static bool Until(Func<bool> done, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > within) return false;
            Thread.Sleep(10);
        }
        return true;
    }

    private static string Printed(List<BotProcess> bots) => string.Join("\n", bots.Select((bot, i) => $"--- bot {i}:\n{bot.stdout}"));
}
