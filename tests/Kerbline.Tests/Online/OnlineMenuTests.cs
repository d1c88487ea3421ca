using Kerbline.Online.Rooms;
using Kerbline.Core;
using Kerbline.Engine;
using Kerbline.Menus;
using Kerbline.Multiplayer;
using Kerbline.Race;
using Kerbline.Rooms;
using Kerbline.Vehicle;

namespace Kerbline.Tests.Online;

/// <summary>The online pages of the menu over a loopback hub: names, the price of a room, and starting the race.</summary>
public sealed class OnlineMenuTests
{
    [Theory]
    [InlineData(24, 24, false)]
    [InlineData(25, 24, true)]
    public void A_row_shows_a_nickname_of_24_whole_and_cuts_a_longer_one(int length, int shown, bool dots)
    {
        using var game = new OnlineGame();
        var nick = new string('N', length);
        game.AddPlayer(nick, create: true);
        var view = game.EnterRoom();
        Assert.Equal(2, view.rows.Count);
        Assert.Equal(Localization.Shown("YOU"), view.rows[1].nameField!.text);
        Assert.Equal(new string('N', shown) + (dots ? "..." : ""), view.rows[0].nameField!.text);
        Assert.Equal("2/4", view.playerCountField!.text);
        // The master's mark is on the room's creator, and each row turns its own car.
        Assert.True(view.rows[0].masterClientIcon!.activeSelf);
        Assert.False(view.rows[1].masterClientIcon!.activeSelf);
        Assert.NotSame(view.rows[0].rig, view.rows[1].rig);
    }

    [Fact]
    public void A_service_made_on_first_use_waits_for_the_keeper_and_serves_the_room_view_built_before_it()
    {
        using var game = new OnlineGame(madeOnFirstUse: true);
        Assert.False(game.madeWithTheMenu);
        Assert.Same(game.service, game.services.link.created);
        Assert.Same(game.service, ConnectionManager.instance!.service);
        game.AddPlayer("Other", create: true);
        var view = game.EnterRoom();
        Assert.Equal(2, view.rows.Count);
        Assert.Equal("2/4", view.playerCountField!.text);
        Assert.True(game.service.inRoom);
    }

    [Fact]
    public void A_saved_name_longer_than_the_servers_cap_reaches_the_others_cut_to_it()
    {
        var name = new string('x', RoomLimits.standard.maxNicknameChars + 8);
        using var game = new OnlineGame(name);
        var other = game.AddPlayer("Other", create: true);
        game.EnterRoom();
        Assert.Equal(name, SavedData.current!.playersData.playerName);
        var seen = other.playerListOthers.Single();
        Assert.Equal(name[..RoomLimits.standard.maxNicknameChars], seen.nickName);
        Assert.True(other.inRoom);
    }

    [Theory]
    [InlineData(1000, true)]
    [InlineData(999, false)]
    [InlineData(0, false)]
    public void A_failed_join_creates_a_room_only_when_1000_coins_pay_for_it_and_the_charge_is_saved_at_once(int coins, bool creates)
    {
        using var game = new OnlineGame(coins: coins);
        game.OpenRoomOptions();
        var lines = new List<string>();
        void Listen(LogLevel level, string line) => lines.Add(line);
        Log.lineWritten += Listen;
        try
        {
            OnlineGame.Screen<RoomConnectionScreen>().JoinRoom();
            game.host.Step(30);
        }
        finally
        {
            Log.lineWritten -= Listen;
        }
        var disk = ClassSerializer.Load(GameManager.dataPath, SavedData.dataFileName)!;
        if (creates)
        {
            Assert.IsType<RoomViewScreen>(OnlineGame.menu.currentScreen);
            Assert.True(game.service.inRoom && game.service.isMasterClient);
            Assert.Equal(0, SavedData.current!.playersData.Coins);
            Assert.Equal(0, disk.playersData.coins);
        }
        else
        {
            // Too poor to make the room the join did not find: told so, and back on the choice to try again.
            Assert.IsType<MultiplayerRoomOptionScreen>(OnlineGame.menu.currentScreen);
            Assert.True(OnlineGame.menu.currentScreen!.interactable);
            Assert.Contains(Localization.Shown("NO ENOUGH COINS"), game.Toasts());
            Assert.Contains(lines, l => l.Contains("no open room", StringComparison.Ordinal) && l.Contains(coins + " coins", StringComparison.Ordinal));
            Assert.False(game.service.inRoom);
            Assert.Equal(coins, SavedData.current!.playersData.Coins);
        }
    }

