using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Multiplayer;
using Kerbline.Online.Daily;
using Kerbline.Race;
using Kerbline.Rooms;
using Kerbline.Scenes;
using Kerbline.Vehicle;
using Kerbline.Menus;

namespace Kerbline.Tests.Online;

/// <summary>Daily runs wait in the data folder until a room server with a board answers for them.</summary>
public sealed class DailySenderTests
{
    /// <summary>A board that checks signatures as the server's does and places every run first; or keeps no board.</summary>
    private sealed class Board(bool keepsOne = true) : IDailyBoardDesk
    {
        public readonly List<DailySubmission> heard = new();

        public Task<DailyAnswer> SubmitAsync(DailySubmission s)
        {
            heard.Add(s);
            if (!keepsOne) return Task.FromResult(new DailyAnswer(false, "this server keeps no daily board", 0));
            var holds = DailySigning.Holds(s.publicKey, s.signature, s.day, s.name, s.recording);
            return Task.FromResult(holds ? new DailyAnswer(true, "", 3) : new DailyAnswer(false, "the signature does not hold for that key", 0));
        }

        /// <summary>The rows BoardAsync answers: twelve players, and the asker twelfth.</summary>
        public Task<DailyRows> BoardAsync(string day, string playerId)
        {
            var top = Enumerable.Range(1, 12).Select(i => new DailyRow(i, i == 12 ? playerId : "p" + i, "racer " + i, 1000f - i * 10, i)).ToList();
            return Task.FromResult(new DailyRows(day, top.Take(11).ToList(), top[11]));
        }
    }

    private static DailySender SenderOf() =>
        SceneManager.activeScene.GetRootObjects().First(o => o.name == "DailySender").GetComponent<DailySender>()!;

    private static void Wait(TestHost host, LoopbackRoomServer server, Func<bool> done)
    {
        for (var i = 0; i < 200 && !done(); i++)
        {
            server.Tick();
            host.Step();
        }
        Assert.True(done());
    }

    [Fact]
    public void A_run_played_offline_waits_a_week_at_most_and_goes_to_the_board_when_the_server_answers()
    {
        var now = new DateTime(2027, 1, 2, 21, 0, 0, DateTimeKind.Utc);
        var board = new Board();
        var server = new LoopbackRoomServer(VehicleRoomRules.HubOptions() with { board = board });
        using var host = new TestHost(frameTime: 0.02f);
        var service = new LoopbackMultiplayerService(server);
        var services = new GameServices { multiplayer = service, utcNow = () => now }.Install();
        host.LoadScene(SceneIndex.menu);
        var save = SavedData.current!;
        save.playersData.playerName = "Ann";
        save.daily.Add("2027-01-02", 250f, 12);
        var run = new RunInputs { seed = DailyRoad.SeedFor("2027-01-02"), distance = 250f, coins = 12, steps = 1 };
        run.Record(0, 0f, 1f);
        Assert.True(RunInputsFile.Save(DailyRun.RecordingPath(GameManager.dataPath, "2027-01-02"), run));
        Assert.True(RunInputsFile.Save(DailyRun.RecordingPath(GameManager.dataPath, "2026-12-20"), run));
        var sender = SenderOf();

        // No connection: nothing is sent, the run waits.
        host.Step(30);
        Assert.Equal(0, sender.sent);
        Assert.Empty(board.heard);

        service.ConnectUsingSettings();
        Wait(host, server, () => sender.lastAnswer != null);
        var heard = Assert.Single(board.heard);
        Assert.Equal(("2027-01-02", "Ann"), (heard.day, heard.name));
        Assert.Equal(new DailyAnswer(true, "", 3), sender.lastAnswer);
        Assert.Equal(3, SavedData.current!.daily.rank);
        // The run older than a week was never sent, and is gone; the answered one is not sent again.
        Assert.False(File.Exists(DailyRun.RecordingPath(GameManager.dataPath, "2026-12-20")));
        host.Step(60);
        Assert.Single(board.heard);
        Assert.Empty(new DailySubmissions(GameManager.dataPath).Waiting(new DateOnly(2027, 1, 2)));
        service.Dispose();
    }

    [Fact]
    public void A_server_without_a_board_leaves_the_run_waiting()
    {
        var now = new DateTime(2027, 1, 2, 21, 0, 0, DateTimeKind.Utc);
        var board = new Board(keepsOne: false);
        var server = new LoopbackRoomServer(VehicleRoomRules.HubOptions() with { board = board });
        using var host = new TestHost(frameTime: 0.02f);
        var service = new LoopbackMultiplayerService(server);
        new GameServices { multiplayer = service, utcNow = () => now }.Install();
        host.LoadScene(SceneIndex.menu);
        var run = new RunInputs { steps = 1 };
        run.Record(0, 0f, 1f);
        Assert.True(RunInputsFile.Save(DailyRun.RecordingPath(GameManager.dataPath, "2027-01-02"), run));
        var sender = SenderOf();
        service.ConnectUsingSettings();
        Wait(host, server, () => sender.lastAnswer != null);
        Assert.False(sender.lastAnswer!.accepted);
        Assert.Equal(["2027-01-02"], new DailySubmissions(GameManager.dataPath).Waiting(new DateOnly(2027, 1, 2)));
        service.Dispose();
    }

    [Fact]
    public void DAILY_BOARD_shows_the_top_of_the_day_and_the_players_own_row_highlighted_under_it()
    {
        var now = new DateTime(2027, 1, 2, 21, 0, 0, DateTimeKind.Utc);
        var server = new LoopbackRoomServer(VehicleRoomRules.HubOptions() with { board = new Board() });
        using var host = new TestHost(frameTime: 0.02f);
        var service = new LoopbackMultiplayerService(server);
        new GameServices { multiplayer = service, utcNow = () => now }.Install();
        host.LoadScene(SceneIndex.menu);
        Assert.True(MenuPages.Show(PageKeys.dailyBoard));
        host.Step();
        var page = Assert.IsType<DailyBoardScreen>(MenuController.instance!.currentScreen);
        // Offline: the page says so and shows no rows.
        Assert.Equal("NO INTERNET CONNECTION", page.status!.text);

        service.ConnectUsingSettings();
        Wait(host, server, () => service.isConnectedAndReady);
        page.Ask();
        Wait(host, server, () => page.shown != null);
        var shown = page.rows.Where(r => r.sceneObject.activeSelf).ToList();
        Assert.Equal(10, shown.Count);
        Assert.StartsWith("  1.  racer 1   990 m   1", shown[0].text);
        // Nine of the top, then the player's own twelfth place, in the own row's colour.
        Assert.StartsWith(" 12.  racer 12", shown[9].text);
        Assert.Equal(page.ownRow, shown[9].color);
        Assert.Equal(page.otherRow, shown[8].color);
        Assert.Equal(PlayerKey.IdOf(PlayerKey.LoadOrCreate(GameManager.dataPath)), page.shown!.own!.player);
        service.Dispose();
    }
}
