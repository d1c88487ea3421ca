using System.Text.Json;
using Kerbline.Rooms;
using Kerbline.Rooms.Net;
using Kerbline.Vehicle;

namespace Kerbline.Tests.Multiplayer;

/// <summary>
/// The car's calls and owner rule are what a room server relays and checks when nobody sets it otherwise: a
/// renamed method or a moved owner value would leave every online race's cars frozen or refused.
/// </summary>
public sealed class VehicleRoomRulesTests
{
    [Fact]
    public void The_game_registers_the_room_server_s_default_calls_and_owner_value()
    {
        string[] calls = ["RespawnAt", "Crash", "OnBoost"];
        Assert.Equal(calls, VehicleRoomRules.remoteMethods.names);
        var server = new RoomServerOptions().ToHubOptions();
        Assert.Equal(VehicleRoomRules.remoteMethods.names, server.remoteMethods.names);
        Assert.Equal(VehicleRoomRules.ownerValue, server.ownerValue);
        Assert.Equal([VehicleController.respawnAtCall, VehicleController.crashCall, VehicleController.onBoostCall], calls);

        // The server's settings file spells the same defaults out for its operators.
        using var file = JsonDocument.Parse(File.ReadAllText(AppSettings()));
        var section = file.RootElement.GetProperty("RoomServer");
        Assert.Equal(VehicleRoomRules.remoteMethods.ToString(), section.GetProperty("remoteMethods").GetString());
        Assert.Equal(VehicleRoomRules.ownerValue, section.GetProperty("ownerValue").GetInt32());
        Assert.Equal(RoomProtocol.defaultGameVersion, section.GetProperty("gameVersion").GetString());
        Assert.Equal(RoomProtocol.defaultAppId, section.GetProperty("appId").GetString());
    }

    private static string AppSettings()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Kerbline.RoomServer", "appsettings.json");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("the room server's appsettings.json above " + AppContext.BaseDirectory);
    }
}
