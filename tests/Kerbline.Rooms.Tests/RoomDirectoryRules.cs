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

    [SkippableFact]
    public void A_code_names_one_room_while_it_lives_and_then_says_the_room_is_gone()
    {
        var d = Create();
        var first = d.NewRoomName();
        var second = d.NewRoomName();
        Assert.True(d.TryClaimCode("ABCDE", first));
        Assert.False(d.TryClaimCode("ABCDE", second));
        d.Add(new RoomListing(first, 1, 4, true) { isPrivate = true });
        Assert.Equal(CodeRefusal.NONE, d.FindByCode("ABCDE", watch: true, out var found, out var handOver));
        Assert.Equal((first, null), (found, handOver));
        Assert.Equal(CodeRefusal.WRONG_CODE, d.FindByCode("ABCDF", watch: false, out _, out _));
        d.Remove(first);
        Assert.Equal(CodeRefusal.ROOM_GONE, d.FindByCode("ABCDE", watch: false, out _, out _));
        // Friends may still pass the old code around: nobody new is given it for a while.
        Assert.False(d.TryClaimCode("ABCDE", second));
    }

    [SkippableTheory]
    [InlineData(1, 4, true, false, false, CodeRefusal.NONE)]
    [InlineData(4, 4, true, false, false, CodeRefusal.ROOM_FULL)]
    [InlineData(2, 4, false, false, false, CodeRefusal.ROOM_CLOSED)]
    [InlineData(2, 4, false, true, false, CodeRefusal.ROOM_RACING)]
    [InlineData(4, 4, false, true, true, CodeRefusal.NONE)]
    public void A_code_join_takes_a_seat_only_in_an_open_room_with_one_free_and_a_watch_takes_none(
        int seated, int max, bool open, bool racing, bool watch, CodeRefusal expected)
    {
        var d = Create();
        var name = d.NewRoomName();
        Assert.True(d.TryClaimCode("QRSTU", name));
        d.Add(new RoomListing(name, seated, max, true) { isPrivate = true });
        d.Update(new RoomListing(name, seated, max, open) { isPrivate = true, isRacing = racing });
        Assert.Equal(expected, d.FindByCode("QRSTU", watch, out var found, out _));
        Assert.Equal(expected == CodeRefusal.NONE ? name : "", found);
        if (expected != CodeRefusal.NONE || watch) return;
        // The seat was taken in the same step: the last free seats run out.
        for (var i = seated + 1; i < max; i++) Assert.Equal(CodeRefusal.NONE, d.FindByCode("QRSTU", false, out _, out _));
        Assert.Equal(CodeRefusal.ROOM_FULL, d.FindByCode("QRSTU", false, out _, out _));
    }

    [SkippableFact]
    public void A_private_room_is_never_offered_to_a_random_join()
    {
        var d = Create();
        var hidden = d.NewRoomName();
        Assert.True(d.TryClaimCode("HJKMN", hidden));
        d.Add(new RoomListing(hidden, 1, 4, true) { isPrivate = true });
        Assert.False(d.TryTakeSeat(out _));
        var open = d.NewRoomName();
        d.Add(new RoomListing(open, 1, 4, true));
        for (var i = 0; i < 3; i++)
        {
            Assert.True(d.TryTakeSeat(out var room));
            Assert.Equal(open, room);
        }
        Assert.False(d.TryTakeSeat(out _));
    }
}

public sealed class InMemoryRoomDirectoryTests : RoomDirectoryRules
{
    protected override IRoomDirectory Create() => new InMemoryRoomDirectory();
}
