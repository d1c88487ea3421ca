namespace Kerbline.Rooms.Tests;

/// <summary>
/// What every room directory must do, whatever keeps it. A directory shared by several servers runs the same
/// table by deriving from this class.
/// </summary>
public abstract class RoomDirectoryRules
{
    protected abstract IRoomDirectory Create();

    [SkippableTheory]
    [InlineData(1, 4, 3)]
    [InlineData(3, 4, 1)]
    [InlineData(4, 4, 0)]
    [InlineData(1, 2, 1)]
    public void Seats_are_given_only_while_the_room_has_them(int seated, int max, int freeSeats)
    {
        var d = Create();
        var name = d.NewRoomName();
        d.Add(new RoomListing(name, seated, max, true));
        var taken = 0;
        while (d.TryTakeSeat(out var room) && taken < 10)
        {
            Assert.Equal(name, room);
            taken++;
        }
        Assert.Equal(freeSeats, taken);
    }

    [SkippableFact]
    public void A_closed_or_removed_room_is_never_offered()
    {
        var d = Create();
        var closed = d.NewRoomName();
        var removed = d.NewRoomName();
        d.Add(new RoomListing(closed, 1, 4, true));
        d.Add(new RoomListing(removed, 1, 4, true));
        d.Update(new RoomListing(closed, 1, 4, false));
        d.Remove(removed);
        Assert.False(d.TryTakeSeat(out _));
    }

    [SkippableFact]
    public void Each_last_seat_goes_once_and_a_seat_given_back_can_be_taken_again()
    {
        var d = Create();
        var first = d.NewRoomName();
        var second = d.NewRoomName();
        d.Add(new RoomListing(first, 3, 4, true));
        d.Add(new RoomListing(second, 3, 4, true));
        Assert.True(d.TryTakeSeat(out var a));
        Assert.True(d.TryTakeSeat(out var b));
        Assert.Equal(new[] { first, second }.Order(), new[] { a, b }.Order());
        Assert.False(d.TryTakeSeat(out _));
        d.ReleaseSeat(first);
        Assert.True(d.TryTakeSeat(out var c));
        Assert.Equal(first, c);
    }

    [SkippableFact]
    public void Room_names_are_never_given_twice()
    {
        var d = Create();
        var names = new HashSet<string>();
        for (var i = 0; i < 1000; i++)
        {
            var name = d.NewRoomName();
            Assert.True(names.Add(name));
            d.Add(new RoomListing(name, 1, 4, true));
            d.Remove(name);
        }
        var listed = new List<RoomListing>();
        d.List(listed);
        Assert.Empty(listed);
    }
}

public sealed class InMemoryRoomDirectoryTests : RoomDirectoryRules
{
    protected override IRoomDirectory Create() => new InMemoryRoomDirectory();
}
