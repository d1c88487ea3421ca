using System.Numerics;
using Kerbline.Core;
using Kerbline.Engine;
using Kerbline.Multiplayer;
using Kerbline.Rooms;

namespace Kerbline.Tests.Multiplayer;

/// <summary>What a client does with messages no honest hub would relay: another player speaking for an object or as master.</summary>
public class ClientTrustTests
{
    private sealed class Probe : Component, IStateStreamObserver, IRemoteCallTarget
    {
        public int states;
        public int calls;

        public void OnStateStream(StateStream stream, NetworkMessageInfo info) => states++;

        public bool OnRemoteCall(string method, NetValue[] args, NetworkMessageInfo info)
        {
            calls++;
            return true;
        }
    }

    private static readonly Template<Probe> ProbeTemplate = new("TrustProbe", _ => { });

    [Theory]
    [InlineData(2, 1, 1)] // the owner: heard
    [InlineData(3, 0, 0)] // another player: ignored
    public void StateAndCallsCountOnlyFromTheObjectsOwner(int sender, int states, int calls)
    {
        using var host = new TestHost();
        Template.Register(ProbeTemplate);
        var service = new WireFedService();
        service.Welcome(1, 1, 2, 3);
        service.Feed(RoomNotice.OBJECT_CREATED, w =>
        {
            w.WriteInt(10);
            w.WriteInt(2);
            w.WriteInt(1);
            w.WriteString("TrustProbe");
            w.WriteVector3(Vector3.Zero);
            w.WriteQuaternion(Quaternion.Identity);
            w.WriteByte(0);
            w.WriteByte(0);
        });
        service.Feed(RoomNotice.STATE, w =>
        {
            w.WriteInt(sender);
            w.WriteInt(10);
            w.WriteInt(7);
        });
        service.Feed(RoomNotice.REMOTE_CALL, w =>
        {
            w.WriteInt(sender);
            w.WriteInt(10);
            w.WriteString("Crash");
            w.WriteByte(0);
        });
        service.Pump();
        var probe = host.scene.GetRootObjects().Select(o => o.GetComponent<Probe>()).Single(p => p != null)!;
        Assert.Equal(states, probe.states);
        Assert.Equal(calls, probe.calls);
    }

    [Fact]
    public void AfterAMasterSwitchOnlyTheNewMastersRaceEventsCount()
    {
        using var host = new TestHost();
        var service = new WireFedService();
        service.Welcome(2, 1, 2, 3);
        var heard = new RecordingListener();
        service.AddEventListener(heard);
        void Event(int sender) => service.Feed(RoomNotice.EVENT, w =>
        {
            w.WriteInt(sender);
            w.WriteByte(ConnectionManager.END_RACE);
            w.WriteBool(false);
        });
        Event(2);
        Event(3);
        service.Feed(RoomNotice.PLAYER_LEFT, w => w.WriteInt(2));
        service.Feed(RoomNotice.MASTER_SWITCHED, w => w.WriteInt(3));
        Event(2);
        Event(3);
        service.Pump();
        Assert.Equal([2, 3], heard.events.Select(e => e.senderActor));
    }
}
