using System.Diagnostics;
using System.Globalization;
using Kerbline.RoomBench;
using Kerbline.TestSupport;

namespace Kerbline.LoadTest;

/// <summary>
/// A room server node on 1, 2 and 4 cores against a bare LiteNetLib relay on the same cores: both pinned with
/// taskset to the first N cores, the clients (this process) to the cores after the largest N, and for every size
/// the bare relay and the room server measured one after the other, as many rounds as asked, each with a fresh
/// server and fresh clients seated in rooms of 4 at a race's 10 Hz.
/// </summary>
internal static class ScaleRun
{
    public sealed record Options(int[] serverCores, int[] clients, int[] clientsPerCore, double seconds, int rounds, string? clientCores, int clientsPerThread, double readMs, string bareIdle = "wait");

    private sealed record Row(string kind, int cores, LoadRun.Result r, string note);

    private const double goalMs = 2;

    public static int Run(Options o)
    {
        var machine = Environment.ProcessorCount;
        var widest = o.serverCores.Max();
        var clientCores = o.clientCores ?? $"{widest}-{machine - 1}";
        if (widest >= machine)
        {
            Console.Error.WriteLine($"scale: {widest} server cores leave none of this machine's {machine} for the clients");
            return 1;
        }
        Pin(clientCores);
        var clientCoreCount = Count(clientCores);
        Console.WriteLine($"scale: server (room server --threads N, or the bare relay on N threads) on cores 0..N-1, clients on cores {clientCores}; " +
            $"{o.seconds:0.#} s measured per run after 2 s of warming, {o.rounds} round(s) of bare then hub per size; the bare relay's idle: {o.bareIdle}; load average {LoadAverage()}");
        var rows = new List<Row>();
        foreach (var n in o.serverCores)
        {
            var cores = n == 1 ? "0" : $"0-{n - 1}";
            var sizes = o.clientsPerCore.Length > 0 ? o.clientsPerCore.Select(c => c * n).ToArray() : o.clients;
            foreach (var size in sizes)
            {
                var clients = Math.Clamp(size / 4 * 4, 4, 16_000);
                var threads = ClientThreads(clients, o.clientsPerThread, clientCoreCount);
                for (var round = 0; round < o.rounds; round++)
                {
                    foreach (var kind in new[] { "bare", "hub" })
                    {
                        var row = Measure(kind, n, cores, clients, threads, o);
                        rows.Add(row);
                        Print(row);
                    }
                }
                Compare(rows.Where(r => r.cores == n && r.r.clients == clients).ToList());
            }
        }
        Headline(rows, o);
        Console.WriteLine($"  load average at the end {LoadAverage()}");
        return 0;
    }

    /// <summary>
    /// Enough threads that each loops over at most <paramref name="perThread"/> clients, and no more than the
    /// clients' cores: a thread that waits for a core stretches its pass as much as a long list would.
    /// </summary>
    private static int ClientThreads(int clients, int perThread, int cores) => Math.Clamp((clients + perThread - 1) / perThread, 1, Math.Max(1, cores));

    private static Row Measure(string kind, int n, string cores, int clients, int threads, Options o)
    {
        if (kind == "bare")
        {
            using var bare = new ServerProcess("bare", n, cores, o.bareIdle);
            var ports = bare.ports;
            var r = LoadRun.Measure(false, i => ports[BareRelayServer.RelayOf(i / 4, ports.Length)], bare.pid, clients, threads, 10, o.seconds, o.readMs, waitForReady: true);
            return new Row(kind, n, r, "");
        }
        var (hub, note) = StartHub(n, cores);
        using (hub)
        {
            var r = LoadRun.Measure(true, _ => hub.port, hub.pid, clients, threads, 10, o.seconds, o.readMs, waitForReady: true);
            return new Row(kind, n, r, note);
        }
    }

    private static bool? _hasThreads;

    /// <summary>
    /// The room server with <c>--threads N</c>. A server without that switch refuses to start on it; it is then
    /// started without (its one thread on the N cores, said in the row) and not asked again, so the harness
    /// measures servers from before and after shards alike.
    /// </summary>
    private static (RoomServerProcess server, string note) StartHub(int n, string cores)
    {
        const string single = "this server has no --threads: one hub thread on the N cores";
        if (_hasThreads == false) return (ServerNode.StartPinned(cores), n > 1 ? single : "");
        try
        {
            var server = ServerNode.StartPinned(cores, "--threads", n.ToString(CultureInfo.InvariantCulture));
            _hasThreads = true;
            return (server, "");
        }
        catch (TimeoutException e) when (_hasThreads == null && e.Message.Contains("--threads", StringComparison.OrdinalIgnoreCase))
        {
            _hasThreads = false;
            return (ServerNode.StartPinned(cores), n > 1 ? single : "");
        }
    }

