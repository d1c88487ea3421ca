using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Race;
using Kerbline.Multiplayer;
using Kerbline.Rooms;
using Kerbline.Scenes;
using Kerbline.Vehicle;

namespace Kerbline.Tests.Multiplayer;

public class NetworkAccessTests
{
    /// <summary>A probe whose answer arrives after a set number of game seconds.</summary>
    private sealed class LatePing(float answerAt) : IPingRequest
    {
        public bool disposed;
        public bool answered => Time.time >= answerAt - 1e-4f;
        public void Dispose() => disposed = true;
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.5f, true)]   // there at the last look, which still counts
    [InlineData(0.6f, false)]  // after the deadline: false, and never a second answer
    [InlineData(99f, false)]
    public void AProbeAnswersOnceByItsDeadline(float answerAt, bool expected)
    {
        using var host = new TestHost(frameTime: 0.02f);
        var pings = new List<LatePing>();
        // Each probe's answer comes answerAt seconds after the probe starts.
        var access = new SceneObject("NetworkAccess").AddComponent<NetworkAccess>();
        access.pinger = _ =>
        {
            var ping = new LatePing(Time.time + answerAt);
            pings.Add(ping);
            return ping;
        };
        host.Step();
        // The keeper's reused probe answers as the routine does, in the same frame, and is as good the second time.
        for (var round = 0; round < 2; round++)
        {
            var answers = new List<(bool, int)>();
            var reused = new List<(bool, int)>();
            access.TryPing(a => answers.Add((a, Time.frameCount)), 0.5f);
            access.Probe(a => reused.Add((a, Time.frameCount)), 0.5f);
            host.AdvanceSeconds(2f);
            Assert.Equal([expected], answers.Select(a => a.Item1));
            Assert.Equal(answers, reused);
        }
        Assert.Equal(4, pings.Count);
        Assert.All(pings, p => Assert.True(p.disposed));
    }

    [Fact]
    public void ACancelledProbeNeverAnswersAndItsSocketIsClosedLater()
    {
        using var host = new TestHost(frameTime: 0.02f);
        LatePing? ping = null;
        var access = new SceneObject("NetworkAccess").AddComponent<NetworkAccess>();
        access.pinger = _ => ping = new LatePing(99f);
        host.Step();
        var answers = new List<bool>();
        var handle = access.TryPing(answers.Add, 0.5f);
        host.AdvanceSeconds(0.2f);
        access.CancelTryPing(handle);
        access.CancelTryPing(null);
        host.AdvanceRealSeconds(NetworkAccess.maxProbeLife + 0.5f);
        Assert.Empty(answers);
        Assert.True(ping!.disposed);
    }

    [Fact]
    public void TheKeeperConnectsWithinAboutTwoSecondsAndASecondManagerGoesAway()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var service = new LoopbackMultiplayerService(new LoopbackRoomServer(VehicleRoomRules.HubOptions()));
        GameScenes.EnsureConnection(new GameServices { multiplayer = service }.Install());
        var first = ConnectionManager.instance;
        var connected = 0;
        ConnectionManager.onConnectedToMaster += () => connected++;
        var second = new SceneObject("ConnectionManager").AddComponent<ConnectionManager>();
        host.Step();
        Assert.Same(first, ConnectionManager.instance);
        Assert.True(second.destroyed);
        // The keeper waits a second before its first probe.
        host.AdvanceSeconds(0.9f);
        Assert.False(service.isConnected);
        host.AdvanceSeconds(0.3f);
        Assert.True(service.isConnectedAndReady);
        Assert.Equal(1, connected);
        Assert.Equal("1", service.gameVersion);
        Assert.Equal(10, service.sendRate);
        // A lost connection is picked up by a later probe.
        service.Disconnect();
        host.AdvanceSeconds(2.5f);
        Assert.True(service.isConnectedAndReady);
        Assert.Equal(2, connected);
        service.Dispose();
    }

    [Fact]
    public void AnOfflineRaceLeavesConnectingUntilItEnds()
    {
        using var host = new TestHost(frameTime: 0.02f);
        Prefs.Reload();
        var service = new LoopbackMultiplayerService(new LoopbackRoomServer(VehicleRoomRules.HubOptions()));
        var services = new GameServices { multiplayer = service }.Install();
        GameScenes.EnsureConnection(services);
        var connected = 0;
        ConnectionManager.onConnectedToMaster += () => connected++;
        // The race loads within the keeper's first second: its first probe goes out then, answered at once.
        host.LoadScene(SceneIndex.race);
        host.Step();
        var race = GameSceneManager.instance!;
        Assert.True(ConnectionManager.instance!.holdConnecting);
        host.AdvanceSeconds(3f);
        Assert.False(service.isConnected);
        Assert.Equal(0, connected);
        // The results are no race: the next answered probe connects.
        race.EndRace();
        Assert.False(ConnectionManager.instance.holdConnecting);
        host.AdvanceSeconds(1.2f);
        Assert.True(service.isConnectedAndReady);
        Assert.Equal(1, connected);
        service.Dispose();
    }
}
