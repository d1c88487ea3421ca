using System.Numerics;
using Kerbline.Core;
using Kerbline.Engine;
using Kerbline.Menus;
using Kerbline.Multiplayer;
using Kerbline.Online.Race;
using Kerbline.Race;
using Kerbline.Rooms;
using Kerbline.Scenes;
using Kerbline.Vehicle;

namespace Kerbline.Tests.Online;

/// <summary>
/// Online races that outlive a dropped connection, on a loopback hub with a 20 s grace whose clock is the test
/// host's: the dropped client's own race, what the others see, a race that ended meanwhile, and the master's
/// duties passing on at once.
/// </summary>
public sealed class RejoinTests
{
    private static readonly TimeSpan grace = TimeSpan.FromSeconds(20);

    private sealed class Recorder : IRoomEventListener
    {
        public readonly List<RoomEvent> events = new();
        public void OnRoomEvent(RoomEvent roomEvent) => events.Add(roomEvent);
    }

    private static OnlineGame Game() => new(hub: new RoomHubOptions { resumeGrace = grace, clock = new HostClock() });

    private sealed record Race(GameSceneManager race, LoopbackMultiplayerService master, VehicleController masterCar,
        LoopbackMultiplayerService? third, VehicleController? thirdCar);

    /// <summary>A scripted master (and maybe a third player) with this game in the room; the race loaded, counting down or going.</summary>
    private static Race Start(OnlineGame game, bool third = false, bool going = true, Recorder? heardByThird = null)
    {
        var master = game.AddPlayer("Master", create: true);
        game.EnterRoom();
        var other = third ? game.AddPlayer("Third") : null;
        if (other != null && heardByThird != null) other.AddEventListener(heardByThird);
        master.SetRoomOpen(false);
        master.RaiseEvent(ConnectionManager.LOAD_GAME_SCENE, 12345, ReceiverGroup.ALL);
        var race = game.WaitForRace();
        var masterCar = game.SpawnCar(master);
        var otherCar = other != null ? game.SpawnCar(other) : null;
        master.RaiseEvent(ConnectionManager.START_COUNTDOWN, null, ReceiverGroup.OTHERS);
        game.host.Step(2);
        if (going)
        {
            game.host.AdvanceSeconds(3.2f);
            master.RaiseEvent(ConnectionManager.SET_GAME_GOING, null, ReceiverGroup.ALL);
            game.host.StepUntil(() => race.isGameGoing, 60);
        }
        return new Race(race, master, masterCar, other, otherCar);
    }

    private static RoomPlayer Seen(LoopbackMultiplayerService by, int actor) => by.playerListOthers.Single(p => p.actorNumber == actor);

    private static AwayNotices Notices() => MultiplayerModeScreen.instance!.GetComponentInChildren<AwayNotices>(true)!;