    [Theory]
    [InlineData(1000, "")]
    [InlineData(999, "create")]
    [InlineData(999, "private")]
    [InlineData(0, "join")]
    public void The_room_buttons_look_out_of_reach_on_a_short_purse_and_its_toast_covers_no_button(int coins, string press)
    {
        using var game = new OnlineGame(coins: coins);
        game.OpenRoomOptions();
        var options = OnlineGame.Screen<MultiplayerRoomOptionScreen>();
        Assert.Equal(2, options.pricedButtons.Count);
        Assert.All(options.pricedButtons, b => Assert.Equal(coins >= RoomConnectionScreen.roomPrice, b.looksAvailable));
        if (press.Length == 0) return;
        var connection = OnlineGame.Screen<RoomConnectionScreen>();
        // A room button pressed twice: the second toast does not push the first onto the buttons above.
        if (press == "create") connection.CreateRoom();
        else if (press == "private") connection.CreatePrivateRoom();
        else connection.JoinRoom();
        game.host.Step(10);
        if (press != "join") connection.CreateRoom();
        game.host.Step(40);
        Assert.Same(options, OnlineGame.menu.currentScreen);
        var toast = Assert.Single(GamesToastsController.instance!.queue);
        Assert.Equal(Localization.Shown("NO ENOUGH COINS"), toast.tostText!.text);
        var rect = toast.rectTransform.GetScreenRect();
        var buttons = options.GetComponentsInChildren<ButtonExtended>().Where(b => b.sceneObject.activeInHierarchy).ToList();
        Assert.Contains(buttons, b => b.name == "BackButton");
        Assert.DoesNotContain(buttons, b => b.rectTransform.GetScreenRect().Overlaps(rect));
    }

    [Fact]
    public void A_join_while_matchmaking_is_unavailable_says_so_and_buys_no_room()
    {
        using var game = new OnlineGame(coins: 5000, directory: new UnreachableFleet());
        game.OpenRoomOptions();
        OnlineGame.Screen<RoomConnectionScreen>().JoinRoom();
        game.host.Step(30);
        var connection = OnlineGame.Screen<RoomConnectionScreen>();
        Assert.Same(connection, OnlineGame.menu.currentScreen);
        Assert.Equal(Localization.Shown("MATCHMAKING UNAVAILABLE"), connection.info!.text);
        Assert.False(game.service.inRoom);
        Assert.Equal(5000, SavedData.current!.playersData.Coins);
    }

    /// <summary>A fleet's directory that does not answer: no seat anywhere, and it says why.</summary>
    private sealed class UnreachableFleet : IRoomDirectory, IRoomFleet
    {
        private readonly InMemoryRoomDirectory _own = new();
        public string NewRoomName() => _own.NewRoomName();
        public void Add(in RoomListing room) => _own.Add(room);
        public void Update(in RoomListing room) => _own.Update(room);
        public void Remove(string name) => _own.Remove(name);
        public bool TryTakeSeat(out string roomName) => TryTakeSeatAnywhere(out roomName, out _);
        public bool TryClaimCode(string code, string roomName) => false;

        public CodeRefusal FindByCode(string code, bool watch, out string roomName, out RoomHandOver? handOver)
        {
            roomName = "";
            handOver = null;
            return CodeRefusal.UNAVAILABLE;
        }

        public void ReleaseSeat(string roomName) => _own.ReleaseSeat(roomName);
        public void List(List<RoomListing> into) => _own.List(into);

        public bool TryTakeSeatAnywhere(out string roomName, out RoomHandOver? handOver)
        {
            roomName = "";
            handOver = null;
            return false;
        }

        public bool TryCreateElsewhere(int maxPlayers, out RoomHandOver handOver)
        {
            handOver = default;
            return false;
        }

        public FleetPlace LocateClaim(string roomName, RoomListing? rebuild, out RoomHandOver handOver)
        {
            handOver = default;
            return FleetPlace.UNKNOWN;
        }

        public bool TryRedeem(string ticket, out string roomName, out int maxPlayers)
        {
            roomName = "";
            maxPlayers = 0;
            return false;
        }

