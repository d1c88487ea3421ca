using Kerbline.Multiplayer;
using Kerbline.Rooms;
using Kerbline.Vehicle;

namespace Kerbline.Tests.Multiplayer;

/// <summary>A service fed server bytes written by the test: a server that lies, which no real hub would be.</summary>
internal sealed class WireFedService : RoomService
{
    private readonly Queue<byte[]> _inbox = new();

    public WireFedService() : base(VehicleRoomRules.remoteMethods, pumpedByHost: false) { }

    public override string appId => RoomProtocol.defaultAppId;
    public override bool isConnected => true;
    public override void ConnectUsingSettings() { }
    public override string serverName => "a test's bytes";
    protected override void CloseTransport() { }
    public override void Send(ReadOnlySpan<byte> message, RoomChannel channel) { }

    protected override void PollTransport()
    {
        while (_inbox.Count > 0) client.Receive(_inbox.Dequeue());
    }

    public void Feed(RoomNotice notice, Action<RoomWriter> body)
    {
        var w = new RoomWriter();
        w.WriteByte((byte)notice);
        body(w);
        _inbox.Enqueue(w.written.ToArray());
    }

    /// <summary>Welcomed, then in a room of the given players (this client is actor 1, the master <paramref name="master"/>).</summary>
    public void Welcome(int master, params int[] actors)
    {
        Feed(RoomNotice.WELCOME, w =>
        {
            w.WriteByte(RoomProtocol.version);
            w.WriteInt(1024);
            w.WriteInt(256);
            foreach (var cap in new byte[] { 32, 32, 64, 64, 8, 16, 16, 8, 8 }) w.WriteByte(cap);
            w.WriteInt(20_000);
        });
        Feed(RoomNotice.JOINED, w =>
        {
            w.WriteInt(1);
            w.WriteBytes(new byte[RoomProtocol.resumeTokenBytes]);
            w.WriteByte(0);
            w.WriteString("room-1");
            w.WriteByte(4);
            w.WriteBool(true);
            w.WriteInt(master);
            w.WriteByte((byte)actors.Length);
            foreach (var a in actors)
            {
                w.WriteInt(a);
                w.WriteString("P" + a);
                w.WriteByte(0);
                w.WriteBytes(new byte[RoomProtocol.tokenHashBytes]);
                w.WriteBool(false);
            }
            w.WriteInt(0);
            w.WriteByte(0);
        });
        Pump();
    }
}
