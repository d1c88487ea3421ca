using System.Diagnostics;
using System.Numerics;
using Kerbline.Rooms;

namespace Kerbline.RoomBench;

/// <summary>The measurements, each bounded in time and on loopback only.</summary>
internal static class Scenarios
{
    /// <summary>
    /// Relayed state per second, the room server against the bare relay in the same run: both servers and
    /// both client fleets stay up, and short slices alternate between them, so drifts of a busy machine hit
    /// both alike.
    /// </summary>
    public static void Relay(int clients, int threads, double seconds, int rounds)
    {
        Console.WriteLine($"relay: {clients} clients in rooms of 4, {threads} sending threads, as fast as they can; {rounds} slices of {seconds:0.#} s each, alternating");
        using var hubServer = new ServerProcess("hub");
        using var bareServer = new ServerProcess("bare");
        var fleets = new Dictionary<string, (ServerProcess server, ClientFleet fleet)>
        {
            ["hub"] = (hubServer, new ClientFleet(true, hubServer.port, clients)),
            ["bare"] = (bareServer, new ClientFleet(false, bareServer.port, clients)),
        };
        var rates = new Dictionary<string, List<double>> { ["hub"] = new(), ["bare"] = new() };
        var perCpu = new Dictionary<string, List<double>> { ["hub"] = new(), ["bare"] = new() };
        var allocs = new List<double>();
        try
        {
            for (var round = 0; round < rounds; round++)
            {
                foreach (var kind in round % 2 == 0 ? new[] { "bare", "hub" } : new[] { "hub", "bare" })
                {
                    var (server, fleet) = fleets[kind];
                    fleet.Start(threads, 0);
                    Thread.Sleep(500); // the other fleet's last datagrams drain, this one fills the pipes
                    var s0 = server.Next();
                    Thread.Sleep(TimeSpan.FromSeconds(seconds));
                    var s1 = server.Next();
                    fleet.StopAndCollect();
                    var dt = (s1.timestamp - s0.timestamp) / (double)Stopwatch.Frequency;
                    var relayed = s1.relayed - s0.relayed;
                    var rate = relayed / dt;
                    var cpu = (s1.cpuMs - s0.cpuMs) / (dt * 1000);
                    // What one core relays when it does nothing else: steadier than the rate on a busy machine,
                    // where the server thread is not always running.
                    var capacity = cpu > 0 ? rate / cpu : 0;
                    var alloc = relayed == 0 ? 0 : (s1.allocated - s0.allocated) / (double)relayed;
                    rates[kind].Add(rate);
                    perCpu[kind].Add(capacity);
                    if (kind == "hub") allocs.Add(alloc);
                    Console.WriteLine($"  {kind,-4} slice {round + 1}: {rate / 1e6:0.000} M relayed/s at {cpu * 100:0}% of a core = {capacity / 1e6:0.000} M per CPU-second; {alloc:0.000} B allocated per relayed message; heap {s1.heapBytes / 1e6:0.0} MB");
                }
            }
        }
        finally
        {
            fleets["hub"].fleet.Dispose();
            fleets["bare"].fleet.Dispose();
        }
        var hub = Median(rates["hub"]);
        var bare = Median(rates["bare"]);
        var hubCpu = Median(perCpu["hub"]);
        var bareCpu = Median(perCpu["bare"]);
        Console.WriteLine($"  median rate: room server {hub / 1e6:0.000} M/s, bare relay {bare / 1e6:0.000} M/s: {hub / bare * 100:0}% of bare (goal >= 80%)");
        Console.WriteLine($"  median per CPU-second: room server {hubCpu / 1e6:0.000} M, bare relay {bareCpu / 1e6:0.000} M: {hubCpu / bareCpu * 100:0}% of bare");
        Console.WriteLine($"  room server process allocations per relayed message: median {Median(allocs):0.000} B (goal 0; see alloc for the hub alone)");
    }

    /// <summary>A race's load: many clients at 10 Hz, delay from send to arrival and the server's CPU.</summary>
    public static void Latency(int clients, int threads, double seconds)
    {
        Console.WriteLine($"latency: {clients} clients in {clients / 4} rooms at 10 Hz, {threads} client threads, {seconds:0.#} s");
        foreach (var kind in new[] { "bare", "hub" })
        {
            var r = Run(kind, clients, threads, 10, seconds);
            Console.WriteLine($"  {kind,-4}: {r.rate:0} relayed/s; time in the server p50 {r.serverP50:0.00} ms, p99 {r.serverP99:0.00} ms; client to client p50 {r.p50:0.00} ms, p99 {r.p99:0.00} ms; server CPU {r.cpuPercent:0.0}% of one core; {r.allocPerMessage:0.000} B allocated per message; heap {r.heapBytes / 1e6:0.0} MB");
        }
        Console.WriteLine("  (time in the server: from arrival to the sends of its copies, estimated by the server per loop turn; goal p99 < 2 ms.");
        Console.WriteLine("   client to client adds the senders' and receivers' own polling, the kernel and the machine's load)");
    }

    private readonly record struct Result(double rate, double cpuPercent, double allocPerMessage, double p50, double p99, double serverP50, double serverP99, long heapBytes);

