using System.Diagnostics;
using System.Globalization;
using System.Net;
using StackExchange.Redis;

namespace Kerbline.TestSupport;

/// <summary>
/// A Redis for a fleet with no single point of failure, all on loopback: a primary, a replica and three Sentinels
/// (quorum two) of the caller's own, each stopped by its process id. The caller kills the primary; the Sentinels
/// promote the replica; <see cref="AddReplica"/> gives the new primary a replica for the next failover.
/// </summary>
public sealed class SentinelGroup : IDisposable
{
    public const string service = "kerbline";

    private readonly List<RedisProcess> _servers = new();
    private readonly List<SentinelProcess> _sentinels = new();
    private ConnectionMultiplexer? _ask;

    private SentinelGroup(int downAfterMilliseconds) => this.downAfterMilliseconds = downAfterMilliseconds;

    /// <summary>Why the machine cannot run one (a package missing), or null.</summary>
    public static string? unavailable =>
        RedisProcess.executable == null ? "redis-server is not installed (Debian: apt-get install redis-server)"
        : SentinelProcess.executable == null ? "redis-sentinel is not installed (Debian: apt-get install redis-sentinel)"
        : null;

    public int downAfterMilliseconds { get; }
    public IReadOnlyList<SentinelProcess> sentinels => _sentinels;

    /// <summary>The directory as a room server's --directory takes it.</summary>
    public string url => "redis-sentinel://" + string.Join(',', _sentinels.Select(s => "127.0.0.1:" + s.port.ToString(CultureInfo.InvariantCulture))) + "/" + service;

    /// <summary>Starts all five and returns once every Sentinel knows the replica and the other two.</summary>
    public static SentinelGroup Start(int downAfterMilliseconds = 1000)
    {
        if (unavailable is { } why) throw new InvalidOperationException(why);
        var group = new SentinelGroup(downAfterMilliseconds);
        try
        {
            var primary = RedisProcess.Start();
            group._servers.Add(primary);
            group._servers.Add(RedisProcess.Start(LoopbackPorts.FreeTcp(), "--replicaof", "127.0.0.1", primary.port.ToString(CultureInfo.InvariantCulture)));
            for (var i = 0; i < 3; i++) group._sentinels.Add(SentinelProcess.Start(service, primary.port, 2, downAfterMilliseconds));
            group._ask = ConnectionMultiplexer.SentinelConnect(string.Join(',', group._sentinels.Select(s => "127.0.0.1:" + s.port.ToString(CultureInfo.InvariantCulture))) + ",abortConnect=false,connectTimeout=1000,syncTimeout=1000");
            group.WaitUntil(() => group.Ready(), TimeSpan.FromSeconds(30), "the Sentinels did not learn of the replica and of each other");
            return group;
        }
        catch
        {
            group.Dispose();
            throw;
        }
    }

    /// <summary>The primary's port as the Sentinels say it; 0 when none answers.</summary>
    public int PrimaryPort()
    {
        foreach (var s in _sentinels)
        {
            try
            {
                if (Ask(s).SentinelGetMasterAddressByName(service) is IPEndPoint at) return at.Port;
            }
            catch (RedisException)
            {
                // Ask the next one.
            }
        }
        return 0;
    }

    /// <summary>The redis-server that is primary now.</summary>
    public RedisProcess primary
    {
        get
        {
            var port = PrimaryPort();
            return _servers.First(s => s.port == port && !s.hasExited);
        }
    }

    /// <summary>The live replicas' ports.</summary>
    public IReadOnlyList<int> replicaPorts
    {
        get
        {
            var primaryPort = PrimaryPort();
            return [.. _servers.Where(s => !s.hasExited && s.port != primaryPort).Select(s => s.port)];
        }
    }

    /// <summary>SIGKILLs the primary and returns its port.</summary>
    public int KillPrimary()
    {
        var p = primary;
        p.Kill();
        return p.port;
    }

    /// <summary>The primary's port as each Sentinel says it, 0 for one that does not answer.</summary>
    public int[] PrimaryPorts() => [.. _sentinels.Select(s =>
    {
        try
        {
            return Ask(s).SentinelGetMasterAddressByName(service) is IPEndPoint at ? at.Port : 0;
        }
        catch (RedisException)
        {
            return 0;
        }
    })];

    /// <summary>Whether a live redis-server of this group listens on the port.</summary>
    public bool IsLive(int port) => _servers.Any(s => s.port == port && !s.hasExited);

    /// <summary>Waits until every Sentinel names a live primary other than <paramref name="oldPort"/>; that port, or 0.</summary>
    public int WaitForPromotion(int oldPort, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within)
        {
            var ports = PrimaryPorts().Distinct().ToList();
            if (ports.Count == 1 && ports[0] != oldPort && IsLive(ports[0])) return ports[0];
            Thread.Sleep(10);
        }
        return 0;
    }

    /// <summary>A new redis-server replicating the primary, returned once every Sentinel counts it as a healthy replica.</summary>
    public RedisProcess AddReplica()
    {
        var replica = RedisProcess.Start(LoopbackPorts.FreeTcp(), "--replicaof", "127.0.0.1", PrimaryPort().ToString(CultureInfo.InvariantCulture));
        _servers.Add(replica);
        WaitUntil(() => Ready(), TimeSpan.FromSeconds(30), "the Sentinels did not take the new replica on");
        return replica;
    }

    public void Dispose()
    {
        _ask?.Dispose();
        foreach (var s in _sentinels) s.Dispose();
        foreach (var s in _servers) s.Dispose();
    }

    private IServer Ask(SentinelProcess s) => _ask!.GetServer("127.0.0.1", s.port);

    // Every Sentinel sees the two others and a live replica whose link to the primary is up.
    private bool Ready()
    {
        foreach (var s in _sentinels)
        {
            try
            {
                var server = Ask(s);
                if (server.SentinelSentinels(service).Length < 2) return false;
                var healthy = server.SentinelReplicas(service).Count(r =>
                    r.Any(kv => kv.Key == "flags" && kv.Value == "slave") && r.Any(kv => kv.Key == "master-link-status" && kv.Value == "ok"));
                if (healthy == 0) return false;
            }
            catch (RedisException)
            {
                return false;
            }
        }
        return true;
    }

    private void WaitUntil(Func<bool> done, TimeSpan within, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > within) throw new TimeoutException(failure + $" within {within.TotalSeconds:0} s");
            Thread.Sleep(100);
        }
    }
}
