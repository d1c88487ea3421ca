using System.Net;
using System.Net.Sockets;

namespace Kerbline.TestSupport;

/// <summary>Ports free on the loopback address a moment ago, for a service a test starts itself.</summary>
public static class LoopbackPorts
{
    public static int FreeUdp()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    public static int FreeTcp()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
