using System.Diagnostics;
using Kerbline.Multiplayer;
using Kerbline.Rooms.Net;

namespace Kerbline.Tests.Multiplayer;

/// <summary>The connection keeper's real probes, against a room server of the test's own on a free loopback port.</summary>
public sealed class RoomServerProbeTests
{
    [Fact]
    public void Probe_after_probe_through_the_kept_socket_each_hears_an_answer_and_none_comes_once_the_server_is_gone()
    {
        var host = new RoomServerHost(new RoomServerOptions { port = 0 });
        Assert.True(host.Start());
        var target = $"127.0.0.1:{host.port}";
        try
        {
            for (var round = 0; round < 3; round++)
            {
                var probe = RoomServerPing.To(target);
                Assert.True(Until(() => probe.answered), $"probe {round} was not answered");
                probe.Dispose();
                Assert.False(probe.answered);
            }
            // Two at once (the keeper's and a screen's) both hear it.
            var a = RoomServerPing.To(target);
            var b = RoomServerPing.To(target);
            Assert.True(Until(() => a.answered && b.answered));
            a.Dispose();
            b.Dispose();
        }
        finally { host.Dispose(); }

        var late = RoomServerPing.To(target);
        Assert.False(Until(() => late.answered, 300));
        late.Dispose();
        Assert.False(RoomServerPing.To("no address").answered);
    }

    private static bool Until(Func<bool> condition, int timeoutMs = 5000)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }
}
