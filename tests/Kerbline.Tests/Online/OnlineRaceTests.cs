using Kerbline.Online.Race;
using Kerbline.Core;
using Kerbline.Engine;
using Kerbline.Menus;
using Kerbline.Multiplayer;
using Kerbline.Race;
using Kerbline.Vehicle;

namespace Kerbline.Tests.Online;

/// <summary>
/// Online races over a loopback hub: the master's events, the markers, the results and their coins, and players
/// (the master too) leaving in the middle.
/// </summary>
public sealed class OnlineRaceTests
{
    private sealed class Recorder : IRoomEventListener
    {
        public readonly List<RoomEvent> events = new();
        public void OnRoomEvent(RoomEvent roomEvent) => events.Add(roomEvent);
        public IEnumerable<byte> codes => events.Select(e => e.code);
    }

    /// <summary>The game creates the room and starts the race with the scripted players in it.</summary>
    private static (GameSceneManager race, List<VehicleController> cars) RaceAsMaster(OnlineGame game, int others, Recorder? mine = null, Recorder? theirs = null)
    {
        var view = game.EnterRoom();
        for (var i = 0; i < others; i++) game.AddPlayer("Rival" + (i + 1));
        if (mine != null) game.service.AddEventListener(mine);
        if (theirs != null) game.others[0].AddEventListener(theirs);
        view.StartGame();
        var race = game.WaitForRace();
        var cars = game.others.Select(game.SpawnCar).ToList();
        return (race, cars);
    }

    [Fact]
    public void The_master_hears_its_own_start_but_not_its_own_countdown_and_races_only_when_the_start_comes_back()
    {
        using var game = new OnlineGame();
        var mine = new Recorder();
        var theirs = new Recorder();
        var (race, _) = RaceAsMaster(game, 1, mine, theirs);
        game.host.StepUntil(() => theirs.codes.Contains(ConnectionManager.START_COUNTDOWN), 200);
        Assert.False(race.isGameGoing);
        game.host.StepUntil(() => race.isGameGoing, 400);
        Assert.Equal([ConnectionManager.LOAD_GAME_SCENE, ConnectionManager.SET_GAME_GOING], mine.codes);
        Assert.Equal([ConnectionManager.LOAD_GAME_SCENE, ConnectionManager.START_COUNTDOWN, ConnectionManager.SET_GAME_GOING], theirs.codes);
        Assert.All(theirs.events, e => Assert.Equal(game.service.localPlayer.actorNumber, e.senderActor));
    }

    // The second case is two new players' first race: one model in one paint, told apart only by their tags.
    [Theory]
    [InlineData(VehicleColors.BLUE, VehicleColors.RED)]
    [InlineData(VehicleColors.YELLOW, VehicleColors.YELLOW)]
    public void Each_car_wears_its_players_paint_under_its_name_and_the_players_own_car_is_marked(VehicleColors mine, VehicleColors theirs)
    {
        using var game = new OnlineGame();
        var vehicle = GameManager.instance!.GetSelectedVehicle();
        Assert.True(SavedData.current!.vehiclesData.ChangeColor(vehicle, mine));
        var view = game.EnterRoom();
        var rival = game.AddPlayer("Rival");
        view.StartGame();
        var race = game.WaitForRace();
        var own = race.playerVehicle!;
        var copy = game.SpawnCar(rival, theirs);
        game.host.Step(3);

        Assert.Equal(mine, own.assignedColor!.colorType);
        Assert.Equal(theirs, copy.assignedColor!.colorType);
        Assert.Same(vehicle.vehicleColorsFastAccess[theirs].vehicleSprite, copy.vehicleGraphicsRenderer!.sprite);

        var tags = MultiplayerModeScreen.instance!.nameTags;
        Assert.Equal(2, tags.Count);
        var ownTag = tags.Single(t => t.car == own);
        var rivalTag = tags.Single(t => t.car == copy);
        Assert.Equal(Localization.Shown("YOU"), ownTag.label!.text);
        Assert.True(ownTag.ownMark!.activeSelf);
        Assert.Equal("Rival", rivalTag.label!.text);
        Assert.False(rivalTag.ownMark!.activeSelf);
        foreach (var (tag, car) in new[] { (ownTag, own), (rivalTag, copy) })
        {
            // Over the car as the camera shows it: centred across, its bottom edge above the car's nose (y down).
            Assert.True(tag.shown);
            var p = car.transform.position;
            var nose = Camera.main!.WorldToScreenPoint(p + new System.Numerics.Vector3(0f, VehicleTemplates.bodySize.Y / 2f, 0f));
            var rect = tag.body!.rectTransform.GetScreenRect();
            Assert.Equal(nose.X, rect.center.X, 1f);
            Assert.InRange(rect.yMax, nose.Y - 60f, nose.Y);
        }

        // A repaint in this player's garage is this player's: the other car keeps its owner's paint.
        var other = mine == VehicleColors.GREEN ? VehicleColors.BLUE : VehicleColors.GREEN;
        SavedData.current.vehiclesData.ChangeColor(vehicle, other);
        Assert.Equal(other, own.assignedColor!.colorType);
        Assert.Equal(theirs, copy.assignedColor!.colorType);
    }

