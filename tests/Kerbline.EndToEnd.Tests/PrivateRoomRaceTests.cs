using System.Text.RegularExpressions;
using Kerbline.Rooms.Tests;
using static Kerbline.EndToEnd.Tests.OnlineRaceTests;

namespace Kerbline.EndToEnd.Tests;

/// <summary>
/// Friends by a code, as separate processes: a bot makes a private room, another joins it by its code, a third
/// watches it and a stranger's random join lands elsewhere.
/// </summary>
public sealed partial class PrivateRoomRaceTests(RedisServer redis) : IClassFixture<RedisServer>
{
    private const string raceLength = "300";

    [GeneratedRegex(@"room code ([A-Z0-9]{5})")]
    private static partial Regex RoomCodeLine();

    private static string CodeOf(BotProcess bot)
    {
        Assert.True(RaceWatch.Until(() => RoomCodeLine().IsMatch(bot.stdout), TimeSpan.FromSeconds(60)), $"No room code from the bot:\n{bot.stdout}");
        return RoomCodeLine().Match(bot.stdout).Groups[1].Value;
    }

    [Fact]
    public void Two_bots_race_in_a_private_room_a_stranger_lands_elsewhere_and_a_watcher_ranks_them_as_they_do()
    {
        using var server = RoomServerProcess.Start();
        var host = new BotProcess(server.address, 2, 60, "--private", "--race-length", raceLength);
        var bots = new List<BotProcess> { host };
        BotProcess? stranger = null;
        try
        {
            var code = CodeOf(host);
            var watcher = new BotProcess(server.address, 2, 60, "--watch", code.ToLowerInvariant(), "--race-length", raceLength);
            bots.Add(watcher);
            Assert.Equal(code, CodeOf(watcher));
            stranger = new BotProcess(server.address, 2, 60, "--race-length", raceLength);
            Assert.True(RaceWatch.Until(() => stranger.stdout.Contains(": in room-", StringComparison.Ordinal), TimeSpan.FromSeconds(30)),
                $"The stranger found no room:\n{stranger.stdout}");
            var friend = new BotProcess(server.address, 2, 60, "--code", code, "--race-length", raceLength);
            bots.Add(friend);
            WaitAll(bots);

            var (hostReport, friendReport, watcherReport) = (host.Report(), friend.Report(), watcher.Report());
            Assert.All([hostReport, friendReport, watcherReport], r => Assert.Equal(code, r.GetProperty("code").GetString()));
            Assert.All([hostReport, friendReport, watcherReport], r => Assert.Equal("done", r.GetProperty("outcome").GetString()));
            var names = new[] { hostReport, friendReport }.Select(r => r.GetProperty("nickname").GetString()!).ToList();
            var ranking = Ranking(OnlyRace(hostReport));
            Assert.Equal(names.Order(), Names(OnlyRace(hostReport)).Order());
            Assert.Equal(ranking, Ranking(OnlyRace(friendReport)));
            // The watcher saw the same race to the same end, took no place in it and earned nothing.
            var watched = OnlyRace(watcherReport);
            Assert.Equal(ranking, Ranking(watched));
            Assert.Equal(Names(OnlyRace(hostReport)), Names(watched));
            Assert.True(watcherReport.GetProperty("watched").GetBoolean());
            Assert.Equal((0, 0), (watched.GetProperty("place").GetInt32(), watched.GetProperty("reward").GetInt32()));
            Assert.Equal(watcherReport.GetProperty("coinsAtStart").GetInt32(), watcherReport.GetProperty("coinsAtEnd").GetInt32());
            // Nobody met the stranger: its random join never entered the private room.
            Assert.Equal([names[1]], Strings(hostReport, "playersSeen"));
            Assert.DoesNotContain(code, stranger.stdout, StringComparison.Ordinal);
            Assert.False(stranger.hasExited);
        }
        finally
        {
            stranger?.Dispose();
            foreach (var b in bots) b.Dispose();
        }
    }

    [SkippableFact]
    public void A_private_room_on_one_fleet_node_is_raced_in_by_a_bot_that_typed_its_code_on_the_other()
    {
        _ = redis.connection;
        using var a = RoomServerProcess.Start("--directory", redis.url, "--node-id", "private-a");
        using var b = RoomServerProcess.Start("--directory", redis.url, "--node-id", "private-b");
        var host = new BotProcess(a.address, 2, 60, "--private", "--race-length", "200");
        var bots = new List<BotProcess> { host };
        try
        {
            var code = CodeOf(host);
            bots.Add(new BotProcess(b.address, 2, 60, "--code", code, "--race-length", "200"));
            WaitAll(bots);
            var races = bots.Select(bot => OnlyRace(bot.Report())).ToList();
            Assert.Equal(2, Ranking(races[0]).Count);
            Assert.Equal(Ranking(races[0]), Ranking(races[1]));
            Assert.Contains("handed over", bots[1].stdout, StringComparison.Ordinal);
        }
        finally
        {
            foreach (var bot in bots) bot.Dispose();
        }
    }

    private static List<string> Strings(System.Text.Json.JsonElement e, string name) =>
        e.GetProperty(name).EnumerateArray().Select(x => x.GetString()!).ToList();

    private static List<string> Names(System.Text.Json.JsonElement race) =>
        race.GetProperty("ranking").EnumerateArray().Select(x => x.GetProperty("name").GetString()!).ToList();
}
