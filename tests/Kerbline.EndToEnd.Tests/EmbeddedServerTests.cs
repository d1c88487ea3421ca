using System.Diagnostics;
using System.Globalization;
using System.Net;
using Kerbline.Rooms.Net;

namespace Kerbline.EndToEnd.Tests;

/// <summary>Two games on one machine and no server started by hand: the first hosts one, the second joins it.</summary>
public class EmbeddedServerTests
{
    [Fact]
    public void TheFirstGameHostsTheServerTheSecondFindsItAndTakesOverWhenTheFirstCloses()
    {
        var port = LoopbackPorts.FreeUdp();
        var server = "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
        var dirs = new[] { Temp(), Temp() };
        using var first = DesktopProcess.Start(["--headless", "--fps", "60", "--frames", "1800", "--server", server, "--data-dir", dirs[0]]);
        try
        {
            Assert.True(Until(() => first.stdout.Contains("this game hosts one there", StringComparison.Ordinal)), first.stdout);
            using (var probe = new RoomProbe(new IPEndPoint(IPAddress.Loopback, port)))
            {
                Assert.True(probe.Send());
                Assert.True(Until(probe.Poll), "the hosted server does not answer the probe");
            }
            using var second = DesktopProcess.Start(["--headless", "--fps", "60", "--frames", "1800", "--server", server, "--data-dir", dirs[1]]);
            try
            {
                Assert.True(Until(() => second.stdout.Contains("Multiplayer: connected and ready", StringComparison.Ordinal)), second.stdout);
                Assert.Contains("answers; joining it", second.stdout, StringComparison.Ordinal);
                Assert.DoesNotContain("hosts one there", second.stdout, StringComparison.Ordinal);

                // The window that hosted closes: the other notices nothing answers, hosts the server itself and reconnects.
                first.KillNow();
                Assert.True(Until(() => Count(second.stdout, "Multiplayer: connected and ready") >= 2), second.stdout);
                Assert.Contains("this game hosts one there", second.stdout, StringComparison.Ordinal);
            }
            finally
            {
                second.KillNow();
            }
        }
        finally
        {
            first.KillNow();
            foreach (var d in dirs)
            {
                try { Directory.Delete(d, true); }
                catch (IOException) { }
            }
        }
    }

    private static int Count(string text, string what)
    {
        var n = 0;
        for (var i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + what.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    private static string Temp()
    {
        var d = Path.Combine(Path.GetTempPath(), "kerbline-embed-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    private static bool Until(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        return condition();
    }
}
