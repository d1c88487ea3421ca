using System.Diagnostics;
using System.Text.Json;

namespace Kerbline.EndToEnd.Tests;

/// <summary>
/// Whole online races between real processes: the room server and four headless bots on loopback, each bot
/// at its own frame rate, on a short road so a race takes about twenty seconds.
/// </summary>
public class OnlineRaceTests
{
    private const string raceLength = "300";
    /// <summary>
    /// One bot is started per entry, so the length has to match the four players that each bot
    /// waits for.
    /// </summary>
    private static readonly int[] FrameRates = [30, 60, 90, 144];
    private static readonly TimeSpan RaceTimeout = TimeSpan.FromSeconds(100);

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    public void FourBotsFinishWithOneRankingTheSameRoadAndTheirOwnCoins(int packetLoss)
    {
        using var server = RoomServerProcess.Start();
        var bots = FrameRates.Select(fps => new BotProcess(server.address, 4, fps, "--race-length", raceLength, "--packet-loss", packetLoss.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToList();
        try
        {
            WaitAll(bots);
            var reports = bots.Select(b => b.Report()).ToList();
            var names = reports.Select(r => r.GetProperty("nickname").GetString()!).ToList();
            var races = reports.Select(r => OnlyRace(r)).ToList();
            var actors = races.Select(r => r.GetProperty("actor").GetInt32()).ToList();
            var ranking = Ranking(races[0]);
            // Seen twice only on a machine at a load of 60 and more: what the bots printed is the way in.
            Assert.True(actors.Order().SequenceEqual(ranking.Order()),
                $"the first bot ranked [{string.Join(", ", ranking)}] of [{string.Join(", ", actors)}]; the bots printed:\n{Printed(bots)}");
            AssertNamesApart(races[0]);
            var rewards = new[] { 300, 125, 50, 0 };
            for (var i = 0; i < bots.Count; i++)
            {
                Assert.Equal("done", reports[i].GetProperty("outcome").GetString());
                Assert.True(ranking.SequenceEqual(Ranking(races[i])),
                    $"bot {names[i]} ranked [{string.Join(", ", Ranking(races[i]))}], the first [{string.Join(", ", ranking)}]; the bots printed:\n{Printed(bots)}");
                // One road for all: a client that heard the end sooner has laid fewer of the same pieces, never others.
                var (mine, first) = (Ints(races[i], "pieces"), Ints(races[0], "pieces"));
                var common = Math.Min(mine.Count, first.Count);
                Assert.Equal(first.Take(common), mine.Take(common));
                Assert.True(Math.Abs(mine.Count - first.Count) <= 2, $"bot {names[i]} laid {mine.Count} pieces, the first {first.Count}");
                var place = races[i].GetProperty("place").GetInt32();
                Assert.Equal(actors[i], ranking[place - 1]);
                Assert.Equal(rewards[place - 1], races[i].GetProperty("reward").GetInt32());
                // The reward is credited on the bot's own client only, on top of what it picked up.
                Assert.True(races[i].GetProperty("coins").GetInt32() >= rewards[place - 1], $"bot {names[i]} coins");
            }
            Assert.True(Ints(races[0], "pieces").Count > 5);
        }
        finally
        {
            foreach (var b in bots) b.Dispose();
        }
    }

    [Fact]
    public void WhenTheMastersProcessDiesMidRaceTheOthersAgreeOnANewMasterAndFinish()
    {
        // A master gone for good: with no grace its seat goes with its connection, so the race is the others'.
        using var server = RoomServerProcess.Start("--resume-grace", "0");
        var bots = FrameRates.Select(fps => new BotProcess(server.address, 4, fps, "--race-length", "400")).ToList();
        try
        {
            Assert.True(RaceWatch.Until(() => bots.Any(b => b.isMaster && b.racing), TimeSpan.FromSeconds(60)), "No race got going");
            var master = bots.First(b => b.isMaster);
            Thread.Sleep(2000);
            master.Kill();
            var rest = bots.Where(b => b != master).ToList();
            WaitAll(rest);
            var reports = rest.Select(b => b.Report()).ToList();
            var races = reports.Select(r => OnlyRace(r)).ToList();
            var actors = races.Select(r => r.GetProperty("actor").GetInt32()).ToList();
            var ranking = Ranking(races[0]);
            Assert.Equal(actors.Order(), ranking.Order());
            var newMaster = races[0].GetProperty("masterActor").GetInt32();
            Assert.Contains(newMaster, actors);
            foreach (var race in races)
            {
                Assert.True(race.GetProperty("finished").GetBoolean());
                Assert.Equal(ranking, Ranking(race));
                Assert.Equal(newMaster, race.GetProperty("masterActor").GetInt32());
                Assert.Equal(races[0].GetProperty("master").GetString(), race.GetProperty("master").GetString());
            }
        }
        finally
        {
            foreach (var b in bots) b.Dispose();
        }
    }

    /// <summary>
    /// Exactly one race is required, so a bot that raced again or not at all fails here and not in
    /// a later comparison.
    /// </summary>
    internal static JsonElement OnlyRace(JsonElement report)
    {
        var races = report.GetProperty("races");
        Assert.Equal(1, races.GetArrayLength());
        var race = races[0];
        Assert.True(race.GetProperty("finished").GetBoolean(), "the race did not finish");
        return race;
    }

    private static string Printed(List<BotProcess> bots) =>
        string.Join("\n", bots.Select((b, i) => $"--- bot {i}:\n{b.stdout}"));

    /// <summary>A race's ranking by actor number, leader first.</summary>
    internal static List<int> Ranking(JsonElement race) =>
        race.GetProperty("ranking").EnumerateArray().Select(x => x.GetProperty("actor").GetInt32()).ToList();

    /// <summary>Every car of the ranking has a name, and no two the same.</summary>
    internal static void AssertNamesApart(JsonElement race)
    {
        var shown = race.GetProperty("ranking").EnumerateArray().Select(x => x.GetProperty("name").GetString()!).ToList();
        Assert.All(shown, n => Assert.False(string.IsNullOrEmpty(n)));
        Assert.Equal(shown.Count, shown.Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }


    internal static List<int> Ints(JsonElement e, string name) => e.GetProperty(name).EnumerateArray().Select(x => x.GetInt32()).ToList();

    internal static void WaitAll(List<BotProcess> bots)
    {
        var clock = Stopwatch.StartNew();
        foreach (var b in bots)
        {
            // The limit is shared by all the bots, not granted to each: if the first takes 70 s,
            // 30 s are left for the next. Once the time is used up the wait is zero, which still
            // passes a bot that has already exited.
            var left = RaceTimeout - clock.Elapsed;
            Assert.True(b.WaitForExit(left > TimeSpan.Zero ? left : TimeSpan.Zero), $"A bot did not finish within {RaceTimeout.TotalSeconds} s:\n{b.stdout}");
        }
    }
}
