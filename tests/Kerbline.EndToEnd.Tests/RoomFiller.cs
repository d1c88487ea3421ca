using Kerbline.Rooms;
using Kerbline.Rooms.Net;

namespace Kerbline.EndToEnd.Tests;

/// <summary>
/// One player alone in a room of one on a fleet node, kept connected by a thread of its own: the node carries a
/// load, so the fleet makes the next new room on another node.
/// </summary>
internal sealed class RoomFiller : RoomClientListener, IDisposable
{
    private readonly LiteNetRoomLink _link = new();
    private readonly RoomClient _client;
    private readonly Thread _poll;
    private volatile bool _stop;
    private volatile bool _seated;

    public RoomFiller(int port)
    {
        _client = new RoomClient(_link, this);
        Assert.True(_link.Connect("127.0.0.1", port, RoomHello.Create(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId)));
        _poll = new Thread(() =>
        {
            while (!_stop)
            {
                _link.Poll(_client);
                Thread.Sleep(10);
            }
            _link.Disconnect();
        }) { IsBackground = true };
        _poll.Start();
        Assert.True(RaceWatch.Until(() => _seated, TimeSpan.FromSeconds(10)), "the filler got no room");
    }

    public override void OnWelcome() => _client.CreateRoom(1);

    public override void OnJoinedRoom() => _seated = true;

    public void Dispose()
    {
        _stop = true;
        _poll.Join(2000);
        _link.Dispose();
    }
}
