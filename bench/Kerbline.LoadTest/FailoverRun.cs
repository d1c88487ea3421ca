using System.Diagnostics;
using Kerbline.TestSupport;

using static Kerbline.LoadTest.FleetWaits;

namespace Kerbline.LoadTest;

/// <summary>
/// Two room server nodes over a primary, a replica and three Sentinels of the tool's own. Each trial SIGKILLs the
/// primary and times, from that moment, the Sentinels' naming of the promoted replica and the first join that
/// takes a seat through it; then a fresh replica of the new primary is added for the next trial.
/// </summary>
internal static class FailoverRun
{
    // Often enough to see the first join that works to within a few milliseconds, well under a node's join cap.
    private static readonly TimeSpan retry = TimeSpan.FromMilliseconds(20);

    public static void Run(int trials, int downAfterMilliseconds)
    {
        if (SentinelGroup.unavailable is { } why) throw new InvalidOperationException(why);
        using var redis = SentinelGroup.Start(downAfterMilliseconds);
        // The load tool's nodes let a newcomer ask again and again, faster than the join cap of a game's node would.
        using var a = ServerNode.Start("--directory", redis.url, "--node-id", "failover-a");
        using var b = ServerNode.Start("--directory", redis.url, "--node-id", "failover-b");
        Console.WriteLine($"failover: two nodes (ports {a.port}, {b.port}) over {redis.url}, down-after-milliseconds {downAfterMilliseconds}");
        // A room with a free seat on node b; every joiner comes in through node a and is handed over to it.
        using var host = new FleetClient(b.port);
        Until(() => host.client.isReady, 10, host);
        host.client.CreateRoom();
        Until(() => host.client.inRoom, 10, host);
        PollFor(1.5, host); // listed, and copied to the replica
        var firstNamed = new List<double>();
        var allNamed = new List<double>();
        var joined = new List<double>();
        for (var t = 0; t < trials; t++)
        {
            var joiner = new FleetClient(a.port);
            try
            {
                Until(() => joiner.client.isReady, 10, host, joiner);
                var old = redis.KillPrimary();
                var killed = Stopwatch.StartNew();
                var promotion = Task.Run(() => Promotion(redis, old, killed));
                var tries = 0;
                while (!joiner.client.inRoom)
                {
                    if (killed.Elapsed.TotalSeconds > 60)
                    {
                        foreach (var n in new[] { a, b }) Console.Error.WriteLine("  the node said, last:\n" + string.Join("\n", n.Output().TakeLast(20)));
                        throw new TimeoutException("no join took a seat within 60 s of the primary's death");
                    }
                    joiner.failed = false;
                    joiner.client.JoinRandomRoom();
                    tries++;
                    var asked = Stopwatch.StartNew();
                    while (!joiner.client.inRoom && !joiner.failed && asked.Elapsed < TimeSpan.FromSeconds(5))
                    {
                        host.Poll();
                        joiner.Poll();
                        Thread.Sleep(1);
                    }
                    if (!joiner.client.inRoom) PollFor(retry.TotalSeconds, host, joiner);
                }
                var seated = killed.Elapsed.TotalMilliseconds;
                var (first, all) = promotion.Wait(TimeSpan.FromSeconds(60)) ? promotion.Result : (double.NaN, double.NaN);
                firstNamed.Add(first);
                allNamed.Add(all);
                joined.Add(seated);
                Console.WriteLine($"  trial {t + 1}: a Sentinel named the new primary after {first:0} ms, all three after {all:0} ms; the first join took a seat after {seated:0} ms ({tries} joins asked)");
            }
            finally
            {
                joiner.Dispose();
            }
            Until(() => host.client.players.Count == 1, 10, host);
            // The host is kept connected while the Sentinels take the new replica on.
            var added = Task.Run(redis.AddReplica);
            Until(() => added.IsCompleted, 60, host);
            added.GetAwaiter().GetResult();
            PollFor(1, host);
        }
        Console.WriteLine($"  over {trials} failovers (p99 is the slowest of them): a Sentinel named the new primary p50 {Percentile(firstNamed, 0.5):0} ms, p99 {Percentile(firstNamed, 0.99):0} ms; " +
            $"all three p50 {Percentile(allNamed, 0.5):0} ms, p99 {Percentile(allNamed, 0.99):0} ms; the first join seated p50 {Percentile(joined, 0.5):0} ms, p99 {Percentile(joined, 0.99):0} ms after the primary's death");
    }

    // From the kill: the first Sentinel that names another live primary, and the moment all three do.
    private static (double first, double all) Promotion(SentinelGroup redis, int old, Stopwatch killed)
    {
        var first = double.NaN;
        while (killed.Elapsed.TotalSeconds < 60)
        {
            var ports = redis.PrimaryPorts();
            var moved = ports.Count(p => p != old && p != 0 && redis.IsLive(p));
            if (moved > 0 && double.IsNaN(first)) first = killed.Elapsed.TotalMilliseconds;
            if (moved == ports.Length && ports.Distinct().Count() == 1) return (first, killed.Elapsed.TotalMilliseconds);
            Thread.Sleep(5);
        }
        return (first, double.NaN);
    }

}
