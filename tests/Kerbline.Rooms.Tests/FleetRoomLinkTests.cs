using Kerbline.Rooms.Net;

namespace Kerbline.Rooms.Tests;

/// <summary>Where the client link follows a hand-over to; following itself runs in the fleet's process tests.</summary>
public class FleetRoomLinkTests
{
    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1", true)]
    [InlineData("localhost", "::1", true)]
    [InlineData("127.0.0.1", "192.0.2.7", false)]
    [InlineData("localhost", "rooms.example", false)]
    [InlineData("192.0.2.1", "192.0.2.7", true)]
    [InlineData("rooms.example", "127.0.0.1", true)]
    [InlineData("rooms.example", "", false)]
    public void A_client_of_a_server_on_this_machine_follows_hand_overs_only_on_this_machine(string asked, string to, bool follows) =>
        Assert.Equal(follows, FleetRoomLink.IsFollowable(asked, to));
}
