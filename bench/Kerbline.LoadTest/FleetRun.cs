using System.Diagnostics;
using Kerbline.TestSupport;

using static Kerbline.LoadTest.FleetWaits;

namespace Kerbline.LoadTest;

/// <summary>
/// Two room server nodes over one Redis of the tool's own: the time of a join that stays on its node against
/// one handed over to the other, random and by a private room's code, then how many seats a second random joins
/// take over the fleet.
/// </summary>
internal static class FleetRun
{
    public static void Run(int clients, int trials)
    {
        using var redis = RedisProcess.Start();
        using var a = ServerNode.Start("--directory", redis.url, "--node-id", "load-a");
        using var b = ServerNode.Start("--directory", redis.url, "--node-id", "load-b");
        Console.WriteLine($"fleet: two nodes (ports {a.port}, {b.port}) over redis-server on 127.0.0.1:{redis.port}");
        JoinTimes(a.port, b.port, trials, byCode: false);
        JoinTimes(a.port, b.port, trials, byCode: true);
        Seats(a.port, b.port, clients);
    }

    /// <summary>
    /// A room with one player on node b; newcomers join it from b itself or from a, where it is not: at random, or
    /// (a private room) by its code.
    /// </summary>
    private static void JoinTimes(int portA, int portB, int trials, bool byCode)
    {
        using var host = new FleetClient(portB);
        Until(() => host.client.isReady, 10, host);
        if (byCode) host.client.CreatePrivateRoom();
        else host.client.CreateRoom();
        Until(() => host.client.inRoom, 10, host);
        var local = new List<double>();
        var crossing = new List<double>();
        for (var k = 0; k < trials * 2; k++)
        {
            var cross = k % 2 == 1;
            var c = new FleetClient(cross ? portA : portB);
            try
            {
                Until(() => c.client.isReady, 10, host, c);
                var t0 = Stopwatch.GetTimestamp();
                if (byCode) c.client.JoinByCode(host.client.roomCode);
                else c.client.JoinRandomRoom();
                Until(() => c.client.inRoom || c.failed, 10, host, c);
                if (c.failed) throw new InvalidOperationException("a join found no seat in a room with three free");
                (cross ? crossing : local).Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            finally
            {
                c.Dispose();
            }
            Until(() => host.client.players.Count == 1, 10, host);
            Thread.Sleep(20); // the seat is given back in the directory too
        }
        Console.WriteLine($"  {(byCode ? "join by code of a private room" : "random join of an open room")}, {trials} each, alternating: " +
            $"on the same node p50 {Percentile(local, 0.5):0.00} ms, p90 {Percentile(local, 0.9):0.00} ms, p99 {Percentile(local, 0.99):0.00} ms; " +
            $"handed over to the other node p50 {Percentile(crossing, 0.5):0.00} ms, p90 {Percentile(crossing, 0.9):0.00} ms, p99 {Percentile(crossing, 0.99):0.00} ms; " +
            $"added by the hand-over (p50) {Percentile(crossing, 0.5) - Percentile(local, 0.5):0.00} ms");
    }

    /// <summary>A quarter of the clients open rooms on both nodes; the rest random-join all at once from either node.</summary>
    private static void Seats(int portA, int portB, int clients)
    {
        var hosts = new List<FleetClient>();
        var joiners = new List<FleetClient>();
        try
        {
            for (var i = 0; i < clients / 4; i++) hosts.Add(new FleetClient(i % 2 == 0 ? portA : portB));
            for (var i = 0; i < clients - clients / 4; i++) joiners.Add(new FleetClient(i % 2 == 0 ? portB : portA) { createWhenNoRoom = true });
            var all = hosts.Concat(joiners).ToArray();
            Until(() => all.All(c => c.client.isReady), 30, all);
            foreach (var h in hosts) h.client.CreateRoom();
            Until(() => hosts.All(h => h.client.inRoom), 30, all);
            Thread.Sleep(500); // the rooms are listed
            var t0 = Stopwatch.GetTimestamp();
            foreach (var j in joiners) j.client.JoinRandomRoom();
            Until(() => joiners.All(j => j.client.inRoom || j.failed), 60, all);
            var seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            var seated = joiners.Count(j => j.client.inRoom);
            PollFor(1, all); // the last entries reach every member
            var fullest = all.Max(c => c.client.inRoom ? c.client.players.Count : 0);
            Console.WriteLine($"  random joins: {seated} of {joiners.Count} seated in {seconds * 1000:0} ms = {seated / seconds:0} seats/s; " +
                $"{joiners.Sum(j => j.handOvers)} handed over to the other node, {joiners.Count(j => j.client.isMaster)} had to create a room; the fullest room holds {fullest}");
        }
        finally
        {
            foreach (var c in hosts.Concat(joiners)) c.Dispose();
        }
    }

}