    [Theory]
    [InlineData(3f, true)]
    [InlineData(25f, false)]
    public void A_client_whose_link_drops_races_on_and_takes_its_seat_back_within_the_grace_or_ends_with_connection_lost(float cut, bool back)
    {
        using var game = Game();
        var (race, master, _, _, _) = Start(game);
        var car = race.playerVehicle!;
        OnlineGame.Put(car, 100f);
        // A few state messages: the room's last word on the car is that it stands at 100.
        game.host.Step(20);
        var actor = game.service.localPlayer.actorNumber;
        var viewId = car.view!.viewId;
        var coins = SavedData.current!.playersData.Coins;

        game.service.unreachable = true;
        game.service.Cut();
        game.host.Step(3);
        Assert.True(game.service.isReconnecting);
        Assert.True(game.service.inRoom);
        Assert.True(Seen(master, actor).isAway);
        Assert.True(Notices().showsSelf);
        // Said once, in the HUD's own line, not again by a toast over the fuel and speed panels.
        Assert.DoesNotContain(GamesToastsController.instance?.queue ?? [], t => t.tostText?.text == Localization.Shown("RECONNECTING"));
        Assert.False(race.isEnded);
        // Driven on while away, where nobody saw it.
        OnlineGame.Put(car, 180f);
        game.host.AdvanceSeconds(cut);
        game.service.unreachable = false;
        game.host.StepUntil(() => !game.service.isReconnecting, 180);
        game.host.Step(3);

        if (back)
        {
            Assert.True(game.service.inRoom);
            Assert.Equal(actor, game.service.localPlayer.actorNumber);
            Assert.False(Seen(master, actor).isAway);
            Assert.Same(car, race.playerVehicle);
            Assert.Equal(viewId, car.view!.viewId);
            Assert.Equal(100f, car.transform.position.Y, 1);
            Assert.True(race.isGameGoing);
            Assert.False(race.isEnded);
            Assert.False(Notices().showsSelf);
            return;
        }
        Assert.False(game.service.inRoom);
        Assert.DoesNotContain(master.playerListOthers, p => p.actorNumber == actor);
        Assert.True(race.isEnded);
        Assert.True(race.connectionLost);
        var results = OnlineGame.Screen<MultiplayerModeEndScreen>();
        Assert.Same(results, OnlineGame.menu.currentScreen);
        Assert.Equal(Localization.Shown("CONNECTION LOST"), results.heading!.text);
        Assert.Equal(2, results.rows.Count);
        Assert.All(results.rows, r => Assert.Equal(0, r.coins));
        Assert.Equal(coins, SavedData.current!.playersData.Coins);
    }

    [Fact]
    public void On_a_server_with_no_grace_a_dropped_link_ends_the_race_at_once_as_connection_lost()
    {
        using var game = new OnlineGame(hub: new RoomHubOptions { resumeGrace = TimeSpan.Zero, clock = new HostClock() });
        var (race, _, _, _, _) = Start(game);
        game.service.Cut();
        game.host.Step(3);
        Assert.False(game.service.isReconnecting);
        Assert.True(race.isEnded);
        Assert.True(race.connectionLost);
        Assert.Equal(Localization.Shown("CONNECTION LOST"), OnlineGame.Screen<MultiplayerModeEndScreen>().heading!.text);
    }

    // Every client must list the same standings, so cars level with each other go by actor number (the master is 1).
    [Theory]
    [InlineData(100f, 100f, false)]
    [InlineData(0f, 0f, false)]
    [InlineData(120f, 100f, true)]
    [InlineData(100f, 120f, false)]
    public void Connection_lost_standings_break_a_tie_by_actor_number(float mine, float masters, bool mineFirst)
    {
        using var game = new OnlineGame(hub: new RoomHubOptions { resumeGrace = TimeSpan.Zero, clock = new HostClock() });
        var (race, _, masterCar, _, _) = Start(game);
        OnlineGame.Put(race.playerVehicle!, mine);
        OnlineGame.Put(masterCar, masters);
        game.host.Step(3);
        game.service.Cut();
        game.host.Step(3);
        Assert.True(race.connectionLost);
        Assert.Equal(2, OnlineGame.Screen<MultiplayerModeEndScreen>().rows.Count);
        Assert.Same(mineFirst ? race.playerVehicle : masterCar, race.places[0]);
    }

