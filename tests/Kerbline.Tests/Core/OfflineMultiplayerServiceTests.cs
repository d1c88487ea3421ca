/*
 * Checks that the offline multiplayer service reports failure through events one frame after a
 * request, and that networked creation yields a local object owned by the local player. The last
 * test covers StateStream by itself, reading back its own values and then a buffer that is too
 * short. Tests that use the service dispose it themselves, before the CoreHost goes at the end of
 * the method.
 */
using System.Numerics;
using Kerbline.Engine;
using Kerbline.Multiplayer;
using Kerbline.Core;

namespace Kerbline.Tests.Core;

public class OfflineMultiplayerServiceTests
{
    [Fact]
    public void Requests_fail_on_the_next_frame_never_inside_the_call()
    {
        using var h = new CoreHost();
        var service = new OfflineMultiplayerService();
        var failures = new List<string>();
        service.onDisconnected += r => failures.Add("disconnected");
        service.onJoinRandomFailed += r => failures.Add("join failed");

        service.ConnectUsingSettings();
        service.JoinRandomRoom();
        // Both calls have returned and no event has come yet; the single Step below delivers both,
        // in the order of the requests.
        Assert.Empty(failures);
        h.host.Step();

        Assert.Equal(["disconnected", "join failed"], failures);
        Assert.False(service.isConnected || service.isConnectedAndReady || service.inRoom || service.isMasterClient);
        Assert.Null(service.currentRoom);
        Assert.Empty(service.playerList);
        service.localPlayer.nickName = "Ana";
        service.localPlayer.SetCustomProperties(new Dictionary<string, NetValue> { ["vehicle_color"] = "RED" });
        Assert.Equal("RED", service.localPlayer.GetString("vehicle_color"));
        service.Dispose();
    }

    [Fact]
    public void Networked_creation_offline_makes_a_local_object_owned_here()
    {
        using var h = new CoreHost();
        // Instantiate finds what to build by this name, so the template has to be registered
        // before the call.
        Template.Register(new Template<NetworkView>("Probe", _ => { }));
        var service = new OfflineMultiplayerService();
        var view = service.Instantiate("Probe", new Vector3(1, 2, 0), Quaternion.Identity, [NetValue.From(3), "BLUE"]);
        Assert.True(view.isMine);
        Assert.Same(service.localPlayer, view.owner);
        Assert.Equal(3, view.instantiationData[0].AsInt());
        Assert.Equal("BLUE", view.instantiationData[1].AsString());
        Assert.Equal(new Vector3(1, 2, 0), view.transform.position);
        view.RPC("Crash");   // nobody else to call: nothing happens, nothing throws
        service.Dispose();
    }

    [Fact]
    public void State_stream_reads_back_what_was_written_and_survives_short_data()
    {
        var s = new StateStream(4);
        s.BeginWrite();
        s.Write(new Vector3(1, 2, 3));
        s.Write(42);
        s.Write(true);
        s.Write(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f));
        // Turns the stream round to read what was just written; the reads then follow the order
        // and types of the writes.
        s.BeginReadOfWritten();
        Assert.Equal(new Vector3(1, 2, 3), s.ReadVector3());
        Assert.Equal(42, s.ReadInt());
        Assert.True(s.ReadBool());
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f), s.ReadQuaternion());
        Assert.False(s.overrun);

        // Two bytes are fewer than the four a float takes, so the read gives 0 instead of
        // throwing. The quaternion falls back to identity, not to four zeros, and overrun records
        // that the data ran out.
        s.BeginRead([1, 2]);
        Assert.Equal(0f, s.ReadFloat());
        Assert.Equal(Quaternion.Identity, s.ReadQuaternion());
        Assert.True(s.overrun);
    }
}
