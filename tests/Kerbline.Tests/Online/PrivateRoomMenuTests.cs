using Kerbline.Online.Race;
using Kerbline.Online.Rooms;
using Kerbline.Core;
using Kerbline.Engine;
using Kerbline.Menus;
using Kerbline.Multiplayer;
using Kerbline.Race;

namespace Kerbline.Tests.Online;

/// <summary>Private rooms from the menu over a loopback hub: the code, joining and watching by it, and what a watcher sees of a race.</summary>
public sealed class PrivateRoomMenuTests
{
    private static RoomViewScreen CreatePrivate(OnlineGame game)
    {
        game.OpenRoomOptions();
        OnlineGame.Screen<RoomConnectionScreen>().CreatePrivateRoom();
        game.host.StepUntil(() => OnlineGame.menu.currentScreen is RoomViewScreen, 120);
        game.host.Step(2);
        return OnlineGame.Screen<RoomViewScreen>();
    }

    private static void TypeAndPress(OnlineGame game, string typed, bool watch)
    {
        game.OpenRoomOptions();
        var options = OnlineGame.Screen<MultiplayerRoomOptionScreen>();
        options.codeField!.text = typed;
        OnlineGame.Screen<RoomConnectionScreen>().JoinWithCode(options.typedCode, watch);
    }

    [Fact]
    public void A_private_room_costs_a_room_shows_its_code_copies_it_and_takes_friends_by_it_but_no_random_join()
    {
        using var game = new OnlineGame(coins: 1500);
        var view = CreatePrivate(game);
        Assert.Equal(500, SavedData.current!.playersData.coins);
        var code = game.service.roomCode;
        Assert.Equal(Kerbline.Rooms.RoomCode.length, code.Length);
        Assert.True(view.codePanel!.activeSelf);
        Assert.Equal(code, view.codeField!.text);

        view.CopyCode();
        Assert.Equal(code, Clipboard.text);
        Assert.Contains(Localization.Shown("CODE COPIED"), game.Toasts());

        // ADD BOT brings a bot by the code: a random join would never find this room.
        var random = 0;
        var byCode = new List<string>();
        game.services.link.addBot = () => random++;
        game.services.link.addBotByCode = byCode.Add;
        view.AddBot();
        Assert.Equal(0, random);
        Assert.Equal([code], byCode);
        game.services.link.addBot = null;
        game.services.link.addBotByCode = null;

        var stranger = game.AddPlayer("Stranger", join: false);
        stranger.JoinRandomRoom();
        game.host.Step(10);
        Assert.False(stranger.inRoom);
        var friend = game.AddPlayer("Friend", join: false);
        friend.JoinRoomByCode(" " + code.ToLowerInvariant() + " ");
        game.host.StepUntil(() => view.rows.Count == 2, 60);
        Assert.Equal(code, friend.roomCode);
        Assert.Equal("2/4", view.playerCountField!.text);
    }

    [Fact]
    public void A_code_typed_in_small_letters_shows_in_capitals_and_joins_its_room()
    {
        using var game = new OnlineGame();
        var host = game.AddPlayer("Host", join: false);
        host.CreatePrivateRoom();
        game.host.StepUntil(() => host.inRoom, 60);
        game.OpenRoomOptions();
        var options = OnlineGame.Screen<MultiplayerRoomOptionScreen>();
        options.codeField!.ActivateInputField();
        foreach (var c in host.roomCode.ToLowerInvariant()) Input.AddTypedChar(c);
        game.host.Step(2);
        Assert.Equal(host.roomCode, options.codeField.textComponent!.text);
        Assert.Equal(host.roomCode, options.typedCode);
        OnlineGame.Screen<RoomConnectionScreen>().JoinWithCode(options.typedCode, watch: false);
        game.host.StepUntil(() => game.service.inRoom, 120);
        Assert.Equal(host.roomCode, game.service.roomCode);
    }

