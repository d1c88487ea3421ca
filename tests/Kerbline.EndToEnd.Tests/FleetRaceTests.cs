using Kerbline.Rooms.Tests;
using static Kerbline.EndToEnd.Tests.OnlineRaceTests;

namespace Kerbline.EndToEnd.Tests;

/// <summary>Two games on two room servers of one fleet meet in one room: the second is handed over to the first's node.</summary>
public sealed class FleetRaceTests(RedisServer redis) : IClassFixture<RedisServer>
{
    [SkippableFact]
    public void Two_bots_on_different_nodes_are_brought_into_one_room_and_race_to_one_ranking()
    {
        _ = redis.connection;
        using var a = RoomServerProcess.Start("--directory", redis.url, "--node-id", "node-a");
        using var b = RoomServerProcess.Start("--directory", redis.url, "--node-id", "node-b");
        var bots = new List<BotProcess>
        {
            new(a.address, 2, 60, "--race-length", "200"),
            new(b.address, 2, 60, "--race-length", "200"),
        };
        try
        {
            WaitAll(bots);
            var races = bots.Select(bot => OnlyRace(bot.Report())).ToList();
            Assert.Equal(Ranking(races[0]), Ranking(races[1]));
            Assert.Equal(2, Ranking(races[0]).Count);
            Assert.Contains(bots, bot => bot.stdout.Contains("handed over", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var bot in bots) bot.Dispose();
        }
    }

    [SkippableFact]
    public void A_node_killed_mid_race_has_its_room_made_again_on_the_other_node_where_the_race_finishes()
    {
        _ = redis.connection;
        using var a = RoomServerProcess.Start("--directory", redis.url, "--node-id", "node-a");
        using var b = RoomServerProcess.Start("--directory", redis.url, "--node-id", "node-b");
        // Node a carries a player, so the bots' room, asked for through a, is made on b.
        using var filler = new RoomFiller(a.port);
        var bots = new List<BotProcess>
        {
            new(a.address, 2, 60, "--race-length", "400"),
            new(a.address, 2, 90, "--race-length", "400"),
        };
        try
        {
            RaceWatch.First(bots);
            Assert.All(bots, bot => Assert.Contains("handed over", bot.stdout, StringComparison.Ordinal));
            b.Kill();
            RaceWatch.OneRanking(RaceWatch.Ended(bots, TimeSpan.FromSeconds(120)));
        }
        finally
        {
            foreach (var bot in bots) bot.Dispose();
        }
    }
}