        public void CancelTicket(string ticket) { }
        public bool isReachable => false;
        public TimeSpan ticketLifetime => TimeSpan.FromSeconds(10);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Start_sends_the_seed_to_everybody_only_with_two_players_and_the_master_loads_the_race_on_its_own_event(int players, bool starts)
    {
        using var game = new OnlineGame();
        var view = game.EnterRoom();
        var heard = new List<RoomEvent>();
        var listener = new Listener(heard);
        LoopbackMultiplayerService? other = null;
        if (players == 2)
        {
            other = game.AddPlayer("Other");
            other.AddEventListener(listener);
        }
        view.StartGame();
        game.host.Step(3);
        if (!starts)
        {
            Assert.Contains(Localization.Shown("NEED A MINIMUN\n OF 2 PLAYERS"), game.Toasts());
            Assert.True(view.isOpened);
            Assert.True(game.service.currentRoom!.isOpen);
            return;
        }
        var load = Assert.Single(heard);
        Assert.Equal(ConnectionManager.LOAD_GAME_SCENE, load.code);
        Assert.InRange(load.content!.Value, 0, int.MaxValue - 1);
        Assert.False(other!.currentRoom!.isOpen);
        game.host.StepUntil(() => TrackManager.instance != null, 300);
        Assert.Equal(load.content.Value, TrackManager.instance!.trackSeed);
    }

    [Fact]
    public void Only_the_master_is_offered_START_RACE_the_others_wait_for_them_and_a_new_master_gets_it()
    {
        using var game = new OnlineGame();
        var host = game.AddPlayer("Host", create: true);
        var view = game.EnterRoom();
        game.AddPlayer("Late");
        game.host.Step(3);
        Assert.False(view.startButton!.activeSelf);
        Assert.True(view.waitingForMaster!.activeSelf);
        Assert.Equal(Localization.Shown("WAITING FOR THE MASTER"), view.waitingForMaster.GetComponentInChildren<Text>()!.text);

        // Every card stands at the same place across and in the middle of the page, not stepped by its row.
        Assert.Equal(3, view.rows.Count);
        var cards = view.rows.Select(r => r.widget!.GetScreenRect()).ToList();
        foreach (var card in cards)
        {
            Assert.Equal(cards[0].xMin, card.xMin, 0.01f);
            Assert.Equal(cards[0].width, card.width, 0.01f);
            Assert.Equal(Screen.width / 2f, card.center.X, 0.5f);
        }

        // The room's creator goes; this client, next by actor number, becomes the master and may start.
        host.Disconnect();
        game.host.Step(3);
        Assert.True(game.service.isMasterClient);
        Assert.True(view.startButton.activeSelf);
        Assert.False(view.waitingForMaster.activeSelf);
        view.StartGame();
        game.host.Step(3);
        Assert.False(game.service.currentRoom!.isOpen);
    }

    [Fact]
    public void Start_by_a_player_who_is_not_the_master_is_refused()
    {
        using var game = new OnlineGame();
        game.AddPlayer("Host", create: true);
        var view = game.EnterRoom();
        view.StartGame();
        game.host.Step(2);
        Assert.Contains(Localization.Shown("ONLY MASTER CLIENT\n CAN START GAME"), game.Toasts());
        Assert.True(game.service.currentRoom!.isOpen);
    }

    [Fact]
    public void Going_back_from_the_room_view_leaves_the_room_and_a_leaver_takes_only_their_own_row()
    {
        using var game = new OnlineGame();
        var a = game.AddPlayer("A", create: true);
        game.AddPlayer("B");
        var view = game.EnterRoom();
        Assert.Equal("3/4", view.playerCountField!.text);
        a.Disconnect();
        game.host.Step(3);
        Assert.Equal("2/4", view.playerCountField.text);
        Assert.Equal(["B", Localization.Shown("YOU")], view.rows.Select(r => r.nameField!.text));
        // The new master (B, the lowest actor left) carries the mark.
        Assert.True(view.rows[0].masterClientIcon!.activeSelf);
        OnlineGame.menu.CloseCurrentScreen(true);
        game.host.Step(3);
        Assert.False(game.service.inRoom);
        Assert.IsType<MultiplayerRoomOptionScreen>(OnlineGame.menu.currentScreen);
    }

    [Fact]
    public void Without_a_saved_name_the_login_page_comes_first_and_social_sign_in_fails_at_once_with_its_button_hidden()
    {
        using var game = new OnlineGame(name: "");
        var mode = OnlineGame.Screen<GameModeScreen>();
        OnlineGame.menu.OpenScreen(mode);
        mode.OpenMultiplayer();
        game.host.Step(3);
        var login = Assert.IsType<LoginScreen>(OnlineGame.menu.currentScreen);
        Assert.False(login.GetComponentsInChildren<ButtonExtended>(true).Single(b => b.name == "SocialLoginButton").sceneObject.activeSelf);
        login.SocialLogin();
        game.host.Step(3);
        Assert.True(login.interactable);
        Assert.Same(login, OnlineGame.menu.currentScreen);
        login.OnNameEditEnd("");
        Assert.Same(login, OnlineGame.menu.currentScreen);
        login.OnNameEditEnd("  Typed As Is ");
        Assert.IsType<MultiplayerRoomOptionScreen>(OnlineGame.menu.currentScreen);
        Assert.Equal("  Typed As Is ", ClassSerializer.Load(GameManager.dataPath, SavedData.dataFileName)!.playersData.playerName);
        Assert.Equal("  Typed As Is ", game.service.localPlayer.nickName);
    }

