using System.Numerics;
using Kerbline.Core;
using Kerbline.Engine;
using Kerbline.Multiplayer;

namespace Kerbline.Tests.Multiplayer;

public class LoopbackObjectTests
{
    /// <summary>A networked object that streams a counter and records what reaches it.</summary>
    private sealed class Probe : Component, IStateStreamObserver, IRemoteCallTarget
    {
        public int counter;
        public readonly List<int> read = new();
        public readonly List<(string method, NetValue[] args, int sender)> calls = new();

        public void OnStateStream(StateStream stream, NetworkMessageInfo info)
        {
            if (stream.isWriting) stream.Write(++counter);
            else read.Add(stream.ReadInt());
        }

        public bool OnRemoteCall(string method, NetValue[] args, NetworkMessageInfo info)
        {
            calls.Add((method, args, info.sender?.actorNumber ?? 0));
            return true;
        }
    }

    private static Probe[] Probes(LoopbackRoomFixture room) =>
        room.host.scene.GetRootObjects().Select(o => o.GetComponent<Probe>()).Where(p => p != null && !p.destroyed).ToArray()!;

    private static readonly Template<Probe> ProbeTemplate = new("NetProbe", _ => { });

    [Fact]
    public void ACopyIsMadeFromTheTemplateWithTheDataAndFollowsItsOwner()
    {
        using var room = new LoopbackRoomFixture(2).InOneRoom();
        Template.Register(ProbeTemplate);
        var own = room[0].Instantiate("NetProbe", new Vector3(3, 4, 0), Quaternion.Identity,
            ["car_1", 2, 0, 1, 2, room[0].localPlayer.actorNumber]);
        room.host.Step(2);
        var copies = Probes(room).Select(p => p.GetComponent<NetworkView>()!).Where(v => !v.isMine).ToList();
        var copy = Assert.Single(copies);
        Assert.Equal(own.viewId, copy.viewId);
        Assert.True(own.viewId > 0);
        Assert.Equal(1, copy.owner!.actorNumber);
        Assert.Equal(new NetValue[] { "car_1", 2, 0, 1, 2, 1 }, copy.instantiationData);
        Assert.Equal(new Vector3(3, 4, 0), copy.transform.position);

        own.RPC("RespawnAt", new Vector2(1, 2));
        room.host.AdvanceRealSeconds(0.55f);
        var probe = copy.GetComponent<Probe>()!;
        Assert.Equal(("RespawnAt", 1), (probe.calls[0].method, probe.calls[0].sender));
        Assert.Equal(new Vector2(1, 2), probe.calls[0].args[0].AsVector2());
        // Ten a second: the copy has read the first five updates in order.
        Assert.InRange(probe.read.Count, 4, 6);
        Assert.Equal(Enumerable.Range(1, probe.read.Count), probe.read);
    }

    [Fact]
    public void ALeaversCopiesGoAndAScriptedPlayerMakesNone()
    {
        using var room = new LoopbackRoomFixture(1).InOneRoom();
        Template.Register(ProbeTemplate);
        var scripted = new LoopbackMultiplayerService(room.server) { spawnsCopies = false };
        scripted.ConnectUsingSettings();
        room.host.Step(2);
        scripted.JoinRandomRoom();
        room.host.Step(2);
        scripted.Instantiate("NetProbe", Vector3.Zero, Quaternion.Identity, ["car_1", 0, 0, 0, 0, scripted.localPlayer.actorNumber]);
        room[0].Instantiate("NetProbe", Vector3.Zero, Quaternion.Identity, ["car_1", 0, 0, 0, 0, 1]);
        room.host.Step(2);
        // The game's own object and its copy of the scripted player's: the scripted player's own is a bare marker,
        // and it copies nothing.
        Assert.Equal(2, Probes(room).Length);
        scripted.Disconnect();
        room.host.Step(3);
        Assert.Single(Probes(room));
        scripted.Dispose();
    }
}
