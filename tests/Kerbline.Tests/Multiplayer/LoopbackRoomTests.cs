using Kerbline.Core;
using Kerbline.Engine;
using Kerbline.Multiplayer;

namespace Kerbline.Tests.Multiplayer;

public class LoopbackRoomTests
{
    [Fact]
    public void PlayersSeeOneRoomInActorOrderWithTheLowestAsMaster()
    {
        using var room = new LoopbackRoomFixture(3).InOneRoom();
        room[0].localPlayer.SetCustomProperties(new Dictionary<string, NetValue> { ["selected_vehicle"] = "car_2", ["vehicle_color"] = "RED" });
        room.host.Step(2);
        foreach (var p in room.players)
        {
            Assert.Equal([1, 2, 3], p.playerList.Select(x => x.actorNumber));
            Assert.Equal(["P1", "P2", "P3"], p.playerList.Select(x => x.nickName));
            Assert.Equal(2, p.playerListOthers.Count);
            Assert.DoesNotContain(p.localPlayer, p.playerListOthers);
            Assert.Equal(p == room[0], p.isMasterClient);
        }
        var seenByThird = room[2].playerList[0];
        Assert.Equal("car_2", seenByThird.GetString("selected_vehicle"));
        Assert.Equal("RED", seenByThird.GetString("vehicle_color"));
    }

    [Fact]
    public void WhenTheMasterGoesTheNextLowestTakesOverAndEveryoneHearsIt()
    {
        using var room = new LoopbackRoomFixture(3).InOneRoom();
        var left = new List<int>();
        var switched = new List<int>();
        room[1].onPlayerLeftRoom += p => left.Add(p.actorNumber);
        room[1].onMasterClientSwitched += p => switched.Add(p.actorNumber);
        room[0].Disconnect();
        room.host.Step(2);
        Assert.Equal([1], left);
        Assert.Equal([2], switched);
        Assert.True(room[1].isMasterClient);
        Assert.False(room[2].isMasterClient);
        Assert.Equal([2, 3], room[2].playerList.Select(x => x.actorNumber));
    }

    [Theory]
    [InlineData(0, 0, true)]   // the master's LOAD_GAME_SCENE
    [InlineData(0, 3, true)]
    [InlineData(1, 1, false)]  // a race event from someone who is not the master is dropped
    [InlineData(1, 0, false)]
    [InlineData(1, 7, true)]   // codes the race does not own pass from anyone
    public void RaceEventsCountOnlyFromTheMaster(int sender, byte code, bool delivered)
    {
        using var room = new LoopbackRoomFixture(2).InOneRoom();
        var heard = new RecordingListener();
        var other = 1 - sender;
        room[other].AddEventListener(heard);
        room[sender].RaiseEvent(code, 42, ReceiverGroup.OTHERS);
        room.host.Step(2);
        Assert.Equal(delivered ? 1 : 0, heard.events.Count);
        if (delivered) Assert.Equal(new RoomEvent(code, 42, sender + 1), heard.events[0]);
    }

    [Fact]
    public void AnEventToAllComesBackToTheSenderButOneToOthersDoesNot()
    {
        using var room = new LoopbackRoomFixture(2).InOneRoom();
        var master = new RecordingListener();
        room[0].AddEventListener(master);
        room[0].RaiseEvent(ConnectionManager.START_COUNTDOWN, null, ReceiverGroup.OTHERS);
        room[0].RaiseEvent(ConnectionManager.SET_GAME_GOING, null, ReceiverGroup.ALL);
        room.host.Step(2);
        Assert.Equal([ConnectionManager.SET_GAME_GOING], master.events.Select(e => e.code));
    }

    [Fact]
    public void MessagesThatArriveDuringASceneLoadComeAfterItInOrder()
    {
        using var room = new LoopbackRoomFixture(2).InOneRoom();
        SceneManager.Register(7, "Empty", _ => { });
        var heard = new RecordingListener();
        room[1].AddEventListener(heard);
        var load = SceneManager.LoadSceneAsync(7);
        load.allowSceneActivation = false;
        room[1].HoldMessagesWhile(load);
        for (var i = 0; i < 5; i++) room[0].RaiseEvent(9, i, ReceiverGroup.OTHERS);
        room.host.Step(10);
        Assert.Empty(heard.events);
        Assert.Equal(5, room[1].heldMessages);
        load.allowSceneActivation = true;
        room.host.StepUntil(() => load.isDone, 50);
        room.host.Step();
        Assert.Equal([0, 1, 2, 3, 4], heard.events.Select(e => e.content!.Value));
    }

    [Fact]
    public void AFloodDuringASceneLoadEndsTheConnectionInsteadOfGrowingWithoutEnd()
    {
        using var room = new LoopbackRoomFixture(2).InOneRoom();
        SceneManager.Register(7, "Empty", _ => { });
        var disconnected = new List<string>();
        room[1].onDisconnected += disconnected.Add;
        var load = SceneManager.LoadSceneAsync(7);
        load.allowSceneActivation = false;
        room[1].HoldMessagesWhile(load);
        for (var i = 0; i <= RoomService.maxHeldMessages; i++) room[0].RaiseEvent(9, i, ReceiverGroup.OTHERS);
        room.host.Step(3);
        Assert.False(room[1].isConnected);
        Assert.Single(disconnected);
        Assert.Equal(0, room[1].heldMessages);
        // The room carries on without it.
        Assert.Equal([1], room[0].playerList.Select(p => p.actorNumber));
    }
}
