namespace Kerbline.Rooms.Redis;

/// <summary>How a node takes part in a fleet's shared room directory.</summary>
public sealed class RedisDirectoryOptions
{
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

    /// <summary>"redis://HOST:PORT" as the command line gives it, in the client's own form ("HOST:PORT").</summary>
    public static bool TryParseUrl(string url, out string configuration)
    {
        configuration = "";
        if (!url.StartsWith("redis://", StringComparison.OrdinalIgnoreCase)) return false;
        var rest = url["redis://".Length..].TrimEnd('/');
        if (rest.Length == 0 || rest.Contains('@', StringComparison.Ordinal)) return false;
        configuration = rest;
        return true;
    }
}