    [Fact]
    public void A_name_tag_is_never_drawn_over_the_HUD_panels_wherever_its_car_is()
    {
        using var game = new OnlineGame();
        var (race, cars) = RaceAsMaster(game, 1);
        var hud = OnlineGame.Screen<DistanceRaceModeScreen>().transform;
        var panels = new[] { "FuelPanel", "SpeedPanel", "DistancePanel", "CoinsPanel" }
            .Select(n => Enumerable.Range(0, hud.childCount).Select(hud.GetChild).Single(c => c.sceneObject.name == n))
            .Select(c => c.sceneObject.rectTransform.GetScreenRect()).ToList();
        var tag = MultiplayerModeScreen.instance!.nameTags.Single(t => t.car == cars[0]);
        OnlineGame.Put(race.playerVehicle!, 50f);
        var seen = 0;
        // From well below the screen to well above it, the player's car held still.
        for (var gap = -25f; gap <= 25f; gap += 0.25f)
        {
            OnlineGame.Put(cars[0], 50f + gap);
            game.host.Step(1);
            if (!tag.shown) continue;
            seen++;
            var rect = tag.body!.rectTransform.GetScreenRect();
            Assert.DoesNotContain(panels, p => p.Overlaps(rect));
        }
        // Beside the player's car it shows all the same.
        Assert.True(seen > 20);
    }

    [Theory]
    [InlineData(14.9f, false, "15 m")]
    [InlineData(15f, true, "15 m")]
    [InlineData(999.6f, true, "1000 m")]
    [InlineData(1000f, true, "1000 m")]
    [InlineData(1500f, true, "1.5 km")]
    public void The_marker_of_the_car_ahead_shows_from_15_units_with_metres_up_to_1000_and_kilometres_beyond(float gap, bool shown, string text)
    {
        using var game = new OnlineGame();
        var (race, cars) = RaceAsMaster(game, 1);
        OnlineGame.Put(race.playerVehicle!, 10f);
        OnlineGame.Put(cars[0], 10f + gap);
        game.host.Step(2);
        var markers = MultiplayerModeScreen.instance!.GetComponentsInChildren<PlayerMarkerWidget>(true);
        var up = markers.Single(m => m.direction == MarkerDirection.UP);
        var down = markers.Single(m => m.direction == MarkerDirection.DOWN);
        Assert.Equal(shown, up.shown);
        Assert.False(down.shown); // nobody is behind the hindmost car
        Assert.Equal(text, PlayerMarkerWidget.DistanceText(gap));
        if (shown) Assert.Equal(text, up.label!.text);
    }