    public static TheoryData<Language> Languages => new(LanguageChoice.offered);

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_reconnecting_name_tag_holds_its_text_in_every_language(Language language)
    {
        var measurer = TextMetrics.measurer;
        var font = Kerbline.Tests.Looks.FontMetrics.LoadDejaVu();
        if (font != null) TextMetrics.measurer = font.Measure;
        try
        {
            using var game = Game();
            Localization.SetLanguage(language);
            var (_, _, _, third, thirdCar) = Start(game, third: true);
            var tag = MultiplayerModeScreen.instance!.nameTags.Single(t => t.car == thirdCar);
            third!.unreachable = true;
            third.Cut();
            game.host.AdvanceSeconds(1f);
            Assert.Equal(Localization.Shown("RECONNECTING"), tag.label!.text);
            Assert.False(tag.label.overflows);
            Assert.InRange(tag.label.lines.Count, 1, 2);
            Assert.Equal(tag.label.fontSize, tag.label.resolvedFontSize);
            Assert.InRange(tag.sceneObject.rectTransform.sizeDelta.X, 150f, 300f);
        }
        finally
        {
            TextMetrics.measurer = measurer;
        }
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(25f, false)]
    public void Others_see_a_dropped_player_reconnecting_with_its_car_held_where_it_was_last_seen(float cut, bool back)
    {
        using var game = Game();
        var (race, _, _, third, thirdCar) = Start(game, third: true);
        // The last word from the third player: moving up the road fast.
        thirdCar!.ApplyOwnerState(new Vector2(0f, 20f), new Vector2(thirdCar.transform.position.X, 200f), 0f);
        game.host.Step(2);
        var bar = MultiplayerModeScreen.instance!.bars.Single(b => b.car == thirdCar);
        var name = bar.shownName;
        var tag = MultiplayerModeScreen.instance!.nameTags.Single(t => t.car == thirdCar);
        var tagText = tag.label!.text;
        Assert.False(tag.showsAway);
        Assert.False(Notices().selfLabel!.sceneObject.activeSelf);

        third!.unreachable = true;
        third.Cut();
        game.host.AdvanceSeconds(1f);
        Assert.True(bar.showsAway);
        Assert.Equal(Localization.Shown("RECONNECTING"), bar.shownName);
        Assert.True(tag.showsAway);
        Assert.Equal(Localization.Shown("RECONNECTING"), tag.label!.text);
        var held = thirdCar.transform.position.Y;
        game.host.AdvanceSeconds(cut - 1f);
        Assert.True(back || thirdCar.destroyed || !race.places.Contains(thirdCar));
        if (back)
        {
            // No extrapolation into the scenery: the car waits where it was when the word stopped.
            Assert.Equal(held, thirdCar.transform.position.Y, 2);
            Assert.Contains(thirdCar, race.places);
            third.unreachable = false;
            game.host.StepUntil(() => !third.isReconnecting, 180);
            game.host.Step(3);
            Assert.True(third.inRoom);
            Assert.False(bar.showsAway);
            Assert.Equal(name, bar.shownName);
            Assert.False(tag.showsAway);
            Assert.Equal(tagText, tag.label!.text);
            return;
        }
        Assert.True(bar.isDisabled);
        // Gone for good: the greyed bar names who left, it no longer says they are coming back.
        Assert.False(bar.showsAway);
        Assert.Equal(name, bar.shownName);
        Assert.DoesNotContain(thirdCar, race.places);
        Assert.False(race.isEnded);
    }

    [Fact]
    public void A_race_that_ended_while_this_client_was_away_shows_its_results_on_return_and_pays_its_place()
    {
        using var game = Game();
        var (race, master, masterCar, _, _) = Start(game);
        OnlineGame.Put(race.playerVehicle!, 900f);
        OnlineGame.Put(masterCar, 800f);
        game.host.Step(20);
        var coins = SavedData.current!.playersData.Coins;
        var roadCoins = race.levelCoinsCount;
        game.service.unreachable = true;
        game.service.Cut();
        game.host.Step(3);
        // The master saw this client's car over the line first, and ended the race while it was away.
        var mine = game.service.localPlayer.actorNumber;
        master.RaiseEvent(ConnectionManager.END_RACE, mine | (master.localPlayer.actorNumber << 8), ReceiverGroup.OTHERS);
        game.host.AdvanceSeconds(2f);
        Assert.False(race.isEnded);
        game.service.unreachable = false;
        game.host.StepUntil(() => race.isEnded, 180);
        game.host.Step(2);
        var results = OnlineGame.Screen<MultiplayerModeEndScreen>();
        Assert.Equal(Localization.Shown("RESULTS"), results.heading!.text);
        Assert.Equal([game.service.localPlayer.nickName, "Master"], results.rows.Select(r => r.playerName!.text));
        Assert.Equal([300, 0], results.rows.Select(r => r.coins));
        // The place's reward on top of whatever the car picked up on the road meanwhile.
        Assert.Equal(coins + 300 + race.levelCoinsCount - roadCoins, SavedData.current!.playersData.Coins);
    }

