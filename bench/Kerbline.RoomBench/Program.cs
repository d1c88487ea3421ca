using System.Globalization;
using Kerbline.RoomBench;

// Room server measurements on loopback; see bench/README.md.
var mode = args.Length > 0 ? args[0] : "all";
double Option(string name, double fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? double.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
}
var seconds = Option("--seconds", 5);
switch (mode)
{
    case "serve":
        return ServerChild.Run(args[1], (int)Option("--port", 0), (int)Option("--threads", 1), Array.IndexOf(args, "--idle") is var k and >= 0 && k + 1 < args.Length ? args[k + 1] : "hub");
    case "relay":
        Scenarios.Relay((int)Option("--clients", 64), (int)Option("--threads", 4), Option("--slice", 1), (int)Option("--rounds", 10));
        break;
    case "latency":
        Scenarios.Latency((int)Option("--clients", 1000), (int)Option("--threads", 8), seconds);
        break;
    case "race":
        Scenarios.Race(seconds);
        break;
    case "alloc":
        Scenarios.Alloc((int)Option("--messages", 1_000_000));
        break;
    case "snapshot":
        SnapshotSize.Run();
        break;
    case "all":
        Scenarios.Alloc(1_000_000);
        SnapshotSize.Run();
        Scenarios.Race(seconds);
        Scenarios.Relay(64, 4, 1, 10);
        Scenarios.Latency(1000, 8, seconds);
        break;
    default:
        Console.Error.WriteLine("modes: all | relay | latency | race | alloc | snapshot  [--seconds S] [--slice S] [--clients N] [--threads T] [--rounds R] [--messages M]");
        return 1;
}
return 0;