    [Theory]
    [InlineData(2, 0, new[] { 300, 0 })]
    [InlineData(2, 1, new[] { 300, 0 })]
    [InlineData(3, 1, new[] { 300, 125, 0 })]
    [InlineData(4, 2, new[] { 300, 125, 50, 0 })]
    [InlineData(4, 3, new[] { 300, 125, 50, 0 })]
    public void Results_rank_every_car_and_each_client_pays_only_its_own_player(int cars, int myPlace, int[] rewards)
    {
        using var game = new OnlineGame();
        var (race, others) = RaceAsMaster(game, cars - 1);
        game.host.StepUntil(() => race.isGameGoing, 400);
        // Heights by place, leader first; the game's car takes its place and the rivals fill the rest.
        var order = others.ToList();
        order.Insert(myPlace, race.playerVehicle!);
        for (var i = 0; i < order.Count; i++) OnlineGame.Put(order[i], 900f - 100f * i);
        game.host.Step(2);
        var before = SavedData.current!.playersData.Coins;
        race.EndRaceMultiplayer();
        game.host.Step(2);
        var results = OnlineGame.Screen<MultiplayerModeEndScreen>();
        Assert.Same(results, OnlineGame.menu.currentScreen);
        Assert.Equal(rewards, results.rows.Select(r => r.coins));
        Assert.Equal(Enumerable.Range(1, cars).Select(i => i.ToString()), results.rows.Select(r => r.playerPlace!.text));
        Assert.Equal(rewards.Select(r => r > 0), results.rows.Select(r => r.coinsEarnedLabel!.sceneObject.activeSelf));
        Assert.Equal(before + rewards[myPlace], SavedData.current.playersData.Coins);
        Assert.Equal(before + rewards[myPlace], ClassSerializer.Load(GameManager.dataPath, SavedData.dataFileName)!.playersData.coins);
        Assert.Equal(game.service.localPlayer.nickName, results.rows[myPlace].playerName!.text);
    }

    [Fact]
    public void Bars_stand_in_race_order_from_the_start_even_when_no_overtake_announces_it()
    {
        using var game = new OnlineGame();
        // The rival's car arrives after the game's and starts ahead of it: the order never changes.
        var (race, cars) = RaceAsMaster(game, 1);
        OnlineGame.Put(race.playerVehicle!, 0f);
        OnlineGame.Put(cars[0], 0f);
        game.host.Step(2);
        var bars = MultiplayerModeScreen.instance!.bars;
        var last = bars.OrderBy(b => b.transform.GetSiblingIndex()).Last();
        Assert.Same(race.places[0], last.car);
    }

    [Fact]
    public void Pausing_an_online_race_leaves_the_clock_running_so_the_masters_countdown_goes_on()
    {
        using var game = new OnlineGame();
        var (race, _) = RaceAsMaster(game, 1);
        game.host.PressKey(Key.Escape, 2);
        Assert.True(PauseScreen.instance!.isOpened);
        Assert.Equal(1f, Time.timeScale);
        game.host.StepUntil(() => race.isGameGoing, 400);
    }

    [Fact]
    public void A_player_who_leaves_mid_race_freezes_their_bar_and_leaves_the_standings()
    {
        using var game = new OnlineGame();
        var (race, cars) = RaceAsMaster(game, 2);
        game.host.StepUntil(() => race.isGameGoing, 400);
        OnlineGame.Put(race.playerVehicle!, 100f);
        OnlineGame.Put(cars[0], 300f);
        OnlineGame.Put(cars[1], 200f);
        game.host.Step(3);
        var bars = MultiplayerModeScreen.instance!.bars;
        var leaverBar = bars.Single(b => b.car == cars[0]);
        // Leader's bar last: the widget column shows it on top.
        Assert.Equal([race.playerVehicle, cars[1], cars[0]], bars.OrderBy(b => b.transform.GetSiblingIndex()).Select(b => b.car));
        Assert.Equal(0.3f, leaverBar.value, 3);
        game.others[0].Disconnect();
        game.host.Step(3);
        Assert.True(leaverBar.isDisabled);
        Assert.Equal(0.3f, leaverBar.value, 3);
        Assert.Equal(2, race.places.Count);
        Assert.DoesNotContain(race.places, c => c == cars[0]);
        Assert.Equal(3, bars.Count);
        race.EndRaceMultiplayer();
        game.host.Step(2);
        var results = OnlineGame.Screen<MultiplayerModeEndScreen>();
        Assert.Equal(["Rival2", game.service.localPlayer.nickName], results.rows.Select(r => r.playerName!.text));
        Assert.Equal([300, 0], results.rows.Select(r => r.coins));
    }

