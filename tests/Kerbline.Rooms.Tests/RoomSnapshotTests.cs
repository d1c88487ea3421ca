namespace Kerbline.Rooms.Tests;

/// <summary>What other threads see of the hub's rooms: a copy its thread publishes, never changed afterwards.</summary>
public class RoomSnapshotTests
{
    [Fact]
    public void The_published_rooms_follow_seats_and_the_open_flag_and_a_published_copy_never_changes()
    {
        var t = Table.Room(2);
        var hub = t.server.hub;
        Assert.Empty(hub.rooms);
        hub.PublishRooms();
        var first = hub.rooms;
        Assert.Equal([new RoomListing("room-1", 2, 4, true)], first);
        hub.PublishRooms();
        Assert.Same(first, hub.rooms);

        t.players[0].client.SetRoomOpen(false);
        t.Add().client.CreateRoom(3);
        t.Settle();
        hub.PublishRooms();
        Assert.Equal([new RoomListing("room-1", 2, 4, false), new RoomListing("room-2", 1, 3, true)], hub.rooms.OrderBy(r => r.name));
        Assert.Equal([new RoomListing("room-1", 2, 4, true)], first);

        foreach (var p in t.players) p.client.LeaveRoom();
        t.Settle();
        hub.PublishRooms();
        Assert.Empty(hub.rooms);
    }
}