    [Fact]
    public void A_room_whose_server_went_away_is_rebuilt_on_the_one_that_took_its_address_and_its_race_goes_on_to_the_end()
    {
        using var game = Game();
        var (race, master, masterCar, _, _) = Start(game);
        OnlineGame.Put(race.playerVehicle!, 300f);
        OnlineGame.Put(masterCar, 200f);
        game.host.Step(20);
        var actor = game.service.localPlayer.actorNumber;
        var masterActor = master.localPlayer.actorNumber;
        // The server dies: every link drops at once, and its address answers from another process with no rooms.
        var takeover = new LoopbackRoomServer(VehicleRoomRules.HubOptions(new RoomHubOptions { resumeGrace = grace, clock = new HostClock() }));
        foreach (var p in new[] { game.service, master })
        {
            p.Cut();
            p.Retarget(takeover);
        }
        game.host.Step();
        Assert.True(game.service.isReconnecting && master.isReconnecting);
        game.host.StepUntil(() => game.service is { isReconnecting: false, inRoom: true } && master is { isReconnecting: false, inRoom: true }, 180);
        game.host.Step(3);
        Assert.Equal(actor, game.service.localPlayer.actorNumber);
        Assert.Equal(masterActor, master.localPlayer.actorNumber);
        Assert.True(master.isMasterClient);
        Assert.Equal(300f, race.playerVehicle!.transform.position.Y, 1);
        Assert.True(race.isGameGoing);
        Assert.False(race.isEnded);
        // The race ends on the new server, with the same seats.
        master.RaiseEvent(ConnectionManager.END_RACE, actor | (masterActor << 8), ReceiverGroup.OTHERS);
        game.host.StepUntil(() => race.isEnded, 60);
        game.host.Step(2);
        var results = OnlineGame.Screen<MultiplayerModeEndScreen>();
        Assert.Equal([game.service.localPlayer.nickName, "Master"], results.rows.Select(r => r.playerName!.text));
        Assert.Equal([300, 0], results.rows.Select(r => r.coins));
    }

