using System.Diagnostics;
using Kerbline.Rooms.Net;

namespace Kerbline.Rooms.Tests;

/// <summary>The hub behind real sockets, in this process, on a free loopback port.</summary>
public class UdpTransportTests
{
    [Theory]
    [InlineData(RoomProtocol.defaultGameVersion, "other", FarewellCode.REFUSED, "another application's server")]
    [InlineData("2", RoomProtocol.defaultAppId, FarewellCode.REFUSED, "the game versions differ")]
    public void A_refused_hello_comes_back_with_its_reason(string gameVersion, string appId, FarewellCode code, string reason)
    {
        using var host = new RoomServerHost(new RoomServerOptions { port = 0 });
        Assert.True(host.Start());
        var listener = new Recorder();
        using var link = new LiteNetRoomLink();
        var client = new RoomClient(link, listener);
        Assert.True(link.Connect("127.0.0.1", host.port, RoomHello.Create(gameVersion, appId)));
        Assert.True(Until(() => { link.Poll(client); return link.state == RoomLinkState.DISCONNECTED; }));
        Assert.Equal(code, link.lastFarewell);
        Assert.Equal(reason, link.lastReason);
        Assert.False(client.isReady);
    }

    [Fact]
    public void A_connected_clients_datagrams_are_known_as_its_own_not_a_strangers()
    {
        using var host = new RoomServerHost(new RoomServerOptions { port = 0 });
        Assert.True(host.Start());
        var (a, aClient, _) = Join(host.port);
        // The network library hands its layers a connected client's endpoint as the client's peer object.
        LiteNetLib.NetPeer? peer = null;
        Assert.True(Until(() => { a.Poll(aClient); peer = host.server.Peer(0); return peer != null; }));
        Assert.True(host.server.IsPeer(peer!));
        Assert.True(host.server.IsPeer(new System.Net.IPEndPoint(peer!.Address, peer.Port)));
        Assert.False(host.server.IsPeer(new System.Net.IPEndPoint(peer.Address, peer.Port == 1 ? 2 : peer.Port - 1)));
        a.Dispose();
    }

    [Fact]
    public void A_forged_datagram_disconnects_its_sender_with_the_reason_and_the_others_stay()
    {
        using var host = new RoomServerHost(new RoomServerOptions { port = 0 });
        Assert.True(host.Start());
        var (a, aClient, aHeard) = Join(host.port);
        var (b, bClient, bHeard) = Join(host.port);
        aClient.CreateRoom();
        Assert.True(Until(() => { a.Poll(aClient); return aClient.inRoom; }));
        bClient.JoinRandomRoom();
        Assert.True(Until(() => { a.Poll(aClient); b.Poll(bClient); return bClient.inRoom && aClient.players.Count == 2; }));

        b.Send([(byte)RoomRequest.REMOTE_CALL, 1, 0, 0, 0, 4, (byte)'B', (byte)'o', (byte)'o', (byte)'m', 0], RoomChannel.RELIABLE);
        Assert.True(Until(() => { a.Poll(aClient); b.Poll(bClient); return b.state == RoomLinkState.DISCONNECTED && aClient.players.Count == 1; }));
        Assert.Equal(FarewellCode.VIOLATION, b.lastFarewell);
        Assert.Equal("a remote call of a method that is not registered", b.lastReason);
        Assert.Equal(1, Volatile.Read(ref host.counters.rejects));
        Assert.Equal(RoomLinkState.CONNECTED, a.state);
        Assert.True(aClient.isMaster);
        a.Dispose();
        b.Dispose();
    }

    [Fact]
    public void Over_a_link_that_loses_a_fifth_of_its_datagrams_every_room_event_arrives_once_and_in_order()
    {
        using var host = new RoomServerHost(new RoomServerOptions { port = 0 });
        Assert.True(host.Start());
        var lossy = new LossyPacketLayer(0.2, seed: 5);
        var (a, aClient, _) = Join(host.port);
        var (b, bClient, bHeard) = Join(host.port, lossy);
        aClient.CreateRoom();
        Assert.True(Until(() => { a.Poll(aClient); return aClient.inRoom; }));
        bClient.JoinRandomRoom();
        Assert.True(Until(() => { a.Poll(aClient); b.Poll(bClient); return bClient.inRoom && aClient.players.Count == 2; }, 15000));
        for (var i = 0; i < 200; i++)
        {
            // One event a poll, so they spread over many datagrams for the losses to hit.
            aClient.RaiseEvent(1, i, RoomReceivers.OTHERS);
            a.Poll(aClient);
            b.Poll(bClient);
            Thread.Sleep(1);
        }
        Assert.True(Until(() => { a.Poll(aClient); b.Poll(bClient); return bHeard.events.Count == 200; }, 15000));
        Assert.Equal(Enumerable.Range(0, 200), bHeard.events);
        Assert.True(lossy.dropped > 10, $"dropped {lossy.dropped} of {lossy.seen}");
        a.Dispose();
        b.Dispose();
    }

