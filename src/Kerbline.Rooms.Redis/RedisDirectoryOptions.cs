using System.Globalization;
using StackExchange.Redis;

namespace Kerbline.Rooms.Redis;

/// <summary>How a node takes part in a fleet's shared room directory.</summary>
public sealed class RedisDirectoryOptions
{
    private const string plain = "redis://";
    private const string sentinel = "redis-sentinel://";

    /// <summary>Every key of the fleet starts with this, so several fleets can share one Redis.</summary>
    public string prefix = "kerbline:";
    /// <summary>This node's name in the fleet; a fresh one when empty.</summary>
    public string nodeId = "";
    public TimeSpan heartbeat = TimeSpan.FromSeconds(1);
    /// <summary>A node (and its rooms) that has not beaten for this long is gone from the directory.</summary>
    public TimeSpan expiry = TimeSpan.FromSeconds(3);
    /// <summary>How long a hand-over ticket holds its seat.</summary>
    public TimeSpan ticketLifetime = TimeSpan.FromSeconds(10);
    /// <summary>How long the code of a room that ended still says "gone" rather than "wrong", and is given to nobody.</summary>
    public TimeSpan codeMemory = TimeSpan.FromMinutes(10);
    /// <summary>Read the whole fleet with every heartbeat into <see cref="RedisRoomDirectory.view"/> (for a status page).</summary>
    public bool readFleet;
    /// <summary>
    /// Logs when Redis stops and starts answering. A process whose shards are nodes of their own over one
    /// connection says it for the first only: the connection, and so the news, is the same for all.
    /// </summary>
    public bool logReachability = true;

    /// <summary>
    /// The directory as the command line gives it, in the client's own form: "redis://HOST:PORT" (one Redis),
    /// "redis-sentinel://HOST:PORT[,HOST:PORT…]/SERVICE" (the Sentinels that know the service's primary), or the
    /// client's connection string for Sentinels as it is ("HOST:PORT,…,serviceName=SERVICE").
    /// </summary>
    public static bool TryParseUrl(string url, out string configuration)
    {
        configuration = "";
        if (url.StartsWith(plain, StringComparison.OrdinalIgnoreCase))
        {
            var rest = url[plain.Length..].TrimEnd('/');
            if (!IsHostAndPort(rest)) return false;
            configuration = rest;
            return true;
        }
        if (url.StartsWith(sentinel, StringComparison.OrdinalIgnoreCase))
        {
            var rest = url[sentinel.Length..].TrimEnd('/');
            var slash = rest.IndexOf('/', StringComparison.Ordinal);
            if (slash <= 0) return false;
            var service = rest[(slash + 1)..];
            var hosts = rest[..slash].Split(',');
            if (service.Length == 0 || service.IndexOfAny(['/', ',', '=', '@', ' ']) >= 0 || !hosts.All(IsHostAndPort)) return false;
            configuration = string.Join(',', hosts) + ",serviceName=" + service;
            return true;
        }
        if (!url.Contains("serviceName=", StringComparison.OrdinalIgnoreCase)) return false;
        try
        {
            var parsed = ConfigurationOptions.Parse(url);
            if (string.IsNullOrEmpty(parsed.ServiceName) || parsed.EndPoints.Count == 0) return false;
        }
        catch (ArgumentException)
        {
            return false;
        }
        configuration = url;
        return true;
    }

    private static bool IsHostAndPort(string hostPort)
    {
        var colon = hostPort.LastIndexOf(':');
        return colon > 0 && !hostPort.Contains('@', StringComparison.Ordinal)
            && int.TryParse(hostPort.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and < 65536;
    }
}
