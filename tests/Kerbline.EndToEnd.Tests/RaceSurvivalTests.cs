using System.Diagnostics;
using System.Globalization;
using static Kerbline.EndToEnd.Tests.RaceWatch;

namespace Kerbline.EndToEnd.Tests;

/// <summary>
/// Races between real processes that lose their server or one of their own mid-race, killed with SIGKILL by
/// process id at a point of the road read from the bots' logs: the race goes on to one ranking when something
/// comes back inside the grace, and ends honestly when nothing does.
/// </summary>
public class RaceSurvivalTests
{
    private const string raceLength = "400";
    private static readonly int[] FrameRates = [30, 60, 90, 144];
    private static readonly TimeSpan RaceTimeout = TimeSpan.FromSeconds(120);

    private static List<BotProcess> Bots(string server, int count, params string[] extra) =>
        FrameRates.Take(count).Select(fps => new BotProcess(server, count, fps, ["--race-length", raceLength, .. extra])).ToList();

    [Fact]
    public void Four_bots_whose_server_is_killed_mid_race_and_started_again_3_s_later_all_finish_with_one_ranking()
    {
        var server = RoomServerProcess.Start();
        var bots = Bots(server.address, 4);
        try
        {
            First(bots);
            server.Kill();
            Thread.Sleep(3000);
            server.Dispose();
            server = server.StartAgain();
            OneRanking(Ended(bots, RaceTimeout));
        }
        finally
        {
            server.Dispose();
            foreach (var b in bots) b.Dispose();
        }
    }

    [Fact]
    public void Four_bots_whose_server_never_comes_back_end_within_the_grace_and_5_s_with_connection_lost_and_exit_1()
    {
        const int grace = 6;
        using var server = RoomServerProcess.Start("--resume-grace", grace.ToString(CultureInfo.InvariantCulture));
        var bots = Bots(server.address, 4);
        try
        {
            First(bots);
            server.Kill();
            var clock = Stopwatch.StartNew();
            var outcomes = Ended(bots, TimeSpan.FromSeconds(grace + 5));
            var all = string.Join("\n", outcomes.Select(o => o.ToString()));
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(grace + 5), $"ended after {clock.Elapsed.TotalSeconds:0.0} s");
            Assert.All(outcomes, o =>
            {
                Assert.False(o.finished, all);
                Assert.Equal(1, o.exitCode);
                Assert.StartsWith("connection lost", o.outcome, StringComparison.Ordinal);
            });
        }
        finally
        {
            foreach (var b in bots) b.Dispose();
        }
    }

    [Fact]
    public void A_bot_killed_mid_race_and_started_again_on_its_data_folder_goes_back_into_its_seat_and_finishes()
    {
        using var server = RoomServerProcess.Start();
        var bots = Bots(server.address, 3);
        try
        {
            var killed = First(bots);
            killed.Kill();
            Thread.Sleep(1000);
            killed.Restart();
            var outcomes = Ended(bots, RaceTimeout);
            OneRanking(outcomes);
            // The same seat, not a new player: the ranking still holds exactly the three who started.
            Assert.Equal(3, outcomes[0].ranking.Count);
        }
        finally
        {
            foreach (var b in bots) b.Dispose();
        }
    }

    [Fact]
    public void Two_games_and_a_bot_on_one_machine_finish_on_the_server_the_second_game_takes_over_when_the_hosting_one_is_killed()
    {
        // The README's two windows, headless: the first hosts the room server on the configured port, the second
        // and a bot join it.
        var server = "127.0.0.1:" + LoopbackPorts.FreeUdp().ToString(CultureInfo.InvariantCulture);
        var host = new BotProcess(server, 3, 60, "--race-length", raceLength, "--host-server");
        var bots = new List<BotProcess> { host };
        try
        {
            Assert.True(Until(() => host.stdout.Contains("this game hosts one there", StringComparison.Ordinal), TimeSpan.FromSeconds(30)), host.stdout);
            var second = new BotProcess(server, 3, 60, "--race-length", raceLength, "--host-server");
            bots.Add(second);
            bots.Add(new BotProcess(server, 3, 90, "--race-length", raceLength));
            Assert.True(host.WaitUntilAt(killAtMetres, TimeSpan.FromSeconds(90)), Printed(bots));
            host.Kill();
            var outcomes = Ended(bots.Skip(1).ToList(), RaceTimeout);
            Assert.Contains("this game hosts one there", second.stdout, StringComparison.Ordinal);
            var all = string.Join("\n", outcomes.Select(o => o.ToString()));
            Assert.True(outcomes.All(o => o.finished && o.exitCode == 0), all + "\n" + Printed(outcomes));
            Assert.Equal(outcomes[0].ranking, outcomes[1].ranking);
            Assert.All(outcomes, o => Assert.Contains(o.actor, outcomes[0].ranking));
        }
        finally
        {
            foreach (var b in bots) b.Dispose();
        }
    }
}
