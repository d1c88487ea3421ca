namespace Kerbline.Rooms.Tests;

public class RoomRulesTests
{
    [Fact]
    public void Players_get_ascending_actor_numbers_and_the_first_is_master()
    {
        var t = Table.Room(3);
        foreach (var p in t.players)
        {
            Assert.Equal("1,2,3", p.Players());
            Assert.Equal(1, p.client.masterActor);
        }
        Assert.Equal([1, 2, 3], t.players.Select(p => p.actor));
        Assert.Contains("created", t.players[0].log);
        Assert.Equal("joined room-1 as 1", t.players[0].log[t.players[0].log.IndexOf("created") + 1]);
    }

    [Theory]
    [InlineData(4, 4, false)]
    [InlineData(3, 4, true)]
    [InlineData(2, 2, false)]
    public void A_random_join_takes_a_seat_only_while_one_is_free(int seated, int maxPlayers, bool joins)
    {
        var t = new Table();
        var first = t.Add();
        first.client.CreateRoom(maxPlayers);
        t.Settle();
        for (var i = 1; i < seated; i++)
        {
            t.Add().client.JoinRandomRoom();
            t.Settle();
        }
        var late = t.Add();
        late.client.JoinRandomRoom();
        t.Settle();
        Assert.Equal(joins, late.client.inRoom);
        Assert.Equal(joins ? "" : "join failed", joins ? "" : late.log[^1]);
        Assert.Equal(seated + (joins ? 1 : 0), first.client.players.Count);
    }

    [Fact]
    public void A_closed_room_never_takes_anyone_again()
    {
        var t = Table.Room(2);
        t.players[0].client.SetRoomOpen(false);
        t.Settle();
        Assert.Contains("closed", t.players[1].log);
        t.players[1].client.LeaveRoom();
        t.Settle();
        t.players[0].client.SetRoomOpen(true); // a closed room stays closed
        t.Settle();
        var late = t.Add();
        late.client.JoinRandomRoom();
        t.Settle();
        Assert.False(late.client.inRoom);
        Assert.Single(t.players[0].client.players);
    }

    [Theory]
    [InlineData("leave", 1, "1,2,3,4", "2,3,4", 2)]
    [InlineData("disconnect", 1, "1,2,3,4", "2,3,4", 2)]
    [InlineData("violation", 1, "1,2,3,4", "2,3,4", 2)]
    [InlineData("leave", 3, "1,2,3,4", "1,2,4", 1)]
    [InlineData("disconnect", 2, "1,2,3,4", "1,3,4", 1)]
    public void The_master_is_the_lowest_actor_present_after_any_leave(string how, int leaver, string before, string after, int master)
    {
        var t = Table.Room(4);
        Assert.Equal(before, t.players[1].Players());
        var gone = t.players[leaver - 1];
        switch (how)
        {
            case "leave": gone.client.LeaveRoom(); break;
            case "disconnect": gone.connection.Disconnect(); break;
            default: gone.connection.Send([0xEE], RoomChannel.RELIABLE); break;
        }
        t.Settle();
        foreach (var p in t.players.Where(p => p != gone))
        {
            Assert.Equal(after, p.Players());
            Assert.Equal(master, p.client.masterActor);
            Assert.Contains($"player left {leaver}", p.log);
            Assert.Equal(leaver == 1, p.log.Contains($"master {master}"));
        }
    }

    [Fact]
    public void Actor_numbers_are_never_reused_in_a_room_and_an_empty_room_goes_away()
    {
        var t = Table.Room(2);
        t.players[1].client.LeaveRoom();
        t.Settle();
        t.players[1].client.JoinRandomRoom();
        t.Settle();
        Assert.Equal(3, t.players[1].actor);
        Assert.Equal("1,3", t.players[0].Players());
        foreach (var p in t.players) p.client.LeaveRoom();
        t.Settle();
        Assert.Equal(0, t.server.hub.roomCount);
        var rooms = new List<RoomListing>();
        t.server.hub.directory.List(rooms);
        Assert.Empty(rooms);
    }

    [Fact]
    public void Nickname_and_properties_travel_into_the_next_room()
    {
        var t = new Table();
        var a = t.Add("Ada");
        a.client.SetProperties(new Dictionary<string, RoomValue> { ["selected_vehicle"] = RoomValue.From("v2"), ["vehicle_color"] = RoomValue.From("RED") });
        a.client.CreateRoom();
        t.Settle();
        var b = t.Add("Bo");
        b.client.JoinRandomRoom();
        t.Settle();
        var seen = b.client.FindPlayer(1)!;
        Assert.Equal("Ada", seen.nickname);
        Assert.Equal("v2", seen.properties["selected_vehicle"].AsString());
        a.client.SetProperties(new Dictionary<string, RoomValue> { ["selected_vehicle"] = RoomValue.From("v3"), ["vehicle_color"] = RoomValue.From("BLUE") });
        t.Settle();
        Assert.Equal("updated 1 selected_vehicle+vehicle_color", b.log[^1]);
        Assert.Equal("BLUE", seen.properties["vehicle_color"].AsString());
        Assert.Equal("Bo", a.client.FindPlayer(2)!.nickname);
    }

    [Fact]
    public void A_client_that_stops_reading_is_dropped_once_its_inbox_is_full_and_the_room_goes_on()
    {
        var t = Table.Room(3, inboxCapacity: 8192);
        var (a, b, sleeper) = (t.players[0], t.players[1], t.players[2]);
        var car = a.CreateCar();
        t.Settle();
        for (var i = 0; i < 2000; i++)
        {
            a.client.SendState(car, new byte[20]);
            a.Poll();
            b.Poll();
        }
        Assert.False(sleeper.connection.isConnected);
        Assert.Equal("1,2", b.Players());
        Assert.Contains("player left 3", a.log);
        Assert.True(b.states.Count > 1900);
        sleeper.Poll();
        Assert.Equal(FarewellCode.VIOLATION, sleeper.farewell);
    }
}