    private static Result Run(string kind, int clients, int threads, double rateHz, double seconds)
    {
        using var server = new ServerProcess(kind);
        var fleet = new ClientFleet(kind == "hub", server.port, clients);
        try
        {
            fleet.Start(threads, rateHz);
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(2, seconds / 2))); // warm: JIT, pools, socket buffers
            server.ResetDelay();
            var s0 = server.Next();
            fleet.Record(true);
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            fleet.Record(false);
            var s1 = server.Next();
            var histogram = fleet.StopAndCollect();
            var dt = (s1.timestamp - s0.timestamp) / (double)Stopwatch.Frequency;
            var relayed = s1.relayed - s0.relayed;
            return new Result(relayed / dt, (s1.cpuMs - s0.cpuMs) / (dt * 10), relayed == 0 ? 0 : (s1.allocated - s0.allocated) / (double)relayed,
                histogram.Percentile(0.5), histogram.Percentile(0.99), s1.delayP50, s1.delayP99, s1.heapBytes);
        }
        finally
        {
            fleet.Dispose();
        }
    }

    /// <summary>Bytes on the wire per client in a 4-player race: 10 Hz state, a boost a second, the room events.</summary>
    public static void Race(double seconds)
    {
        Console.WriteLine($"race: 4 clients in one room, state at 10 Hz, one remote call a second each, {seconds:0.#} s");
        using var server = new ServerProcess("hub");
        var fleet = new ClientFleet(true, server.port, 4, statistics: true);
        try
        {
            var master = fleet.clients[0];
            master.client.SetRoomOpen(false);
            master.client.RaiseEvent(0, 12345, RoomReceivers.ALL);
            foreach (var c in fleet.clients)
            {
                c.statistics.Reset();
            }
            var clock = Stopwatch.StartNew();
            var nextState = 0.0;
            var nextCall = 0.0;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                var now = clock.Elapsed.TotalSeconds;
                if (now >= nextState)
                {
                    foreach (var c in fleet.clients) c.SendState();
                    nextState += 0.1;
                }
                if (now >= nextCall)
                {
                    foreach (var c in fleet.clients) c.client.SendRemoteCall(c.token, "OnBoost", [RoomValue.From(2)]);
                    nextCall += 1.0;
                }
                foreach (var c in fleet.clients) c.Poll();
                Thread.Sleep(1);
            }
            var s = fleet.clients[1].statistics;
            var t = clock.Elapsed.TotalSeconds;
            const int udpIp = 28;
            var up = (s.BytesSent + s.PacketsSent * udpIp) / t;
            var down = (s.BytesReceived + s.PacketsReceived * udpIp) / t;
            Console.WriteLine($"  per client: {up:0} B/s up, {down:0} B/s down, {up + down:0} B/s both ways with UDP/IP headers ({s.PacketsSent / t:0} packets/s up, {s.PacketsReceived / t:0} down)");
            Console.WriteLine($"  without UDP/IP headers: {s.BytesSent / t:0} B/s up, {s.BytesReceived / t:0} B/s down");
        }
        finally
        {
            fleet.Dispose();
        }
    }

    /// <summary>Allocations of the hub and the client codec per relayed message, in one process, no sockets.</summary>
    public static void Alloc(int messages)
    {
        var (server, links) = QuietListener.FourPlayers();
        void Pump()
        {
            foreach (var (conn, client) in links) conn.Poll(client);
        }
        Pump();
        links[0].client.CreateRoom();
        Pump();
        for (var i = 1; i < 4; i++)
        {
            links[i].client.JoinRandomRoom();
            Pump();
        }
        var tokens = new int[4];
        for (var i = 0; i < 4; i++)
        {
            RoomValue[] data = [RoomValue.From("car1"), RoomValue.From(0), RoomValue.From(0), RoomValue.From(0), RoomValue.From(0), RoomValue.From(links[i].client.localActor)];
            tokens[i] = links[i].client.Instantiate("car1", Vector3.Zero, Quaternion.Identity, 0, data);
        }
        Pump();
        var state = new byte[LoadClient.stateBytes];
        RoomValue[] args = [RoomValue.From(new Vector2(1, 2)), RoomValue.From(new Vector2(3, 4))];
        void Traffic(int count)
        {
            for (var n = 0; n < count; n++)
            {
                var i = n & 3;
                if (n % 50 == 0) links[i].client.SendRemoteCall(tokens[i], "Crash", args);
                else if (n % 97 == 0) links[i].client.RaiseEvent(1, n, RoomReceivers.OTHERS);
                else links[i].client.SendState(tokens[i], state);
                if ((n & 255) == 255) Pump();
            }
            Pump();
        }
        Traffic(100_000);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var relayedBefore = server.hub.counters.messagesOut;
        Traffic(messages);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var relayed = server.hub.counters.messagesOut - relayedBefore;
        Console.WriteLine($"alloc: {messages:N0} messages sent (state, 2% remote calls, 1% room events) -> {relayed:N0} relayed and decoded by the receivers");
        Console.WriteLine($"  {allocated} bytes allocated in all: {allocated / (double)relayed:0.0000} B per relayed message (goal 0)");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }
}
