using System.Diagnostics;
using System.Net;
using Kerbline.Rooms.Net;

namespace Kerbline.Rooms.Tests;

public class ServerProcessTests
{
    [Fact]
    public void The_server_process_relays_a_room_event_between_two_clients_and_stops_telling_them()
    {
        using var server = RoomServerProcess.Start();
        var port = server.port;
        try
        {
            using var probe = new RoomProbe(new IPEndPoint(IPAddress.Loopback, port));
            Assert.True(probe.Send());
            Assert.True(Until(() => probe.Poll()), "the server answers the reachability probe");

            var a = new NetPlayer(port);
            var b = new NetPlayer(port);
            Assert.True(Until(() => a.Step() && b.Step() && a.client.isReady && b.client.isReady), "both clients are welcomed");
            a.client.CreateRoom();
            Assert.True(Until(() => a.Step() && a.client.inRoom));
            b.client.JoinRandomRoom();
            Assert.True(Until(() => a.Step() && b.Step() && b.client.inRoom && a.client.players.Count == 2));
            b.client.RaiseEvent(0, 1234, RoomReceivers.ALL);
            Assert.True(Until(() => a.Step() && b.Step() && a.events.Count == 1 && b.events.Count == 1));
            Assert.Equal((2, (byte)0, (int?)1234), a.events[0]);

            server.Stop();
            Assert.True(Until(() => a.Step() && a.link.state == RoomLinkState.DISCONNECTED), "the client hears the server stop");
            Assert.Equal(FarewellCode.SERVER_STOPPING, a.link.lastFarewell);
            Assert.True(server.WaitForExit(5000));
            Assert.Equal(0, server.exitCode);
        }
        finally
        {
            server.Kill();
        }
    }

    private sealed class NetPlayer : RoomClientListener
    {
        public readonly LiteNetRoomLink link = new();
        public readonly RoomClient client;
        public readonly List<(int, byte, int?)> events = new();

        public NetPlayer(int port)
        {
            client = new RoomClient(link, this);
            Assert.True(link.Connect("127.0.0.1", port, RoomHello.Create(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId)));
        }

        public bool Step()
        {
            link.Poll(client);
            return true;
        }

        public override void OnRoomEvent(int senderActor, byte code, int? content) => events.Add((senderActor, code, content));
    }

    internal static bool Until(Func<bool> condition, int timeoutMs = 5000)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return false;
    }
}
