using System.Diagnostics;
using Kerbline.RoomBench;
using Kerbline.Rooms;

namespace Kerbline.LoadTest;

/// <summary>
/// One measurement: clients seated in rooms of 4 on one server, each sending its state at a race's rate and a
/// reliable room event every second, for a bounded time; then everything still on its way is let arrive.
/// </summary>
internal static class LoadRun
{
    public readonly record struct Result(int clients, double seconds, double relayedPerSecond, double p50, double p99, double maxMs,
        long eventsExpected, long eventsLost, long eventsLate, double cpuShare, long rssBytes, int disconnects, double serverP50, double serverP99)
    {
        /// <summary>States due per second: each client's state reaches the other three of its room.</summary>
        public double statesDue { get; init; }
        /// <summary>One client thread's loop over its clients, in ms: p99 and the longest.</summary>
        public double passP99 { get; init; }
        public double passMax { get; init; }
        public int handOvers { get; init; }
        public int clientThreads { get; init; }
        /// <summary>Garbage collections in the clients' process while measured: each stops every client thread.</summary>
        public int clientGcs { get; init; }
        /// <summary>CPU of the clients' process (this one) as a share of one core while measured.</summary>
        public double clientCpu { get; init; }
        /// <summary>The server's and the clients' threads waiting for a core, as a share of one core's time.</summary>
        public double serverQueued { get; init; }
        public double clientQueued { get; init; }
    }

    /// <param name="updateEveryMs">How often each client reads its socket; the wait on the client is part of the latency.</param>
    /// <param name="port">A server already running on loopback, or 0 to start one.</param>
    /// <param name="pid">That server's process id, for its CPU and memory.</param>
    /// <param name="inner">Runs the room server's loop in the relay benchmark's server child instead, which also reports how long messages wait inside it.</param>
    public static Result Run(int clients, int threads, double rateHz, double seconds, double updateEveryMs, bool inner, int port = 0, int pid = 0)
    {
        using var own = port == 0 && !inner ? ServerNode.Start() : null;
        using var child = inner ? new ServerProcess("hub") : null;
        if (own != null)
        {
            port = own.port;
            pid = own.pid;
        }
        if (child != null)
        {
            port = child.port;
            pid = child.pid;
        }
        return Measure(true, _ => port, pid, clients, threads, rateHz, seconds, updateEveryMs, child);
    }

    /// <summary>
    /// The measurement itself, against a room server (<paramref name="hub"/>) or the bare relay, already running:
    /// client i first connects to <paramref name="portFor"/>(i); <paramref name="pid"/> is the server's process.
    /// </summary>
    public static Result Measure(bool hub, Func<int, int> portFor, int pid, int clients, int threads, double rateHz, double seconds, double updateEveryMs, ServerProcess? child = null, bool waitForReady = false)
    {
        var fleet = new ClientFleet(hub, portFor, clients) { eventEveryNthState = (int)Math.Max(1, Math.Round(rateHz)), waitForReady = waitForReady };
        try
        {
            foreach (var c in fleet.clients) c.updateEveryMs = updateEveryMs;
            // A race opens the way the game's does: the master closes the room and tells everyone to load.
            for (var i = 0; i < clients && hub; i += 4)
            {
                fleet.clients[i].client.SetRoomOpen(false);
                fleet.clients[i].client.RaiseEvent(0, i, RoomReceivers.ALL);
            }
            // Seating thousands of clients (and following their hand-overs) leaves garbage behind; a collection in
            // the measured span would stop every client thread at once and be counted against the server. It is
            // made now, while nothing is sent, and the warming that follows lets its backlog drain.
            var noCollections = QuietHeap.Begin();
            fleet.Start(threads, rateHz);
            Thread.Sleep(TimeSpan.FromSeconds(2)); // warm: JIT, pools, socket buffers
            child?.ResetDelay();
            var received0 = Received(fleet);
            var s0 = ProcessSample.Read(pid);
            var gcs0 = GC.CollectionCount(0);
            var me0 = ProcessSample.Read(Environment.ProcessId);
            fleet.Record(true);
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            fleet.Record(false);
            QuietHeap.End(noCollections);
            var s1 = ProcessSample.Read(pid);
            var me1 = ProcessSample.Read(Environment.ProcessId);
            var gcs = GC.CollectionCount(0) - gcs0;
            var inside = child?.Next();
            var received1 = Received(fleet);
            var histogram = fleet.StopAndCollect();
            fleet.Drain(TimeSpan.FromSeconds(2));
            long sent = 0, arrived = 0, late = 0;
            var disconnects = 0;
            foreach (var c in fleet.clients)
            {
                sent += c.eventsSent;
                arrived += c.eventsReceived;
                late += c.eventsLate;
                disconnects += c.disconnects;
            }
            var expected = sent * 3; // each goes to the other three of its room
            var dt = (s1.timestamp - s0.timestamp) / (double)Stopwatch.Frequency;
            return new Result(clients, dt, (received1 - received0) / dt, histogram.Percentile(0.5), histogram.Percentile(0.99), histogram.maxMs,
                expected, Math.Max(0, expected - arrived), late, ProcessSample.CpuShare(s0, s1), s1.rssBytes, disconnects,
                inside?.delayP50 ?? double.NaN, inside?.delayP99 ?? double.NaN)
            {
                statesDue = clients * rateHz * 3,
                passP99 = fleet.passes.Percentile(0.99),
                passMax = fleet.passes.maxMs,
                handOvers = fleet.handOvers,
                clientThreads = threads,
                clientGcs = gcs,
                clientCpu = ProcessSample.CpuShare(me0, me1),
                serverQueued = ProcessSample.QueuedShare(s0, s1),
                clientQueued = ProcessSample.QueuedShare(me0, me1),
            };
        }
        finally
        {
            fleet.Dispose();
        }
    }

    public static void Print(Result r)
    {
        Console.WriteLine($"{r.clients} clients in {r.clients / 4} rooms, {r.seconds:0.0} s: {r.relayedPerSecond:0} states/s delivered; " +
            $"client to client p50 {Ms(r.p50)}, p99 {Ms(r.p99)}, max {r.maxMs:0.0} ms; " +
            (double.IsNaN(r.serverP99) ? "" : $"time in the server p50 {Ms(r.serverP50)}, p99 {Ms(r.serverP99)}; ") +
            $"reliable events {r.eventsExpected}: {r.eventsLost} lost, {r.eventsLate} late (> {LoadClient.lateMs:0} ms); " +
            $"server CPU {r.cpuShare * 100:0.0}% of a core ({r.cpuShare * 100_000 / r.clients:0.0}% per 1,000 clients), RSS {r.rssBytes / 1e6:0.0} MB; {r.disconnects} disconnects, {r.handOvers} hand-overs followed; " +
            $"client pass p99 {r.passP99:0.00} ms, max {r.passMax:0.00} ms ({r.clientThreads} threads)" + (r.passP99 > 1 ? ": OVER 1 ms, the clients may limit this run" : ""));
    }

    /// <summary>The histograms end at 100 ms; a percentile there is only known to be beyond it.</summary>
    private static string Ms(double ms) => ms >= 100 ? "> 100 ms" : $"{ms:0.00} ms";

    private static long Received(ClientFleet fleet)
    {
        long n = 0;
        foreach (var c in fleet.clients) n += Interlocked.Read(ref c.received);
        return n;
    }
}
