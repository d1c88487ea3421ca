using System.Net;
using System.Net.Sockets;
using Kerbline.Rooms.Net;

namespace Kerbline.Multiplayer;

/// <summary>A real probe of a room server: one unconnected datagram to it, answered by the server's echo.</summary>
public sealed class RoomServerPing : IPingRequest
{
    private readonly RoomProbe? _probe;
    private bool _closed;

    public RoomServerPing(ServerAddress target)
    {
        var address = Resolve(target.host);
        if (address == null) return;
        _probe = new RoomProbe(new IPEndPoint(address, target.port));
        if (!_probe.Send()) Close();
    }

    /// <summary>
    /// A probe of "HOST:PORT" from the game thread, through the one socket the run keeps open for that server;
    /// a text that is no address never answers.
    /// </summary>
    public static IPingRequest To(string target) => RoomServerProber.Probe(target);

    public bool answered => !_closed && _probe != null && _probe.Poll();

    public void Dispose() => Close();

    private void Close()
    {
        if (_closed) return;
        _closed = true;
        _probe?.Dispose();
    }

    internal static IPAddress? Resolve(string host)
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
}
