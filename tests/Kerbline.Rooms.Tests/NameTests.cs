namespace Kerbline.Rooms.Tests;

/// <summary>Nicknames as every player of a room sees them: clean, and never two alike.</summary>
public class NameTests
{
    [Theory]
    [InlineData("Dan\nBot", "DanBot")]
    [InlineData("\u202Eevil", "evil")]
    [InlineData("Zo\u200Be\u0000", "Zoe")]
    [InlineData("tab\there\u2028", "tabhere")]
    [InlineData("Ana \U0001F697", "Ana \U0001F697")]
    [InlineData("Çağla", "Çağla")]
    public void The_server_takes_out_what_hides_or_moves_text_whatever_a_client_sends(string sent, string shown)
    {
        var t = Table.Room(2);
        // Raw, past the client's own cleaning, as a hostile client would send it.
        var w = new RoomWriter();
        w.WriteByte((byte)RoomRequest.SET_NICKNAME);
        w.WriteString(sent);
        t.players[1].connection.Send(w.written, RoomChannel.RELIABLE);
        t.Settle();

        Assert.Equal(shown, t.players[0].client.players.Single(p => p.actor == 2).nickname);
        Assert.True(t.players[1].connection.isConnected);
    }

    [Fact]
    public void Players_of_one_name_are_numbered_apart_the_same_on_every_client_and_keep_their_numbers()
    {
        var t = new Table();
        var first = t.Add("Dan");
        first.client.CreateRoom();
        t.Settle();
        foreach (var name in new[] { "Dan", "dan", "Ana" })
        {
            t.Add(name).client.JoinRandomRoom();
            t.Settle();
        }
        var expected = new[] { "Dan", "Dan 2", "dan 3", "Ana" };
        foreach (var p in t.players) Assert.Equal(expected, p.client.players.OrderBy(m => m.actor).Select(m => m.nickname));

        // The first Dan leaves: the others keep the names they were shown by, and a newcomer takes the free one.
        first.client.LeaveRoom();
        t.Settle();
        t.Add("Dan").client.JoinRandomRoom();
        t.Settle();
        // Ana renames herself to a name in use, which numbers her too.
        t.players[3].client.SetNickname("Dan 2");
        t.Settle();
        foreach (var p in t.players.Skip(1))
            Assert.Equal(["Dan 2", "dan 3", "Dan 2 2", "Dan"], p.client.players.OrderBy(m => m.actor).Select(m => m.nickname));
    }

    [Fact]
    public void A_number_fits_in_the_nickname_cap_the_name_giving_way()
    {
        var cap = RoomLimits.standard.maxNicknameChars;
        var name = new string('x', cap);
        var t = new Table();
        t.Add(name).client.CreateRoom();
        t.Settle();
        t.Add(name).client.JoinRandomRoom();
        t.Settle();
        var shown = t.players[0].client.players.Single(p => p.actor == 2).nickname;
        Assert.Equal(new string('x', cap - 2) + " 2", shown);
    }
}