    [Fact]
    public void A_link_gone_silent_or_closed_without_leaving_keeps_its_seat_for_a_new_link_and_a_goodbye_leaves_at_once()
    {
        // Above LiteNetLib's ping interval of a second, so only the silent link times out.
        using var host = new RoomServerHost(new RoomServerOptions { port = 0, disconnectTimeoutMs = 2500 });
        Assert.True(host.Start());
        var (a, aClient, aHeard) = Join(host.port);
        var (b, bClient, _) = Join(host.port);
        aClient.CreateRoom();
        Assert.True(Until(() => { a.Poll(aClient); return aClient.inRoom; }));
        bClient.JoinRandomRoom();
        Assert.True(Until(() => { a.Poll(aClient); b.Poll(bClient); return bClient.inRoom && aClient.players.Count == 2; }));
        var claim = bClient.claim!;

        // No goodbye at all: the server hears of it only through its timeout.
        b.manager.Stop(false);
        Assert.True(Until(() => { a.Poll(aClient); return aHeard.log.Contains("away 2"); }, 10000));
        var (c, cClient, _) = Join(host.port);
        cClient.Resume(claim);
        Assert.True(Until(() => { a.Poll(aClient); c.Poll(cClient); return cClient.inRoom && aHeard.log.Contains("back 2"); }));
        Assert.Equal(2, cClient.localActor);
        Assert.DoesNotContain("left 2", aHeard.log);

        // A goodbye that keeps the seat (a game closing that means to come back) is a lost link too.
        var again = cClient.claim!;
        c.Disconnect(leave: false);
        Assert.True(Until(() => { a.Poll(aClient); return aHeard.log.Count(l => l == "away 2") == 2; }));
        var (d, dClient, _) = Join(host.port);
        dClient.Resume(again);
        Assert.True(Until(() => { a.Poll(aClient); d.Poll(dClient); return dClient.inRoom; }));

        d.Dispose();
        Assert.True(Until(() => { a.Poll(aClient); return aHeard.log.Contains("left 2"); }));
        a.Dispose();
        c.Dispose();
    }

    [Fact]
    public void A_version_1_hello_is_refused_with_the_update_farewell()
    {
        using var host = new RoomServerHost(new RoomServerOptions { port = 0 });
        Assert.True(host.Start());
        using var link = new LiteNetRoomLink();
        var client = new RoomClient(link, new Recorder());
        var hello = RoomHello.Create(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId);
        hello[4] = 1;
        Assert.True(link.Connect("127.0.0.1", host.port, hello));
        Assert.True(Until(() => { link.Poll(client); return link.state == RoomLinkState.DISCONNECTED; }));
        Assert.Equal(FarewellCode.UPDATE_REQUIRED, link.lastFarewell);
    }

    private static (LiteNetRoomLink, RoomClient, Recorder) Join(int port, LossyPacketLayer? layer = null)
    {
        var link = new LiteNetRoomLink(layer: layer);
        var heard = new Recorder();
        var client = new RoomClient(link, heard);
        Assert.True(link.Connect("127.0.0.1", port, RoomHello.Create(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId)));
        Assert.True(Until(() => { link.Poll(client); return client.isReady; }, 15000));
        return (link, client, heard);
    }

    private sealed class Recorder : RoomClientListener
    {
        public readonly List<string> log = new();
        public readonly List<int> events = new();
        public override void OnWelcome() => log.Add("welcome");
        public override void OnPlayerLeft(RoomMember player) => log.Add("left " + player.actor);
        public override void OnRoomEvent(int senderActor, byte code, int? content) => events.Add(content ?? -1);
        public override void OnFarewell(FarewellCode code, string reason) => log.Add("farewell " + code);
        public override void OnPlayerAway(RoomMember player) => log.Add("away " + player.actor);
        public override void OnPlayerBack(RoomMember player) => log.Add("back " + player.actor);
    }

    private static bool Until(Func<bool> condition, int timeoutMs = 5000)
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
