using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;

namespace Kerbline.TestSupport;

/// <summary>
/// A network namespace of a test's own, linked to this machine by a veth pair on a private /30 (10.231.x.y), so a
/// process in it reaches services on the host end's address and nowhere else: nothing leaves the machine. Its
/// traffic is cut with nftables inside the namespace and let through again; disposing removes the namespace, and
/// with it the pair and the tables, whatever state the test left them in. Needs root, iproute2 and nftables
/// (<see cref="whyNot"/> says what is missing).
/// </summary>
public sealed class NetworkNamespace : IDisposable
{
    private const string table = "kerbline_cut";
    private static int _made;
    private bool _disposed;

    private NetworkNamespace(string name, string hostEnd, int subnet)
    {
        this.name = name;
        _hostEnd = hostEnd;
        hostAddress = "10.231." + subnet.ToString(CultureInfo.InvariantCulture) + ".1";
        address = "10.231." + subnet.ToString(CultureInfo.InvariantCulture) + ".2";
    }

    private readonly string _hostEnd;

    public string name { get; }
    /// <summary>The host's end of the link: what a process in the namespace connects to.</summary>
    public string hostAddress { get; }
    /// <summary>The namespace's own end: what the host connects to for a service inside.</summary>
    public string address { get; }

    /// <summary>Null when this machine can make namespaces for a test, otherwise why not.</summary>
    public static string? whyNot
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return "network namespaces are Linux's";
            if (Environment.UserName != "root" && !IsRoot()) return "network namespaces need root (.ci/run runs as root)";
            if (Which("ip") == null) return "ip is not installed (Debian: apt-get install iproute2)";
            if (Which("nft") == null) return "nft is not installed (Debian: apt-get install nftables)";
            return null;
        }
    }

    /// <summary>The command line to put before a program so that it runs inside.</summary>
    public IReadOnlyList<string> exec => [Which("ip")!, "netns", "exec", name];

    public static NetworkNamespace Create()
    {
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(3));
        // One /30 per namespace of this process, a block per process, so parallel runs do not meet.
        var subnet = (Environment.ProcessId % 50 * 5 + Interlocked.Increment(ref _made) % 5) % 250 + 1;
        var ns = new NetworkNamespace("kerbline-" + id, "kbh" + id, subnet);
        try
        {
            var inside = "kbn" + id;
            Ip("netns", "add", ns.name);
            Ip("link", "add", ns._hostEnd, "type", "veth", "peer", "name", inside);
            Ip("link", "set", inside, "netns", ns.name);
            Ip("addr", "add", ns.hostAddress + "/30", "dev", ns._hostEnd);
            Ip("link", "set", ns._hostEnd, "up");
            ns.Inside("ip", "addr", "add", ns.address + "/30", "dev", inside);
            ns.Inside("ip", "link", "set", inside, "up");
            ns.Inside("ip", "link", "set", "lo", "up");
            return ns;
        }
        catch
        {
            ns.Dispose();
            throw;
        }
    }

    /// <summary>Drops everything in and out of the namespace (or only TCP with a peer's <paramref name="tcpPort"/>) until <see cref="Restore"/>.</summary>
    public void Cut(int? tcpPort = null)
    {
        Restore();
        Inside("nft", "add", "table", "inet", table);
        Inside("nft", "add", "chain", "inet", table, "in", "{ type filter hook input priority 0 ; policy accept ; }");
        Inside("nft", "add", "chain", "inet", table, "out", "{ type filter hook output priority 0 ; policy accept ; }");
        var (inRule, outRule) = tcpPort is { } p
            ? ($"tcp sport {p.ToString(CultureInfo.InvariantCulture)} drop", $"tcp dport {p.ToString(CultureInfo.InvariantCulture)} drop")
            : ("iifname != \"lo\" drop", "oifname != \"lo\" drop");
        Inside(["nft", "add", "rule", "inet", table, "in", .. inRule.Split(' ')]);
        Inside(["nft", "add", "rule", "inet", table, "out", .. outRule.Split(' ')]);
    }

    /// <summary>Lets the traffic through again.</summary>
    public void Restore() => Run(Which("ip")!, ["netns", "exec", name, "nft", "delete", "table", "inet", table], check: false);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The namespace takes its end of the pair (and so the pair) and its tables with it; the host end is
        // deleted too in case the namespace never got it.
        Run(Which("ip")!, ["netns", "del", name], check: false);
        Run(Which("ip")!, ["link", "del", _hostEnd], check: false);
    }

    /// <summary>Namespaces, links and tables of this kind that are still there (none once every test is done).</summary>
    public static IReadOnlyList<string> Leftovers()
    {
        var list = Run(Which("ip")!, ["netns", "list"], check: false);
        // Each line is a name, then maybe " (id: N)".
        return list.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')[0]).Where(n => n.StartsWith("kerbline-", StringComparison.Ordinal)).ToList();
    }

    private void Inside(params string[] command) => Run(Which("ip")!, ["netns", "exec", name, .. command], check: true);

    private static void Ip(params string[] args) => Run(Which("ip")!, args, check: true);

    private static string Run(string file, IEnumerable<string> args, bool check)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException(file + " did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000))
        {
            p.Kill();
            throw new TimeoutException($"{file} {string.Join(' ', info.ArgumentList)} did not end within 10 s");
        }
        if (check && p.ExitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(' ', info.ArgumentList)} failed ({p.ExitCode}): {errors.Result.Trim()}");
        return output.Result;
    }

    private static bool IsRoot()
    {
        try
        {
            return File.ReadAllLines("/proc/self/status").Any(l => l.StartsWith("Uid:", StringComparison.Ordinal) && l.Split('\t', StringSplitOptions.RemoveEmptyEntries)[1] == "0");
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Concat(["/usr/sbin", "/sbin"]))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
