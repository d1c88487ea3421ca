using Kerbline.Engine;
using Kerbline.Multiplayer;
using Kerbline.Rooms;
using Kerbline.Tests.Online;
using Kerbline.Vehicle;

namespace Kerbline.Tests.Multiplayer;

/// <summary>
/// The seat a game keeps in its data folder while a race runs, so that a run killed mid-race and started again
/// takes it back: written with the race, good once, removed with the race's end; a damaged one seats nobody.
/// </summary>
public sealed class SeatClaimTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LoopbackRoomServer _server;
    private readonly List<LoopbackMultiplayerService> _players = new();
    private readonly List<string> _log = new();

    public SeatClaimTests()
    {
        _server = new LoopbackRoomServer(VehicleRoomRules.HubOptions(new RoomHubOptions { resumeGrace = TimeSpan.FromSeconds(20), clock = new HostClock() }));
        GameHost.AddMessagePump(_server.Tick);
        Log.lineWritten += Logged;
    }

    private void Logged(LogLevel level, string line) => _log.Add(line);

    public void Dispose()
    {
        Log.lineWritten -= Logged;
        foreach (var p in _players) p.Dispose();
        _host.Dispose();
    }

    private string PathOf(string name) => Path.Combine(_host.dataDir, name);

    private LoopbackMultiplayerService Player(string nick, SeatClaimFile? file = null, bool create = false, bool join = true)
    {
        var p = new LoopbackMultiplayerService(_server) { spawnsCopies = false };
        p.localPlayer.nickName = nick;
        if (file != null) p.KeepSeatIn(file);
        _players.Add(p);
        p.ConnectUsingSettings();
        _host.StepUntil(() => p.isConnectedAndReady, 60);
        if (create) p.CreateRoom();
        else if (join) p.JoinRandomRoom();
        if (create || join) _host.StepUntil(() => p.inRoom, 60);
        return p;
    }

    /// <summary>A game started again on the same data folder: its service finds the claim before it connects.</summary>
    private LoopbackMultiplayerService Restarted(string path)
    {
        var p = new LoopbackMultiplayerService(_server) { spawnsCopies = false };
        _players.Add(p);
        p.KeepSeatIn(new SeatClaimFile(path));
        _host.Step(2);
        return p;
    }

    [Fact]
    public void The_seat_of_a_race_under_way_is_kept_taken_back_once_by_a_restarted_game_and_removed_when_the_race_ends()
    {
        var path = PathOf(SeatClaimFile.fileName);
        var master = Player("Master", create: true);
        var game = Player("Game", new SeatClaimFile(path));
        _host.Step(2);
        Assert.False(File.Exists(path)); // no race yet: nothing to come back to
        master.SetRoomOpen(false);
        master.RaiseEvent(ConnectionManager.LOAD_GAME_SCENE, 7, ReceiverGroup.ALL);
        _host.Step(3);
        Assert.True(File.Exists(path));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        var first = File.ReadAllText(path);
        var actor = game.localPlayer.actorNumber;

        // Killed: the link drops without a word and the process is gone.
        game.Cut();
        game.Dispose();
        _host.Step(2);
        var again = Restarted(path);
        Assert.True(again.isReconnecting);
        _host.StepUntil(() => again.inRoom, 120);
        Assert.Equal(actor, again.localPlayer.actorNumber);
        Assert.False(master.playerListOthers.Single(p => p.actorNumber == actor).isAway);
        _host.Step(2);
        // The token shown is spent: the file holds the seat's new one.
        Assert.NotEqual(first, File.ReadAllText(path));

        // The old claim shown again seats nobody and takes nothing from the player who holds the seat.
        var replayed = PathOf("replayed.json");
        Directory.CreateDirectory(_host.dataDir);
        File.WriteAllText(replayed, first);
        var thief = Restarted(replayed);
        Assert.True(thief.isReconnecting);
        _host.StepUntil(() => !thief.isReconnecting, 120);
        Assert.False(thief.inRoom);
        Assert.False(File.Exists(replayed));
        Assert.True(again.inRoom);

        master.RaiseEvent(ConnectionManager.END_RACE, null, ReceiverGroup.OTHERS);
        _host.Step(3);
        Assert.False(File.Exists(path));
        // A bearer secret: no line of the log ever carries it.
        var token = System.Text.Json.JsonDocument.Parse(first).RootElement.GetProperty("token").GetString()!;
        Assert.DoesNotContain(_log, l => l.Contains(token, StringComparison.Ordinal));
        Assert.Contains(_log, l => l.StartsWith("Back in room", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{"room":"room-1","actor":1,"token":"c2hvcnQ=","server":"loopback","expires":"2100-01-01T00:00:00Z"}""")]
    [InlineData("""{"room":"room-1","actor":1,"token":"AAAAAAAAAAAAAAAAAAAAAA==","server":"loopback","expires":"2001-01-01T00:00:00Z"}""")]
    [InlineData("""{"room":"room-1","actor":1,"token":"AAAAAAAAAAAAAAAAAAAAAA==","server":"10.0.0.1:7755","expires":"2100-01-01T00:00:00Z"}""")]
    public void A_damaged_expired_or_other_servers_claim_is_logged_removed_and_seats_nobody(string content)
    {
        var path = PathOf(SeatClaimFile.fileName);
        Directory.CreateDirectory(_host.dataDir);
        File.WriteAllText(path, content);
        var p = Restarted(path);
        Assert.False(p.isReconnecting);
        Assert.False(File.Exists(path));
        Assert.Contains(_log, l => l.Contains("seat claim", StringComparison.Ordinal));
        // The game goes on as a fresh one would.
        p.ConnectUsingSettings();
        _host.StepUntil(() => p.isConnectedAndReady, 60);
    }
}