    [Fact]
    public void The_code_typed_on_the_options_page_joins_and_watchers_are_listed_apart_from_the_players()
    {
        using var game = new OnlineGame();
        var host = game.AddPlayer("Host", join: false);
        host.CreatePrivateRoom();
        game.host.StepUntil(() => host.inRoom, 60);
        var coins = SavedData.current!.playersData.coins;
        var spaced = string.Join(" ", host.roomCode.ToLowerInvariant().ToCharArray());
        TypeAndPress(game, spaced, watch: false);
        game.host.StepUntil(() => OnlineGame.menu.currentScreen is RoomViewScreen, 120);
        game.host.Step(2);
        var view = OnlineGame.Screen<RoomViewScreen>();
        Assert.Equal(2, view.rows.Count);
        Assert.Equal(coins, SavedData.current!.playersData.coins);
        Assert.Equal(host.roomCode, view.codeField!.text);

        var watcher = game.AddPlayer("Watcher", join: false);
        watcher.WatchRoomByCode(host.roomCode);
        game.host.StepUntil(() => view.spectatorsField!.text.Length > 0, 60);
        Assert.True(watcher.isSpectator);
        Assert.Equal(Localization.Shown("WATCHING") + ": Watcher", view.spectatorsField!.text);
        Assert.Equal(2, view.rows.Count);
        Assert.Equal("2/4", view.playerCountField!.text);
        Assert.Equal(["Watcher"], host.spectators);
    }

    [Theory]
    [InlineData("wrong", Language.English, "WRONG CODE")]
    [InlineData("not a code", Language.German, "FALSCHER CODE")]
    [InlineData("full", Language.French, "CE SALON EST COMPLET")]
    [InlineData("racing", Language.Spanish, "ESA CARRERA YA EMPEZÓ")]
    public void A_code_that_gets_nobody_in_says_why_in_the_players_language_and_goes_back_to_the_options(string situation, Language language, string said)
    {
        using var game = new OnlineGame();
        Localization.SetLanguage(language);
        var host = game.AddPlayer("Host", join: false);
        host.CreatePrivateRoom();
        game.host.StepUntil(() => host.inRoom, 60);
        var typed = host.roomCode;
        switch (situation)
        {
            case "wrong": typed = typed == "ABCDE" ? "ABCDF" : "ABCDE"; break;
            case "not a code": typed = "0OIL1"; break;
            case "full":
                for (var i = 0; i < 3; i++)
                {
                    var p = game.AddPlayer("P" + i, join: false);
                    p.JoinRoomByCode(typed);
                    game.host.StepUntil(() => p.inRoom, 60);
                }
                break;
            default:
                var p2 = game.AddPlayer("P2", join: false);
                p2.JoinRoomByCode(typed);
                game.host.StepUntil(() => p2.inRoom, 60);
                host.SetRoomOpen(false);
                host.RaiseEvent(ConnectionManager.LOAD_GAME_SCENE, 7, ReceiverGroup.OTHERS);
                game.host.Step(5);
                break;
        }
        TypeAndPress(game, typed, watch: false);
        game.host.Step(10);
        Assert.Contains(said, game.Toasts());
        Assert.False(game.service.inRoom);
        game.host.StepUntil(() => OnlineGame.menu.currentScreen is MultiplayerRoomOptionScreen, 200);
    }

