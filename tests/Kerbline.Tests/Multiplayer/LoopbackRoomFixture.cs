using Kerbline.Engine;
using Kerbline.Multiplayer;
using Kerbline.Rooms;
using Kerbline.Vehicle;

namespace Kerbline.Tests.Multiplayer;

/// <summary>Up to four players on one in-process hub, all pumped by one test host's frames.</summary>
internal sealed class LoopbackRoomFixture : IDisposable
{
    public TestHost host { get; }
    public LoopbackRoomServer server { get; } = new(VehicleRoomRules.HubOptions());
    public List<LoopbackMultiplayerService> players { get; } = new();

    public LoopbackRoomFixture(int count, float frameTime = 1f / 60f)
    {
        host = new TestHost(frameTime);
        for (var i = 0; i < count; i++)
        {
            var p = new LoopbackMultiplayerService(server);
            p.localPlayer.nickName = "P" + (i + 1);
            players.Add(p);
        }
    }

    public LoopbackMultiplayerService this[int i] => players[i];

    /// <summary>Everybody connected, the first creating the room and the others joining it in order.</summary>
    public LoopbackRoomFixture InOneRoom()
    {
        foreach (var p in players) p.ConnectUsingSettings();
        host.StepUntil(() => players.TrueForAll(p => p.isConnectedAndReady), 20);
        players[0].CreateRoom();
        host.StepUntil(() => players[0].inRoom, 20);
        for (var i = 1; i < players.Count; i++)
        {
            players[i].JoinRandomRoom();
            var joined = players[i];
            host.StepUntil(() => joined.inRoom, 20);
        }
        host.Step(2);
        return this;
    }

    public void Dispose()
    {
        foreach (var p in players) p.Dispose();
        host.Dispose();
    }
}
