using System.Diagnostics;
using System.Globalization;
using Kerbline.Rooms.Net;

namespace Kerbline.RoomBench;

/// <summary>
/// The server side of a measurement, in a process of its own so its CPU time is its own: the room server
/// (the same host the server process runs) or the bare relay, on one thread or several (each its own manager,
/// thread and port, rooms whole within one). It prints its figures four times a second and ends when its standard
/// input closes.
/// </summary>
internal static class ServerChild
{
    private static int PoolSize() => int.TryParse(Environment.GetEnvironmentVariable("KERBLINE_BENCH_POOL"), out var n) ? n : new RoomServerOptions().packetPoolSize;

    private static int PerTurn() => int.TryParse(Environment.GetEnvironmentVariable("KERBLINE_BENCH_PER_TURN"), out var n) ? n : new RoomServerOptions().maxPacketsPerTurn;

    private static int Spin() => int.TryParse(Environment.GetEnvironmentVariable("KERBLINE_BENCH_SPIN_US"), out var n) ? n : new RoomServerOptions().idleSpinMicroseconds;

    /// <param name="threads">Bare relay only: this many relays, each on its own thread and port (the first at <paramref name="port"/> when it is not 0).</param>
    /// <param name="idle">Bare relay only: "hub" rests as the room server's loop rests; "wait" waits on its socket.</param>
    public static int Run(string kind, int port, int threads = 1, string idle = "hub")
    {
        using var trace = Environment.GetEnvironmentVariable("KERBLINE_BENCH_ALLOC_TRACE") == "1" ? new AllocationTrace() : null;
        Func<long> relayed;
        Action stop;
        Kerbline.Rooms.Net.RelayDelay delay;
        int boundPort;
        var extraPorts = "";
        if (kind == "hub")
        {
            var host = new RoomServerHost(new RoomServerOptions { port = port, maxClients = 8192, maxRooms = 4096, maxMessagesPerSecond = Environment.GetEnvironmentVariable("KERBLINE_BENCH_NO_ALLOWANCE") == "1" ? 0 : 1_000_000_000, maxConnectionsPerAddress = 0, maxReservationsPerAddress = 0, maxJoinsPerSecond = 0, packetPoolSize = PoolSize(), maxPacketsPerTurn = PerTurn(), idleSpinMicroseconds = Spin(), threading = Environment.GetEnvironmentVariable("KERBLINE_BENCH_THREADING") ?? "manual" });
            if (!host.Start()) return 2;
            relayed = () => Volatile.Read(ref host.counters.messagesOut);
            delay = host.relayDelay;
            stop = () => host.Dispose();
            boundPort = host.port;
        }
        else
        {
            var relays = new BareRelayServer[Math.Max(1, threads)];
            var ports = new List<int>();
            for (var t = 0; t < relays.Length; t++)
            {
                relays[t] = new BareRelayServer(PoolSize(), PerTurn());
                if (!relays[t].Start(port == 0 ? 0 : port + t)) return 2;
                ports.Add(relays[t].port);
            }
            var stopping = false;
            var loops = relays.Select((bare, t) => new Thread(() => BareLoop(bare, idle, () => Volatile.Read(ref stopping))) { IsBackground = true, Name = "bare relay " + t }).ToArray();
            foreach (var loop in loops) loop.Start();
            relayed = () =>
            {
                long sum = 0;
                foreach (var r in relays) sum += Volatile.Read(ref r.relayed);
                return sum;
            };
            // The first relay's estimate stands for all: each loop writes its own.
            delay = relays[0].relayDelay;
            stop = () =>
            {
                Volatile.Write(ref stopping, true);
                foreach (var loop in loops) loop.Join(2000);
            };
            boundPort = ports[0];
            extraPorts = string.Join("", ports.Skip(1).Select(p => " " + p.ToString(CultureInfo.InvariantCulture)));
        }
        Console.Out.WriteLine($"READY {boundPort}{extraPorts}");
        Console.Out.Flush();
        var reader = new Thread(() =>
        {
            while (Console.In.ReadLine() is { } command)
            {
                if (command == "RESET") delay.Reset();
            }
            stop();
            Environment.Exit(0);
        }) { IsBackground = true };
        reader.Start();
        while (true)
        {
            // Environment.CpuUsage reads the counters without the garbage Process.Refresh leaves behind,
            // which would otherwise show up as the server's own allocations.
            var line = string.Create(CultureInfo.InvariantCulture,
                $"STAT {Stopwatch.GetTimestamp()} {relayed()} {Environment.CpuUsage.TotalTime.TotalMilliseconds:0.0} {GC.GetTotalAllocatedBytes(false)} {delay.Percentile(0.5):0.000} {delay.Percentile(0.99):0.000} {GC.GetTotalMemory(false)}");
            Console.Out.WriteLine(line);
            Console.Out.Flush();
            Thread.Sleep(250);
        }
    }

    private static void BareLoop(BareRelayServer bare, string idle, Func<bool> stopping)
    {
        var spin = Spin() * Stopwatch.Frequency / 1_000_000;
        var last = Stopwatch.GetTimestamp();
        var active = last;
        using var wake = new ManualResetEventSlim(false);
        var socket = idle == "wait" ? bare.socket : null;
        while (!stopping())
        {
            var now = Stopwatch.GetTimestamp();
            var handled = bare.Turn((float)((now - last) * 1000.0 / Stopwatch.Frequency));
            last = now;
            if (handled > 0) active = now;
            else if (socket != null)
            {
                // Its best idle: sleep until a datagram arrives, waking at least every millisecond for
                // LiteNetLib's own timers (acks, resends, pings).
                try
                {
                    socket.Poll(1000, System.Net.Sockets.SelectMode.SelectRead);
                }
                catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException)
                {
                    wake.Wait(1);
                }
            }
            // The room server's loop, idle policy included.
            else if (now - active < spin) Thread.Yield();
            else wake.Wait(1);
        }
        bare.Stop();
    }
}
