using System.Globalization;
using StackExchange.Redis;
using static Kerbline.EndToEnd.Tests.RaceWatch;

namespace Kerbline.EndToEnd.Tests;

/// <summary>
/// Real network cuts rather than simulated ones: a player's game, or a fleet node, runs in a network namespace
/// of its own, linked to this machine by a veth pair, and nftables drops its traffic for a while. Needs root
/// (skipped with the reason otherwise); the namespace, the pair and the tables go at the end of each test.
/// </summary>
public class NetworkCutTests
{
    private const string raceLength = "400";

    private static string At(string host, int port) => host + ":" + port.ToString(CultureInfo.InvariantCulture);

    [SkippableTheory]
    [InlineData(5, true)]
    [InlineData(30, false)]
    public void A_player_cut_off_for_a_while_comes_back_within_the_grace_and_past_it_loses_the_race_while_the_others_finish(int seconds, bool comesBack)
    {
        Skip.If(NetworkNamespace.whyNot != null, NetworkNamespace.whyNot);
        var ns = NetworkNamespace.Create();
        var bots = new List<BotProcess>();
        try
        {
            using var server = RoomServerProcess.Start("--bind", ns.hostAddress);
            var address = At(ns.hostAddress, server.port);
            var cut = new BotProcess(ns.exec, address, 3, 60, "--race-length", raceLength);
            bots.Add(cut);
            bots.Add(new BotProcess(address, 3, 30, "--race-length", raceLength));
            bots.Add(new BotProcess(address, 3, 90, "--race-length", raceLength));
            Assert.True(cut.WaitUntilAt(killAtMetres, TimeSpan.FromSeconds(90)), Printed(bots));
            ns.Cut();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            ns.Restore();
            var outcomes = Ended(bots, TimeSpan.FromSeconds(120));
            if (comesBack)
            {
                OneRanking(outcomes);
                return;
            }
            var lost = outcomes[0];
            Assert.False(lost.finished, lost.ToString());
            Assert.Equal(1, lost.exitCode);
            Assert.StartsWith("connection lost", lost.outcome, StringComparison.Ordinal);
            var others = outcomes.Skip(1).ToList();
            Assert.All(others, o => Assert.True(o.finished && o.exitCode == 0, o.ToString()));
            Assert.Equal(others[0].ranking, others[1].ranking);
            Assert.Contains(others[0].actor, others[0].ranking);
            Assert.Contains(others[1].actor, others[0].ranking);
        }
        finally
        {
            foreach (var b in bots) b.Dispose();
            Gone(ns);
        }
    }

    [SkippableFact]
    public void A_fleet_node_cut_from_Redis_for_10_s_keeps_its_race_and_is_listed_again_after()
    {
        Skip.If(NetworkNamespace.whyNot != null, NetworkNamespace.whyNot);
        Skip.If(RedisProcess.executable == null, "redis-server is not installed (Debian: apt-get install redis-server)");
        var ns = NetworkNamespace.Create();
        var bots = new List<BotProcess>();
        try
        {
            // Reached from the namespace too, on the host's end of its link; protected mode would refuse that.
            using var redis = RedisProcess.Start(LoopbackPorts.FreeTcp(), "--bind", "127.0.0.1", ns.hostAddress, "--protected-mode", "no");
            using var node = RoomServerProcess.Start(ns.exec, TimeSpan.FromSeconds(30),
                "--directory", "redis://" + At(ns.hostAddress, redis.port), "--node-id", "node-cut", "--bind", ns.address);
            var address = At(ns.address, node.port);
            bots.Add(new BotProcess(address, 2, 60, "--race-length", raceLength));
            bots.Add(new BotProcess(address, 2, 90, "--race-length", raceLength));
            using var directory = ConnectionMultiplexer.Connect($"127.0.0.1:{redis.port.ToString(CultureInfo.InvariantCulture)},connectTimeout=1000");
            var db = directory.GetDatabase();
            Assert.True(db.KeyExists("kerbline:node:node-cut"));

            First(bots);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            ns.Cut(redis.port);
            // The node drops out of the directory once its listing expires, and its race goes on meanwhile.
            Assert.True(Until(() => !db.KeyExists("kerbline:node:node-cut"), TimeSpan.FromSeconds(8)), "the node stayed listed while cut off");
            var left = TimeSpan.FromSeconds(10) - clock.Elapsed;
            if (left > TimeSpan.Zero) Thread.Sleep(left);
            ns.Restore();
            Assert.True(Until(() => db.KeyExists("kerbline:node:node-cut"), TimeSpan.FromSeconds(10)), "the node was not listed again");
            var outcomes = Ended(bots, TimeSpan.FromSeconds(120));
            Assert.True(outcomes.All(o => o.finished), "The node printed:\n" + string.Join("\n", node.Output()));
            OneRanking(outcomes);
        }
        finally
        {
            foreach (var b in bots) b.Dispose();
            Gone(ns);
        }
    }

    private static void Gone(NetworkNamespace ns)
    {
        ns.Dispose();
        Assert.DoesNotContain(ns.name, NetworkNamespace.Leftovers());
    }
}