    [Fact]
    public void A_watcher_arriving_mid_race_sees_every_car_follows_the_leader_and_gets_the_results_without_a_coin()
    {
        using var game = new OnlineGame();
        var host = game.AddPlayer("Host", join: false);
        host.CreatePrivateRoom();
        game.host.StepUntil(() => host.inRoom, 60);
        var rival = game.AddPlayer("Rival", join: false);
        rival.JoinRoomByCode(host.roomCode);
        game.host.StepUntil(() => rival.inRoom, 60);
        host.SetRoomOpen(false);
        host.RaiseEvent(ConnectionManager.LOAD_GAME_SCENE, 4242, ReceiverGroup.OTHERS);
        host.RaiseEvent(ConnectionManager.START_COUNTDOWN, null, ReceiverGroup.OTHERS);
        host.RaiseEvent(ConnectionManager.SET_GAME_GOING, null, ReceiverGroup.ALL);
        var hostCar = OnlineGame.MakeCar(host);
        var rivalCar = OnlineGame.MakeCar(rival);
        // The scripted players' own cars are in this process too: they must outlive the watcher's scene change.
        SceneObject.DontDestroyOnLoad(hostCar.sceneObject);
        SceneObject.DontDestroyOnLoad(rivalCar.sceneObject);
        hostCar.RPC(Kerbline.Vehicle.VehicleController.respawnAtCall, new System.Numerics.Vector2(0f, 0f));
        rivalCar.RPC(Kerbline.Vehicle.VehicleController.respawnAtCall, new System.Numerics.Vector2(1f, 0f));
        game.host.Step(5);
        var coins = SavedData.current!.playersData.coins;

        TypeAndPress(game, host.roomCode, watch: true);
        // The race as it is: no countdown played again to the watcher.
        var counted = new List<string>();
        bool Counting()
        {
            if (GameSceneManager.instance?.countdownWidget is { } w && w.sceneObject.activeInHierarchy && w.label!.text.Length > 0
                && (w.GetComponent<CanvasGroup>()?.alpha ?? 1f) > 0f && counted.LastOrDefault() != w.label.text)
                counted.Add(w.label.text);
            return false;
        }
        game.host.StepUntil(() => Counting() || GameSceneManager.instance is { } r && r.other.Count == 2 && r.isGameGoing, 900);
        for (var i = 0; i < 100; i++)
        {
            game.host.Step();
            Counting();
        }
        Assert.Empty(counted);
        var race = GameSceneManager.instance!;
        Assert.True(race.isWatching);
        Assert.Null(race.playerVehicle);
        Assert.Equal(4242, game.services.session.seed);
        Assert.Equal(2, race.places.Count);
        var hostCopy = race.other.First(kv => kv.Key.nickName == "Host").Value;
        var rivalCopy = race.other.First(kv => kv.Key.nickName == "Rival").Value;
        OnlineGame.Put(hostCopy, 40f);
        OnlineGame.Put(rivalCopy, 80f);
        game.host.Step(3);
        Assert.Same(rivalCopy, race.places[0]);
        Assert.Same(rivalCopy, CameraFollowTarget.instance!.following);
        // The markers measure from the car watched: nobody ahead of the leader, the host 40 behind it.
        var markers = MultiplayerModeScreen.instance!.GetComponentsInChildren<PlayerMarkerWidget>(true);
        Assert.Equal(2, markers.Length);
        Assert.False(markers.Single(m => m.direction == MarkerDirection.UP).shown);
        var down = markers.Single(m => m.direction == MarkerDirection.DOWN);
        Assert.True(down.shown);
        Assert.Equal("40 m", down.label!.text);
        Assert.Equal(2, MultiplayerModeScreen.instance!.bars.Count);
        // No car, no run: none of the driving HUD's own figures, only its way out.
        var hud = (DistanceRaceModeScreen)race.distanceRaceModeScreen!;
        Assert.NotEmpty(hud.ownFigures);
        Assert.All(hud.ownFigures, f => Assert.False(f.activeInHierarchy));
        Assert.True(hud.transform.Find("PauseButton")!.sceneObject.activeInHierarchy);

        // The host ends the race with the rival first; the watcher ranks the cars by it and is paid nothing.
        host.RaiseEvent(ConnectionManager.END_RACE, rival.localPlayer.actorNumber | (host.localPlayer.actorNumber << 8), ReceiverGroup.OTHERS);
        game.host.StepUntil(() => race.isEnded, 60);
        game.host.Step(3);
        var results = (MultiplayerModeEndScreen)race.multiplayerResultsScreen!;
        Assert.Equal(["Rival", "Host"], results.rows.Select(r => r.playerName!.text));
        Assert.Equal(coins, SavedData.current!.playersData.coins);
        Assert.Equal(2, host.playerList.Count);
    }
}
