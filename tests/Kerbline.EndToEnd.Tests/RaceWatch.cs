using System.Diagnostics;

namespace Kerbline.EndToEnd.Tests;

/// <summary>Waiting on racing bots and reading what they say of their race, for the tests that break one.</summary>
internal static class RaceWatch
{
    /// <summary>Where the tests end a process: far enough along that the race is going, well before the finish.</summary>
    public const int killAtMetres = 100;

    public static bool Until(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        return condition();
    }

    /// <summary>Waits until one of the bots has driven <paramref name="metres"/> of the road.</summary>
    public static BotProcess First(IReadOnlyList<BotProcess> bots, int metres = killAtMetres)
    {
        Assert.True(Until(() => bots.Any(b => b.metres >= metres), TimeSpan.FromSeconds(90)),
            $"No bot drove {metres} m:\n{Printed(bots)}");
        return bots.First(b => b.metres >= metres);
    }

    /// <summary>Every bot ended within <paramref name="timeout"/>, and what each said.</summary>
    public static List<BotOutcome> Ended(IReadOnlyList<BotProcess> bots, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        foreach (var b in bots)
        {
            var left = timeout - clock.Elapsed;
            Assert.True(b.WaitForExit(left > TimeSpan.Zero ? left : TimeSpan.Zero), $"A bot did not end within {timeout.TotalSeconds} s:\n{Printed(bots)}");
        }
        return bots.Select(b => b.Outcome()).ToList();
    }

    /// <summary>Every bot finished with exit 0, all with the same ranking of exactly them.</summary>
    public static void OneRanking(IReadOnlyList<BotOutcome> outcomes)
    {
        var all = string.Join("\n", outcomes.Select(o => o.ToString()));
        var ranking = outcomes[0].ranking;
        Assert.True(outcomes.All(o => o.finished && o.exitCode == 0), $"Not every bot finished:\n{all}\n{Printed(outcomes)}");
        Assert.True(outcomes.All(o => o.ranking.SequenceEqual(ranking)), $"The rankings differ:\n{all}");
        Assert.Equal(outcomes.Select(o => o.actor).Order(), ranking.Order());
    }

    public static string Printed(IEnumerable<BotProcess> bots) => string.Join("\n", bots.Select((b, i) => $"--- bot {i}:\n{b.allOutput}"));

    public static string Printed(IEnumerable<BotOutcome> outcomes) => string.Join("\n", outcomes.Select(o => $"--- {o.nickname}:\n{o.printed}"));
}