    private static void Print(Row row)
    {
        var r = row.r;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {row.cores} core(s) {row.kind,-4} {r.clients,6} clients: p50 {Ms(r.p50)} p99 {Ms(r.p99)} max {r.maxMs,6:0.0} ms; states {r.relayedPerSecond,7:0}/s of {r.statesDue:0} due; " +
            $"events {r.eventsExpected}: {r.eventsLost} lost, {r.eventsLate} late; CPU {r.cpuShare * 100,5:0.0}% of a core = {r.cpuShare * 100_000 / r.clients,5:0.00}% per 1,000 clients, waited for a core {r.serverQueued * 100:0}%; " +
            $"{r.disconnects} disconnects, {r.handOvers} hand-overs; client pass p99 {r.passP99:0.00} max {r.passMax:0.00} ms ({r.clientThreads} threads, {r.clientCpu * 100:0}% of a core, waited {r.clientQueued * 100:0}%, {r.clientGcs} GCs)") +
            (r.passP99 > 1 ? " CLIENT PASS OVER 1 ms" : "") + (row.note.Length > 0 ? "; " + row.note : ""));
    }

    private static void Compare(List<Row> rows)
    {
        var bare = rows.Where(r => r.kind == "bare").Select(r => r.r).ToList();
        var hub = rows.Where(r => r.kind == "hub").Select(r => r.r).ToList();
        if (bare.Count == 0 || hub.Count == 0) return;
        double Median(IEnumerable<double> v)
        {
            var s = v.Order().ToList();
            return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
        }
        var p99 = Median(hub.Select(r => r.p99)) / Median(bare.Select(r => r.p99));
        var cpu = Median(hub.Select(r => r.cpuShare)) / Median(bare.Select(r => r.cpuShare));
        var clientsLimit = bare.Any(b => b.p99 >= goalMs) ? "; the bare relay misses 2 ms too: the clients or the machine limit this size" : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"    hub ÷ bare (medians): p99 {p99:0.00}× (goal ≤ 1.0), CPU {cpu:0.00}× (goal ≤ 1.0){clientsLimit}"));
    }

    /// <summary>Of the sizes run (a stepped list, not a search), the largest at which every run held.</summary>
    private static void Headline(List<Row> rows, Options o)
    {
        Console.WriteLine("  most clients at 10 Hz held with p99 < 2 ms (of the sizes run; every round at that size, at least 99% of the states due delivered, no event lost):");
        foreach (var n in o.serverCores)
        {
            string Held(string kind)
            {
                var held = rows.Where(r => r.cores == n && r.kind == kind).GroupBy(r => r.r.clients)
                    .Where(g => g.All(r => r.r.p99 < goalMs && r.r.relayedPerSecond >= r.r.statesDue * 0.99 && r.r.eventsLost == 0))
                    .Select(g => g.Key).DefaultIfEmpty(0).Max();
                return held == 0 ? "none" : held.ToString("N0", CultureInfo.InvariantCulture);
            }
            Console.WriteLine($"    {n} core(s): room server {Held("hub")}, bare relay {Held("bare")} (goal {2000 * n:N0})");
        }
    }

    private static string Ms(double ms) => ms >= 100 ? "> 100 ms" : ms.ToString("0.00", CultureInfo.InvariantCulture).PadLeft(5) + " ms";

    // Every thread of this process, the runtime's too; threads made later inherit it.
    private static void Pin(string cores)
    {
        using var p = Process.Start(new ProcessStartInfo("taskset", ["-a", "-p", "-c", cores, Environment.ProcessId.ToString(CultureInfo.InvariantCulture)]) { RedirectStandardOutput = true, UseShellExecute = false })!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"taskset could not pin the clients to cores {cores}");
    }

    private static int Count(string cores) => cores.Split(',').Sum(part =>
    {
        var ends = part.Split('-');
        return ends.Length == 2 ? int.Parse(ends[1], CultureInfo.InvariantCulture) - int.Parse(ends[0], CultureInfo.InvariantCulture) + 1 : 1;
    });

    private static string LoadAverage() => string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
}
