using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using static Kerbline.Rooms.Tests.ServerProcessTests;

namespace Kerbline.Rooms.Tests;

/// <summary>
/// A real Prometheus (Debian's package), started here on a loopback port with a scrape config of two fleet
/// nodes, reads the players and messages counters while players relay in rooms on both.
/// </summary>
public sealed class PrometheusScrapeTests(RedisServer redis) : IClassFixture<RedisServer>
{
    [SkippableFact]
    public void Prometheus_scrapes_both_nodes_and_its_api_gives_back_their_players_and_messages()
    {
        var prometheus = StatusPageTests.FindOnPath("prometheus");
        Skip.If(prometheus == null, "prometheus is not installed (Debian: apt-get install prometheus); the scrape test needs it");
        _ = redis.connection;
        var fleet = "--RoomServer:nodeId";
        var (httpA, httpB) = (LoopbackPorts.FreeTcp(), LoopbackPorts.FreeTcp());
        using var a = RoomServerProcess.Start("--directory", redis.url, fleet, "scrape-a", "--http-port", Text(httpA));
        using var b = RoomServerProcess.Start("--directory", redis.url, fleet, "scrape-b", "--http-port", Text(httpB));
        var dir = Directory.CreateTempSubdirectory("kerbline-prometheus-").FullName;
        var api = LoopbackPorts.FreeTcp();
        File.WriteAllText(Path.Combine(dir, "prometheus.yml"), ScrapeConfig(httpA, httpB));
        var info = new ProcessStartInfo(prometheus!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "--config.file=" + Path.Combine(dir, "prometheus.yml"), "--storage.tsdb.path=" + Path.Combine(dir, "data"),
                     "--web.listen-address=127.0.0.1:" + Text(api) })
            info.ArgumentList.Add(arg);
        using var server = Process.Start(info)!;
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var players = new List<FleetPlayer>();
        using var stop = new CancellationTokenSource();
        Thread? race = null;
        try
        {
            // Two players start on each node; matchmaking may seat them anywhere in the fleet, four in all.
            foreach (var node in new[] { a, b })
            {
                for (var i = 0; i < 2; i++)
                {
                    var p = new FleetPlayer(node.port);
                    players.Add(p);
                    Assert.True(Until(() => p.Step() && p.client.isReady));
                    if (i == 0) p.client.CreateRoom(); else p.client.JoinRandomRoom();
                    Assert.True(Until(() => players.All(q => q.Step()) && p.client.inRoom, 5000));
                }
            }
            race = new Thread(() =>
            {
                while (!stop.IsCancellationRequested)
                {
                    foreach (var p in players)
                    {
                        p.client.RaiseEvent(9, 1, RoomReceivers.OTHERS);
                        p.Step();
                    }
                    Thread.Sleep(50);
                }
            });
            race.Start();

            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            Dictionary<string, double> seated = new(), received = new();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                seated = Query(http, api, "kerbline_players");
                received = Query(http, api, "kerbline_messages_in_total");
                if (seated.Count == 2 && seated.Values.Sum() == 4 && received.Count == 2 && received.Values.Sum() > 100) break;
                Thread.Sleep(500);
            }
            Assert.Equal(new[] { "127.0.0.1:" + Text(httpA), "127.0.0.1:" + Text(httpB) }.Order(), seated.Keys.Order());
            Assert.Equal(4, seated.Values.Sum());
            Assert.Equal(seated.Keys.Order(), received.Keys.Order());
            // Every player relays, so every node that seats one hears messages; each node heard at least the hellos.
            Assert.True(received.Values.Sum() > 100, $"messages in: {string.Join(", ", received)}");
            Assert.All(received.Values, v => Assert.True(v > 0));
        }
        finally
        {
            stop.Cancel();
            race?.Join();
            foreach (var p in players) p.Dispose();
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The README's example, for two nodes whose operator ports are given.</summary>
    internal static string ScrapeConfig(int first, int second) => $"""
        global:
          scrape_interval: 1s
        scrape_configs:
          - job_name: kerbline
            static_configs:
              - targets: ['127.0.0.1:{Text(first)}', '127.0.0.1:{Text(second)}']
        """;

    /// <summary>A query's value per scraped instance, through Prometheus' HTTP API.</summary>
    private static Dictionary<string, double> Query(HttpClient http, int api, string query)
    {
        var found = new Dictionary<string, double>();
        try
        {
            var json = http.GetStringAsync(new Uri($"http://127.0.0.1:{Text(api)}/api/v1/query?query={Uri.EscapeDataString(query)}")).GetAwaiter().GetResult();
            using var doc = JsonDocument.Parse(json);
            foreach (var r in doc.RootElement.GetProperty("data").GetProperty("result").EnumerateArray())
            {
                var instance = r.GetProperty("metric").GetProperty("instance").GetString()!;
                found[instance] = double.Parse(r.GetProperty("value")[1].GetString()!, CultureInfo.InvariantCulture);
            }
        }
        catch (HttpRequestException)
        {
            // Not listening yet.
        }
        return found;
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
