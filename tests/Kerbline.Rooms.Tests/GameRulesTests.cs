using System.Numerics;
using Kerbline.Rooms.Net;

namespace Kerbline.Rooms.Tests;

/// <summary>The library holds objects to the rules a game registers, and to none of its own.</summary>
public class GameRulesTests
{
    [Fact]
    public void A_hub_that_no_game_registered_with_takes_any_owner_value_and_relays_no_call()
    {
        var t = Table.Room(2, hub: new RoomHubOptions());
        var (a, b) = (t.players[0], t.players[1]);
        a.CreateCar(ownerField: b.actor);
        t.Settle();
        Assert.Null(a.farewell);
        Assert.Equal(a.actor, b.objects.Single().ownerActor);

        a.client.SendRemoteCall(a.objects.Single(o => o.isMine).token, "Crash", [RoomValue.From(Vector2.One), RoomValue.From(Vector2.Zero)]);
        t.Settle();
        Assert.Equal(FarewellCode.VIOLATION, a.farewell);
        Assert.Empty(b.calls);
    }

    [Fact]
    public void A_registered_owner_value_is_checked_wherever_the_game_puts_it()
    {
        var t = Table.Room(2, hub: RaceRules.hub with { ownerValue = 0 });
        var (a, b) = (t.players[0], t.players[1]);
        // The racing game's place for the owner may now name anybody.
        var data = Player.Data(b.actor);
        data[0] = RoomValue.From(a.actor);
        a.client.Instantiate("car", Vector3.Zero, Quaternion.Identity, 0, data);
        t.Settle();
        Assert.Null(a.farewell);
        a.client.Instantiate("car", Vector3.Zero, Quaternion.Identity, 0, [RoomValue.From(b.actor)]);
        t.Settle();
        Assert.Equal(FarewellCode.VIOLATION, a.farewell);
    }

    [Theory]
    [InlineData("RespawnAt,Crash,OnBoost", new[] { "RespawnAt", "Crash", "OnBoost" })]
    [InlineData(" RespawnAt , Crash,,OnBoost ", new[] { "RespawnAt", "Crash", "OnBoost" })]
    [InlineData("", new string[0])]
    public void Methods_read_from_a_setting_drop_blanks_and_write_back_the_same(string setting, string[] names)
    {
        var methods = RemoteMethods.Parse(setting);
        Assert.Equal(names, methods.names);
        Assert.Equal(names, RemoteMethods.Parse(methods.ToString()).names);
    }

    [Fact]
    public void A_method_setting_the_wire_cannot_carry_stops_the_server_with_the_setting_s_name()
    {
        var options = new RoomServerOptions { remoteMethods = "Crash," + new string('x', 300) };
        var e = Assert.Throws<InvalidOperationException>(() => options.ToHubOptions());
        Assert.StartsWith("remoteMethods:", e.Message, StringComparison.Ordinal);
    }
}