    [Theory]
    [InlineData(false)]
    // The window's own start connects it before the first frame reads the kept seat.
    [InlineData(true)]
    public void A_game_started_again_mid_race_on_its_data_folder_goes_straight_back_into_its_seat_and_its_race(bool connectedFirst)
    {
        var game = Game();
        var folder = Path.Combine(Path.GetTempPath(), "kerbline-restart-" + Guid.NewGuid().ToString("N"));
        TestHost? again = null;
        LoopbackMultiplayerService? service = null;
        var firstHostGone = false;
        try
        {
            game.service.KeepSeatIn(SeatClaimFile.InDataFolder());
            var (race, master, _, _, _) = Start(game);
            OnlineGame.Put(race.playerVehicle!, 250f);
            game.host.Step(20);
            var actor = game.service.localPlayer.actorNumber;
            var claim = Path.Combine(game.host.dataDir, SeatClaimFile.fileName);
            Assert.True(File.Exists(claim));
            Directory.CreateDirectory(folder);
            File.Copy(claim, Path.Combine(folder, SeatClaimFile.fileName));
            // Killed mid-race: the link drops without a word and the process is gone with its scene. The scripted
            // master shares this test's scene, so its link drops too, lest its car go with that scene.
            game.service.Cut();
            master.Cut();
            game.host.Dispose();
            firstHostGone = true;

            again = new TestHost(dataDir: folder);
            GameHost.AddMessagePump(game.server.Tick);
            service = new LoopbackMultiplayerService(game.server);
            if (connectedFirst)
            {
                service.ConnectUsingSettings();
                var ready = service;
                again.StepUntil(() => ready.isConnectedAndReady, 60);
            }
            service.KeepSeatIn(SeatClaimFile.InDataFolder());
            new GameServices { multiplayer = service }.Install();
            again.LoadScene(SceneIndex.menu);
            again.StepUntil(() => GameSceneManager.instance is { playerVehicle: not null, isGameGoing: true }, 900);
            again.Step(5);
            var back = GameSceneManager.instance!;
            Assert.Equal(actor, service.localPlayer.actorNumber);
            Assert.Equal(12345, TrackManager.instance!.trackSeed);
            Assert.Equal(250f, back.playerVehicle!.transform.position.Y, 1);
            // Its own car taken back, not a second one made, beside the master's, which waits for its player.
            Assert.Equal(2, back.places.Count);
            Assert.True(service.playerListOthers.Single().isAway);
            // The first player back holds the role while the master is away, and ends the race.
            Assert.True(service.isMasterClient);
            OnlineGame.Put(back.playerVehicle!, back.multiplayerGameTrackLength + 5f, hold: false);
            again.StepUntil(() => back.isEnded, 60);
            again.Step(2);
            Assert.IsType<MultiplayerModeEndScreen>(MenuController.instance!.currentScreen);
            Assert.False(File.Exists(Path.Combine(folder, SeatClaimFile.fileName)));
        }
        finally
        {
            service?.Dispose();
            foreach (var p in game.others) p.Dispose();
            game.service.Dispose();
            again?.Dispose();
            if (!firstHostGone) game.host.Dispose();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("leaves")]
    [InlineData("drops")]
    [InlineData("drops for good")]
    [InlineData("goes with the server")]
    public void A_new_master_says_so_once_however_the_old_one_went(string how)
    {
        using var game = Game();
        var (race, master, _, _, _) = Start(game, third: true);
        var lines = new List<string>();
        void Listen(LogLevel level, string line) => lines.Add(line);
        Log.lineWritten += Listen;
        try
        {
            if (how == "leaves") master.Disconnect();
            else
            {
                master.unreachable = true;
                master.Cut();
            }
            if (how == "goes with the server")
            {
                // The server dies with the master: this client rebuilds the room on the one that took the address.
                game.service.Cut();
                game.service.Retarget(new LoopbackRoomServer(VehicleRoomRules.HubOptions(new RoomHubOptions { resumeGrace = grace, clock = new HostClock() })));
                game.host.StepUntil(() => game.service is { isReconnecting: false, inRoom: true }, 180);
            }
            game.host.AdvanceSeconds(how == "drops for good" ? 25f : 2f);
        }
        finally
        {
            Log.lineWritten -= Listen;
        }
        Assert.True(game.service.isMasterClient);
        Assert.False(race.isEnded);
        Assert.Single(lines, l => l.Contains("this client is the master now", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_master_whose_link_drops_passes_its_duties_at_once_and_still_counts_in_the_standings(bool atFinish)
    {
        using var game = Game();
        var heard = new Recorder();
        var (race, master, masterCar, _, thirdCar) = Start(game, third: true, going: atFinish, heardByThird: heard);
        var mine = game.service.localPlayer.actorNumber;
        OnlineGame.Put(race.playerVehicle!, 100f);
        OnlineGame.Put(masterCar, 400f);
        // At the finish: the third car is over the line, and the master drops before it ends the race.
        if (atFinish) OnlineGame.Put(thirdCar!, race.multiplayerGameTrackLength + 5f);
        game.host.Step(3);
        master.unreachable = true;
        master.Cut();
        game.host.Step(3);
        Assert.True(game.service.isMasterClient);
        Assert.True(Seen(game.service, master.localPlayer.actorNumber).isAway);
        if (!atFinish)
        {
            // Mid-countdown: this client's countdown ends and it starts the race for everybody.
            game.host.StepUntil(() => race.isGameGoing, 300);
            Assert.Contains(heard.events, e => e.code == ConnectionManager.SET_GAME_GOING && e.senderActor == mine);
            OnlineGame.Put(thirdCar!, race.multiplayerGameTrackLength + 5f, hold: false);
        }
        game.host.StepUntil(() => race.isEnded, 120);
        game.host.Step(3);
        Assert.Contains(heard.events, e => e.code == ConnectionManager.END_RACE && e.senderActor == mine);
        // The master is away, not gone: its car is ranked where it was last seen.
        var results = OnlineGame.Screen<MultiplayerModeEndScreen>();
        Assert.Equal(["Third", "Master", game.service.localPlayer.nickName], results.rows.Select(r => r.playerName!.text));
    }
}
