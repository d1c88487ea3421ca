using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Kerbline.Multiplayer;

/// <summary>Where the room server is: a host name or address and a UDP port, written "HOST:PORT" ("[::1]:PORT" for IPv6).</summary>
public readonly record struct ServerAddress(string host, int port)
{
    public const int defaultPort = 7755;
    public static ServerAddress localDefault => new("127.0.0.1", defaultPort);

    /// <summary>On this machine: the only place the game starts a server of its own.</summary>
    public bool isLoopback => host is "localhost" || (IPAddress.TryParse(host, out var a) && IPAddress.IsLoopback(a));

    public static bool TryParse(string? text, out ServerAddress address)
    {
        address = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        string host;
        string portText;
        if (text.StartsWith('['))
        {
            var close = text.IndexOf(']');
            if (close < 0 || close + 1 >= text.Length || text[close + 1] != ':') return false;
            host = text[1..close];
            portText = text[(close + 2)..];
        }
        else
        {
            var colon = text.LastIndexOf(':');
            if (colon <= 0 || text.IndexOf(':') != colon) return false;
            host = text[..colon];
            portText = text[(colon + 1)..];
        }
        if (host.Length == 0 || !int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
            return false;
        address = new ServerAddress(host, port);
        return true;
    }

    /// <summary>The host's IPv4 address, looked up now; null while it does not resolve.</summary>
    public IPAddress? Resolve()
    {
        if (host == "localhost") return IPAddress.Loopback;
        if (IPAddress.TryParse(host, out var ip)) return ip;
        try
        {
            return Array.Find(Dns.GetHostAddresses(host), a => a.AddressFamily == AddressFamily.InterNetwork);
        }
        catch (SocketException)
        {
            return null;
        }
    }

    public override string ToString() => host.Contains(':') ? $"[{host}]:{port}" : $"{host}:{port}";
}
