using System.Globalization;
using System.Net;
using Kerbline.LoadTest;

// The room service under load, on loopback only; see bench/README.md. Every run is bounded and stops by itself.
var mode = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "run";
string? Text(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
double Option(string name, double fallback) => Text(name) is { } t ? double.Parse(t, CultureInfo.InvariantCulture) : fallback;

var seconds = Math.Clamp(Option("--seconds", 10), 1, 300);
var threads = (int)Math.Clamp(Option("--threads", 8), 1, 64);
var rate = Math.Clamp(Option("--rate", 10), 1, 100);
switch (mode)
{
    case "run":
    {
        var port = 0;
        var pid = 0;
        if (Text("--server") is { } server)
        {
            // Someone else's server: only one on this machine, and its process id for CPU and memory.
            if (!IPEndPoint.TryParse(server, out var at) || !IPAddress.IsLoopback(at.Address) || Text("--pid") == null)
            {
                Console.Error.WriteLine("--server takes a loopback HOST:PORT (127.0.0.1:7755) and needs --pid PID of that server");
                return 1;
            }
            port = at.Port;
            pid = (int)Option("--pid", 0);
        }
        if (args.Contains("--fleet"))
        {
            // Two nodes over one Redis: the load clients take the seats the directory hands over to the other node.
            using var redis = Kerbline.TestSupport.RedisProcess.Start();
            using var a = ServerNode.Start("--directory", redis.url, "--node-id", "load-a");
            using var b = ServerNode.Start("--directory", redis.url, "--node-id", "load-b");
            Console.WriteLine($"fleet: nodes on ports {a.port} and {b.port} over redis-server on 127.0.0.1:{redis.port}; every other room made on b, every join asked at a; CPU and memory are node a's");
            foreach (var part in (Text("--clients") ?? "1000").Split(','))
            {
                var clients = Math.Clamp(int.Parse(part, CultureInfo.InvariantCulture) / 4 * 4, 4, 16_000);
                LoadRun.Print(LoadRun.Measure(true, i => i % 4 == 0 && i / 4 % 2 == 1 ? b.port : a.port, a.pid, clients, threads, rate, seconds, Math.Clamp(Option("--read-ms", 1), 0, 20)));
            }
            break;
        }
        foreach (var part in (Text("--clients") ?? "1000").Split(','))
        {
            var clients = Math.Clamp(int.Parse(part, CultureInfo.InvariantCulture) / 4 * 4, 4, 16_000);
            LoadRun.Print(LoadRun.Run(clients, threads, rate, seconds, Math.Clamp(Option("--read-ms", 1), 0, 20), args.Contains("--inner"), port, pid));
        }
        break;
    }
    case "serve":
        // The server child of --inner: the relay benchmark's, the room server's own loop inside.
        return Kerbline.RoomBench.ServerChild.Run(args[1], (int)Option("--port", 0), (int)Option("--threads", 1), Array.IndexOf(args, "--idle") is var k and >= 0 && k + 1 < args.Length ? args[k + 1] : "hub");
    case "fleet":
        FleetRun.Run((int)Math.Clamp(Option("--clients", 400), 8, 4000), (int)Math.Clamp(Option("--trials", 50), 1, 1000));
        break;
    case "failover":
        FailoverRun.Run((int)Math.Clamp(Option("--trials", 10), 1, 100), (int)Math.Clamp(Option("--down-after", 1000), 100, 60_000));
        break;
    case "memory":
        MemoryRun.Run(seconds);
        break;
    case "scale":
    {
        int[] List(string name, string fallback) => (Text(name) ?? fallback).Split(',', StringSplitOptions.RemoveEmptyEntries).Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        var perCore = Text("--clients-per-core") != null ? List("--clients-per-core", "") : [];
        return ScaleRun.Run(new ScaleRun.Options(List("--server-cores", "1,2,4").Select(n => Math.Clamp(n, 1, 64)).ToArray(), List("--clients", "2000,4000,8000"), perCore,
            Math.Clamp(Option("--seconds", 6), 1, 300), (int)Math.Clamp(Option("--rounds", 1), 1, 20), Text("--client-cores"),
            (int)Math.Clamp(Option("--per-thread", 500), 1, 16_000), Math.Clamp(Option("--read-ms", 20), 0, 100), Text("--bare-idle") == "hub" ? "hub" : "wait"));
    }
    default:
        Console.Error.WriteLine("modes: run [--clients N[,N...]] [--seconds S] [--threads T] [--rate HZ] [--read-ms MS] [--inner] [--server 127.0.0.1:PORT --pid PID] [--fleet] | memory [--seconds S] | scale [--server-cores 1,2,4] [--clients N,N… | --clients-per-core N,N…] [--seconds S] [--rounds R] [--client-cores LIST] [--per-thread N] [--read-ms MS] [--bare-idle wait|hub] | fleet [--clients N] [--trials T] | failover [--trials T] [--down-after MS]");
        return 1;
}
return 0;
