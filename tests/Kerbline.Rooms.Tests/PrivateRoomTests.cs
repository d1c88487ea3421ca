namespace Kerbline.Rooms.Tests;

/// <summary>Private rooms over the loopback hub: their codes, joining by one, and what a code join is told when it cannot.</summary>
public class PrivateRoomTests
{
    private static RoomHubOptions Hub(ManualClock? clock = null, int perConnection = 1000, int perAddress = 1000) => RaceRules.hub with
    {
        clock = clock ?? new ManualClock(),
        codeTriesPerMinute = perConnection,
        codeTriesPerMinutePerAddress = perAddress,
        maxClients = 20_000,
        maxRooms = 20_000,
    };

    private static (Table t, Player host) PrivateRoom(RoomHubOptions? hub = null, int maxPlayers = 4)
    {
        var t = new Table(hub: hub ?? Hub());
        var host = t.Add("host");
        host.client.CreatePrivateRoom(maxPlayers);
        t.Settle();
        Assert.True(host.client.inRoom);
        return (t, host);
    }

    [Fact]
    public void Ten_thousand_private_rooms_each_get_a_code_of_their_own_from_the_alphabet()
    {
        var t = new Table(hub: Hub());
        var codes = new HashSet<string>();
        for (var i = 0; i < 10_000; i++)
        {
            var p = new Player(t.server);
            p.client.CreatePrivateRoom();
            p.Poll();
            Assert.True(p.client.inRoom);
            Assert.Equal(RoomCode.length, p.client.roomCode.Length);
            Assert.All(p.client.roomCode, ch => Assert.Contains(ch, RoomCode.alphabet));
            Assert.True(codes.Add(p.client.roomCode), $"{p.client.roomCode} given twice");
        }
        Assert.Equal(10_000, t.server.hub.roomCount);
        Assert.DoesNotContain(RoomCode.alphabet, ch => "0O1IL".Contains(ch));
    }

    [Theory]
    [InlineData("{0}", true)]
    [InlineData("{1}", true)]
    [InlineData(" {0} ", true)]
    [InlineData("{2}", true)]
    [InlineData("{3}", true)]
    [InlineData("{4}", false)]
    [InlineData("{0}X", false)]
    [InlineData("", false)]
    public void A_code_is_taken_in_any_case_with_spaces_anywhere(string typedPattern, bool joins)
    {
        var (t, host) = PrivateRoom();
        var code = host.client.roomCode;
        var lower = code.ToLowerInvariant();
        var typed = string.Format(System.Globalization.CultureInfo.InvariantCulture, typedPattern,
            code, lower, string.Join(" ", lower.ToCharArray()), code[..2] + "-" + code[2..].ToLowerInvariant(), code[..4]);
        var friend = t.Add("friend");
        friend.client.JoinByCode(typed);
        t.Settle();
        Assert.Equal(joins, friend.client.inRoom);
        Assert.Equal(joins ? [] : [CodeRefusal.WRONG_CODE], friend.codeRefusals);
        if (!joins) return;
        Assert.Equal(code, friend.client.roomCode);
        Assert.Equal(host.client.roomName, friend.client.roomName);
        Assert.Equal("1,2", host.Players());
    }

    [Theory]
    [InlineData("ABCDE", "ABCDE")]
    [InlineData("  ab cd\te ", "ABCDE")]
    [InlineData("a-b-c-d-e", "ABCDE")]
    [InlineData("HJKMN", "HJKMN")]
    [InlineData("ABCD0", null)]
    [InlineData("ABCDO", null)]
    [InlineData("ABCD1", null)]
    [InlineData("abcdi", null)]
    [InlineData("abcdl", null)]
    [InlineData("ABCD", null)]
    [InlineData("ABCDEF", null)]
    [InlineData(null, null)]
    public void Typed_codes_are_read_forgivingly_and_look_alikes_are_never_codes(string? typed, string? code)
    {
        Assert.Equal(code != null, RoomCode.TryNormalize(typed, out var read));
        Assert.Equal(code ?? "", read);
    }

    [Theory]
    [InlineData("wrong", CodeRefusal.WRONG_CODE)]
    [InlineData("gone", CodeRefusal.ROOM_GONE)]
    [InlineData("full", CodeRefusal.ROOM_FULL)]
    [InlineData("closed", CodeRefusal.ROOM_CLOSED)]
    [InlineData("racing", CodeRefusal.ROOM_RACING)]
    [InlineData("seated", CodeRefusal.ALREADY_IN_ROOM)]
    public void A_code_join_that_seats_nobody_says_why_and_keeps_the_connection(string situation, CodeRefusal expected)
    {
        var (t, host) = PrivateRoom(maxPlayers: 2);
        var code = host.client.roomCode;
        var late = t.Add("late");
        switch (situation)
        {
            case "wrong":
                code = code == "ABCDE" ? "ABCDF" : "ABCDE";
                break;
            case "gone":
                host.client.LeaveRoom();
                break;
            case "full":
                t.Add("second").client.JoinByCode(code);
                break;
            case "closed":
                host.client.SetRoomOpen(false);
                break;
            case "racing":
                host.client.SetRoomOpen(false);
                host.client.RaiseEvent(0, 12345, RoomReceivers.ALL);
                break;
            case "seated":
                late.client.CreateRoom();
                break;
        }
        t.Settle();
        late.client.JoinByCode(code);
        t.Settle();
        Assert.Equal([expected], late.codeRefusals);
        Assert.True(late.connection.isConnected);
        Assert.Null(late.farewell);
        Assert.Equal(situation == "seated", late.client.inRoom);
        if (situation != "gone") Assert.DoesNotContain(host.client.players, p => p.nickname == "late");
    }