    [Theory]
    [InlineData("no_such_car", "RED", "RED")]
    [InlineData(null, "PURPLE", null)]
    [InlineData(null, null, null)]
    public void A_row_shows_an_unknown_car_as_the_first_and_an_unknown_paint_as_its_default(string? vehicle, string? paint, string? shownPaint)
    {
        using var game = new OnlineGame();
        var first = GameManager.instance!.vehicles.vehiclesData[0];
        var other = game.AddPlayer("Odd", create: true);
        var props = new Dictionary<string, NetValue>
        {
            [MultiplayerRoomOptionScreen.selectedVehicleKey] = vehicle ?? first.vehicleID,
            [MultiplayerRoomOptionScreen.vehicleColorKey] = paint ?? "",
        };
        other.localPlayer.SetCustomProperties(props);
        game.host.Step(2);
        var view = game.EnterRoom();
        var model = view.rows[0].rig!.activeVehicleModel!;
        Assert.Equal(first.vehicleID, model.data!.vehicleID);
        var expected = shownPaint != null ? Utils.ToEnum<VehicleColors>(shownPaint) : first.GetDefaultColor()!.colorType;
        Assert.Equal(expected, model.assignedColor!.colorType);
    }

    [Theory]
    [InlineData(GameFeature.ONLINE_PLAY, true, true)]
    [InlineData(GameFeature.ONLINE_PLAY, false, false)]
    [InlineData(GameFeature.SOCIAL_LOGIN, true, false)]
    [InlineData(GameFeature.SOCIAL_LOGIN, false, false)]
    public void A_feature_pair_runs_at_start_only_for_online_play_in_its_on_state(GameFeature feature, bool active, bool runs)
    {
        using var host = new TestHost();
        var ran = false;
        var pair = new FeatureEventPair { feature = feature, featureActive = active };
        pair.onFeature.AddListener(() => ran = true);
        var obj = new SceneObject("Switch", active: false);
        obj.AddComponent<OnFeature>().pairs = [pair];
        obj.SetActive(true);
        host.Step(2);
        Assert.Equal(runs, ran);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_master_is_offered_ADD_BOT_and_it_starts_one_bot_per_press(bool master)
    {
        using var game = new OnlineGame();
        var started = 0;
        game.services.link.addBot = () => started++;
        try
        {
            if (!master) game.AddPlayer("Host", create: true);
            var view = game.EnterRoom();
            Assert.Equal(master, view.addBotButton!.activeSelf);
            view.AddBot();
            Assert.Equal(master ? 1 : 0, started);
        }
        finally
        {
            game.services.link.addBot = null;
        }
    }

    [Fact]
    public void A_lost_connection_takes_the_room_view_back_to_the_room_options()
    {
        using var game = new OnlineGame();
        game.EnterRoom();
        game.service.Disconnect();
        game.host.Step(3);
        Assert.IsType<MultiplayerRoomOptionScreen>(OnlineGame.menu.currentScreen);
        Assert.Contains(Localization.Shown("FAILED, TRY LATER"), game.Toasts());
    }

    [Fact]
    public void A_server_that_needs_a_newer_game_is_told_to_the_player_as_update_required()
    {
        using var host = new TestHost();
        var server = new LoopbackRoomServer(VehicleRoomRules.HubOptions());
        var service = new LoopbackMultiplayerService(server) { protocol = RoomProtocol.version - 1 };
        new Kerbline.Scenes.GameServices { multiplayer = service }.Install();
        host.LoadScene(SceneIndex.menu);
        host.Step(2);
        SavedData.current!.playersData.playerName = "Old";
        var mode = OnlineGame.Screen<GameModeScreen>();
        OnlineGame.menu.OpenScreen(mode);
        mode.OpenMultiplayer();
        var shown = Localization.Shown("UPDATE REQUIRED");
        host.StepUntil(() => GamesToastsController.instance!.queue.Any(t => t.tostText!.text == shown), 600);
        Assert.True(service.updateRequired);
        Assert.DoesNotContain(GamesToastsController.instance!.queue, t => t.tostText!.text == Localization.Shown("NO INTERNET CONNECTION"));
    }

    private sealed class Listener(List<RoomEvent> heard) : IRoomEventListener
    {
        public void OnRoomEvent(RoomEvent roomEvent) => heard.Add(roomEvent);
    }
}