    [Fact]
    public void Every_client_ranks_by_the_masters_standings_whatever_its_own_view_of_the_copies()
    {
        using var game = new OnlineGame();
        var master = game.StartRaceUnderMaster();
        var race = game.WaitForRace();
        var masterCar = game.SpawnCar(master);
        master.RaiseEvent(ConnectionManager.START_COUNTDOWN, null, ReceiverGroup.OTHERS);
        game.host.AdvanceSeconds(3.2f);
        master.RaiseEvent(ConnectionManager.SET_GAME_GOING, null, ReceiverGroup.ALL);
        game.host.StepUntil(() => race.isGameGoing, 60);
        // Here the master's copy lags ahead, but the master saw this client's car cross first.
        OnlineGame.Put(masterCar, 900f);
        OnlineGame.Put(race.playerVehicle!, 800f);
        game.host.Step(2);
        var mine = game.service.localPlayer.actorNumber;
        master.RaiseEvent(ConnectionManager.END_RACE, mine | (master.localPlayer.actorNumber << 8), ReceiverGroup.OTHERS);
        game.host.StepUntil(() => race.isEnded, 60);
        var results = OnlineGame.Screen<MultiplayerModeEndScreen>();
        Assert.Equal(game.service.localPlayer.nickName, results.rows[0].playerName!.text);
        Assert.Equal([300, 0], results.rows.Select(r => r.coins));
    }

    [Fact]
    public void A_car_another_player_makes_while_this_screen_still_fades_to_the_race_arrives_in_the_race()
    {
        using var game = new OnlineGame();
        var master = game.StartRaceUnderMaster();
        // A faster client is in the race already and makes its car while this one's menu fades out.
        game.host.Step(3);
        Assert.NotNull(MenuController.instance);
        var actor = master.localPlayer.actorNumber;
        OnlineGame.MakeCar(master);
        var race = game.WaitForRace();
        game.host.Step(5);
        Assert.Contains(race.other.Keys, p => p.actorNumber == actor);
        Assert.Contains(race.places, c => c != race.playerVehicle);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void When_the_master_leaves_the_next_master_carries_the_race_to_its_end(bool midRace)
    {
        using var game = new OnlineGame();
        var master = game.AddPlayer("Master", create: true);
        var view = game.EnterRoom();
        var third = game.AddPlayer("Third");
        var heard = new Recorder();
        third.AddEventListener(heard);
        master.SetRoomOpen(false);
        master.RaiseEvent(ConnectionManager.LOAD_GAME_SCENE, 12345, ReceiverGroup.ALL);
        var race = game.WaitForRace();
        Assert.Equal(12345, TrackManager.instance!.trackSeed);
        var masterCar = game.SpawnCar(master);
        var thirdCar = game.SpawnCar(third);
        if (midRace)
        {
            master.RaiseEvent(ConnectionManager.START_COUNTDOWN, null, ReceiverGroup.OTHERS);
            game.host.AdvanceSeconds(3.2f);
            master.RaiseEvent(ConnectionManager.SET_GAME_GOING, null, ReceiverGroup.ALL);
            game.host.StepUntil(() => race.isGameGoing, 60);
        }
        master.Disconnect();
        game.host.Step(3);
        Assert.True(game.service.isMasterClient);
        Assert.DoesNotContain(race.places, c => c == masterCar);
        // Whatever the old master left undone, this client now does: count down, start, and end the race.
        game.host.StepUntil(() => race.isGameGoing, 600);
        OnlineGame.Put(thirdCar, race.multiplayerGameTrackLength + 5f, hold: false);
        game.host.StepUntil(() => race.isEnded, 120);
        Assert.Same(OnlineGame.Screen<MultiplayerModeEndScreen>(), OnlineGame.menu.currentScreen);
        game.host.Step(3);
        var expected = midRace
            ? new[] { ConnectionManager.END_RACE }
            : new[] { ConnectionManager.START_COUNTDOWN, ConnectionManager.SET_GAME_GOING, ConnectionManager.END_RACE };
        Assert.Equal(expected, heard.events.Where(e => e.senderActor == game.service.localPlayer.actorNumber).Select(e => e.code));
    }
}
