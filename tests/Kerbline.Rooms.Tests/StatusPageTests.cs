using System.Diagnostics;
using Kerbline.Rooms.Redis;
using static Kerbline.Rooms.Tests.ServerProcessTests;

namespace Kerbline.Rooms.Tests;

/// <summary>The operator's page of a fleet node, opened in a real headless browser while players relay state.</summary>
public sealed class StatusPageTests(RedisServer redis) : IClassFixture<RedisServer>
{
    [SkippableFact]
    public void The_status_page_lists_the_rooms_of_the_directory_while_players_race()
    {
        var chromium = new[] { "chromium", "chromium-browser" }.Select(FindOnPath).FirstOrDefault(p => p != null);
        Skip.If(chromium == null, "chromium is not installed (Debian: apt-get install chromium); the status page test needs it");
        _ = redis.connection;
        var http = LoopbackPorts.FreeTcp();
        using var node = RoomServerProcess.Start("--directory", redis.url, "--node-id", "status-node", "--http-port", http.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var players = new List<FleetPlayer>();
        var shot = Path.Combine(Path.GetTempPath(), $"kerbline-status-{Guid.NewGuid():N}.png");
        try
        {
            for (var i = 0; i < 6; i++)
            {
                var p = new FleetPlayer(node.port);
                players.Add(p);
                Assert.True(Until(() => p.Step() && p.client.isReady));
                if (i % 3 == 0) p.client.CreateRoom(); else p.client.JoinRandomRoom();
                Assert.True(Until(() => players.All(q => q.Step()) && p.client.inRoom, 5000));
                if (i % 3 == 2) p.client.SetRoomOpen(false);
            }
            // State flows while the page is read, as in a race: 10 messages a second from every player.
            using var stop = new CancellationTokenSource();
            var race = new Thread(() =>
            {
                var state = new byte[24];
                while (!stop.IsCancellationRequested)
                {
                    foreach (var p in players)
                    {
                        p.client.RaiseEvent(9, 1, RoomReceivers.OTHERS);
                        p.Step();
                    }
                    Thread.Sleep(100);
                }
            });
            race.Start();
            var dom = Chromium(chromium!, $"http://127.0.0.1:{http}/status", "--dump-dom");
            Chromium(chromium!, $"http://127.0.0.1:{http}/status", $"--screenshot={shot}");
            var metrics = Get($"http://127.0.0.1:{http}/metrics");
            stop.Cancel();
            race.Join();

            // The node's row: a fresh heartbeat, the players /metrics counts, a relay delay; Redis answering.
            var seated = Metric(metrics, "kerbline_players");
            var nodes = dom[dom.IndexOf("<tbody id=\"nodes\">", StringComparison.Ordinal)..];
            nodes = nodes[..(nodes.IndexOf("</tbody>", StringComparison.Ordinal) + 8)];
            Assert.True(System.Text.RegularExpressions.Regex.IsMatch(nodes, $"<td>status-node</td><td>127\\.0\\.0\\.1:{node.port}</td><td class=\"n\">[0-2]\\.\\d s ago</td><td class=\"n\">{seated}</td><td class=\"n\">2</td>" +
                "<td class=\"n\">[0-9.]+</td><td class=\"n\">[0-9.]+</td><td class=\"n\">[0-9.]+ ms</td>"), nodes);
            Assert.Contains("<span id=\"redis\" class=\"\">answers</span>", dom, StringComparison.Ordinal);
            Assert.Contains("<td>waiting</td>", dom, StringComparison.Ordinal);
            Assert.True(Metric(metrics, "kerbline_relay_delay_seconds_count") > 0, "the relay-delay histogram counts the race's turns");
            PromtoolPasses(metrics);

            var listed = new List<RoomListing>();
            new RedisRoomDirectory(redis.connection).List(listed);
            Assert.Equal(2, listed.Count);
            foreach (var room in listed) Assert.Contains($"<td>{room.name}</td><td>status-node</td><td>{room.seatsTaken} / {room.maxSeats}</td>", dom, StringComparison.Ordinal);
            Assert.True(new FileInfo(shot).Length > 5000, "the page was drawn");
        }
        finally
        {
            foreach (var p in players) p.Dispose();
            node.Kill();
            File.Delete(shot);
        }
    }

    internal static string Get(string url)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        return http.GetStringAsync(new Uri(url)).GetAwaiter().GetResult();
    }

    /// <summary>The value of a sample with no labels but the exporter's scope.</summary>
    internal static double Metric(string metrics, string name)
    {
        var line = metrics.Split('\n').FirstOrDefault(l => l.StartsWith(name + "{", StringComparison.Ordinal) || l.StartsWith(name + " ", StringComparison.Ordinal));
        Assert.True(line != null, $"{name} is not in /metrics");
        return double.Parse(line![(line.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Prometheus' own linter has nothing to say about the page (skipped where it is not installed).</summary>
    internal static void PromtoolPasses(string metrics)
    {
        var promtool = FindOnPath("promtool");
        if (promtool == null) return;
        var info = new ProcessStartInfo(promtool, ["check", "metrics"]) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(info)!;
        p.StandardInput.Write(metrics);
        p.StandardInput.Close();
        var said = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(10_000));
        Assert.True(p.ExitCode == 0 && said.Trim().Length == 0, "promtool check metrics: " + said);
    }

    private static string Chromium(string exe, string url, string what)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update",
                     "--disable-sync", "--window-size=900,1000", "--virtual-time-budget=4000", $"--user-data-dir={Path.Combine(Path.GetTempPath(), "kerbline-chromium-" + Guid.NewGuid().ToString("N"))}" })
            info.ArgumentList.Add(a);
        // Chromium will not start as root without it; the project's players are not root.
        if (Environment.UserName == "root") info.ArgumentList.Add("--no-sandbox");
        info.ArgumentList.Add(what);
        info.ArgumentList.Add(url);
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "chromium finished");
        return output;
    }

    internal static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