    [Fact]
    public void Code_tries_are_rationed_per_connection_and_per_address_and_grow_back_with_time()
    {
        var clock = new ManualClock();
        var (t, _) = PrivateRoom(Hub(clock, perConnection: 3, perAddress: 5));
        var guesser = t.Add("guesser", address: "10.0.0.7");
        for (var i = 0; i < 4; i++) guesser.client.JoinByCode("ZZZZZ");
        t.Settle();
        Assert.Equal([CodeRefusal.WRONG_CODE, CodeRefusal.WRONG_CODE, CodeRefusal.WRONG_CODE, CodeRefusal.TOO_MANY_TRIES], guesser.codeRefusals);

        // A second connection from the same address has its own three, but the address only two more.
        var again = t.Add("again", address: "10.0.0.7");
        for (var i = 0; i < 3; i++) again.client.JoinByCode("ZZZZZ");
        var elsewhere = t.Add("elsewhere", address: "10.0.0.8");
        elsewhere.client.JoinByCode("ZZZZZ");
        t.Settle();
        Assert.Equal([CodeRefusal.WRONG_CODE, CodeRefusal.WRONG_CODE, CodeRefusal.TOO_MANY_TRIES], again.codeRefusals);
        Assert.Equal([CodeRefusal.WRONG_CODE], elsewhere.codeRefusals);

        // A third of a minute gives the connection one try back, and the address one and a bit.
        clock.Advance(TimeSpan.FromSeconds(20));
        guesser.codeRefusals.Clear();
        guesser.client.JoinByCode("ZZZZZ");
        guesser.client.JoinByCode("ZZZZZ");
        t.Settle();
        Assert.Equal([CodeRefusal.WRONG_CODE, CodeRefusal.TOO_MANY_TRIES], guesser.codeRefusals);
        Assert.True(guesser.connection.isConnected);

        // As set by default, one machine needs weeks to try the whole space of codes.
        var defaults = new RoomHubOptions();
        Assert.True(TimeSpan.FromMinutes(RoomCode.space / (double)defaults.codeTriesPerMinutePerAddress) > TimeSpan.FromDays(28));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_random_join_never_lands_in_a_private_room(bool publicRoomToo)
    {
        var (t, host) = PrivateRoom();
        var other = t.Add("other");
        if (publicRoomToo) other.client.CreateRoom();
        t.Settle();
        for (var i = 0; i < 3; i++)
        {
            var p = t.Add("random" + i);
            p.client.JoinRandomRoom();
            t.Settle();
            Assert.Equal(publicRoomToo, p.client.inRoom);
            if (publicRoomToo) Assert.Equal(other.client.roomName, p.client.roomName);
            Assert.Equal("", p.client.roomCode);
        }
        Assert.Single(host.client.players);
        Assert.Equal(publicRoomToo ? 4 : 0, other.client.players.Count);
    }
}

/// <summary>A private room through a lost connection and a lost server: its code comes back with it.</summary>
public class PrivateRoomReturnTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_private_room_stays_private_with_its_code_when_a_player_comes_back_or_rebuilds_it_on_a_new_server(bool newServer)
    {
        var clock = new ManualClock();
        var t = new Table(hub: RaceRules.hub with { clock = clock });
        var host = t.Add("host");
        host.client.CreatePrivateRoom(2);
        t.Settle();
        var code = host.client.roomCode;
        var guest = t.Add("guest");
        guest.client.JoinByCode(code);
        t.Settle();
        var on = t;
        Player returning;
        if (newServer)
        {
            t.server.Shutdown();
            t.Settle();
            on = new Table(hub: RaceRules.hub with { clock = clock });
            host = on.Add();
            host.client.Rebuild(t.players[0].client.lastRoom!, t.players[0].client.lastClaim!, t.players[0].client.lastCode);
            on.Settle();
            returning = on.Add();
        }
        else
        {
            guest.Cut();
            t.Settle();
            returning = t.Reconnect(guest);
        }
        returning.client.Resume(guest.client.lastClaim!);
        on.Settle();
        Assert.True(returning.client.inRoom);
        Assert.Equal((code, code), (host.client.roomCode, returning.client.roomCode));

        // Still entered only by its code: a random join finds nothing, a spare code join finds it full.
        var stranger = on.Add("stranger");
        stranger.client.JoinRandomRoom();
        on.Settle();
        Assert.False(stranger.client.inRoom);
        stranger.client.JoinByCode(code);
        on.Settle();
        Assert.Equal([CodeRefusal.ROOM_FULL], stranger.codeRefusals);
    }
}
