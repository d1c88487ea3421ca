using Kerbline.Multiplayer;
using Kerbline.Online;
using Kerbline.Online.Rooms;
using Kerbline.Race;

namespace Kerbline.Tests.Online;

/// <summary>The run's online session as the master's race events move it: the seed it takes and where the race stands.</summary>
public class OnlineSessionTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_scene_load_without_a_seed_the_track_can_take_loads_nothing_and_the_next_good_one_loads_once(int? badSeed)
    {
        using var game = new OnlineGame();
        var master = game.AddPlayer("Master", create: true);
        game.EnterRoom();
        var session = game.services.session;
        master.RaiseEvent(ConnectionManager.LOAD_GAME_SCENE, badSeed, ReceiverGroup.ALL);
        game.host.Step(30);
        Assert.Equal(RacePhase.IN_ROOM, session.phase);
        Assert.IsType<RoomViewScreen>(OnlineGame.menu.currentScreen);

        master.SetRoomOpen(false);
        master.RaiseEvent(ConnectionManager.LOAD_GAME_SCENE, 777, ReceiverGroup.ALL);
        master.RaiseEvent(ConnectionManager.LOAD_GAME_SCENE, 778, ReceiverGroup.ALL);
        game.host.Step(3);
        Assert.Equal(RacePhase.LOADING, session.phase);
        Assert.Equal(777, session.seed);
        Assert.Equal(777, TrackManager.nextSeed);
        game.WaitForRace();
        Assert.Equal(777, TrackManager.instance!.trackSeed);
    }

    [Fact]
    public void The_session_follows_the_race_from_the_room_to_the_masters_standings_and_back_to_the_lobby()
    {
        using var game = new OnlineGame();
        var session = game.services.session;
        var master = game.StartRaceUnderMaster();
        var race = game.WaitForRace();
        game.SpawnCar(master);
        master.RaiseEvent(ConnectionManager.START_COUNTDOWN, null, ReceiverGroup.OTHERS);
        game.host.Step(3);
        Assert.Equal(RacePhase.COUNTDOWN, session.phase);
        game.host.AdvanceSeconds(3.2f);
        master.RaiseEvent(ConnectionManager.SET_GAME_GOING, null, ReceiverGroup.ALL);
        game.host.StepUntil(() => race.isGameGoing, 60);
        Assert.Equal(RacePhase.GOING, session.phase);
        var standings = master.localPlayer.actorNumber | (game.service.localPlayer.actorNumber << 8);
        master.RaiseEvent(ConnectionManager.END_RACE, standings, ReceiverGroup.OTHERS);
        game.host.StepUntil(() => race.isEnded, 60);
        Assert.Equal(RacePhase.ENDED, session.phase);
        Assert.Equal(standings, session.standings);
        race.BackToMenu();
        game.host.StepUntil(() => !game.service.inRoom, 60);
        Assert.Equal(RacePhase.LOBBY, session.phase);
    }
}
