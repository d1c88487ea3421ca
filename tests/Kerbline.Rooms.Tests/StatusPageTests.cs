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
            stop.Cancel();
            race.Join();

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

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
