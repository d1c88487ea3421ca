using System.Diagnostics;
using System.Globalization;
using Kerbline.Rooms.Net;

namespace Kerbline.RoomBench;

/// <summary>
/// The server side of a measurement, in a process of its own so its CPU time is its own: the room server
/// (the same host the server process runs) or the bare relay. It prints its figures four times a second and
/// ends when its standard input closes.
/// </summary>
internal static class ServerChild
{
    private static int PoolSize() => int.TryParse(Environment.GetEnvironmentVariable("KERBLINE_BENCH_POOL"), out var n) ? n : new RoomServerOptions().packetPoolSize;

    private static int PerTurn() => int.TryParse(Environment.GetEnvironmentVariable("KERBLINE_BENCH_PER_TURN"), out var n) ? n : new RoomServerOptions().maxPacketsPerTurn;

    private static int Spin() => int.TryParse(Environment.GetEnvironmentVariable("KERBLINE_BENCH_SPIN_US"), out var n) ? n : new RoomServerOptions().idleSpinMicroseconds;

    public static int Run(string kind, int port)
    {
        using var trace = Environment.GetEnvironmentVariable("KERBLINE_BENCH_ALLOC_TRACE") == "1" ? new AllocationTrace() : null;
        Func<long> relayed;
        Action stop;
        Kerbline.Rooms.Net.RelayDelay delay;
        int boundPort;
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
            var bare = new BareRelayServer(PoolSize(), PerTurn());
            if (!bare.Start(port)) return 2;
            var stopping = false;
            var thread = new Thread(() =>
            {
                // The room server's loop, idle policy included.
                var spin = Spin() * Stopwatch.Frequency / 1_000_000;
                var last = Stopwatch.GetTimestamp();
                var active = last;
                using var wake = new ManualResetEventSlim(false);
                while (!Volatile.Read(ref stopping))
                {
                    var now = Stopwatch.GetTimestamp();
                    var handled = bare.Turn((float)((now - last) * 1000.0 / Stopwatch.Frequency));
                    last = now;
                    if (handled > 0) active = now;
                    else if (now - active < spin) Thread.Yield();
                    else wake.Wait(1);
                }
                bare.Stop();
            }) { IsBackground = true, Name = "bare relay" };
            thread.Start();
            relayed = () => Volatile.Read(ref bare.relayed);
            delay = bare.relayDelay;
            stop = () =>
            {
                Volatile.Write(ref stopping, true);
                thread.Join(2000);
            };
            boundPort = bare.port;
        }
        Console.Out.WriteLine($"READY {boundPort}");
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
}
