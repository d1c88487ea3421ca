using Kerbline.Rooms.Net;

namespace Kerbline.Rooms.Tests;

/// <summary>
/// The rules the racing game registers, as the room server's defaults give them: these tests play its cars,
/// so their hubs and clients are set up the way the server process sets up its own.
/// </summary>
internal static class RaceRules
{
    public static readonly RemoteMethods methods = RemoteMethods.Parse(RoomServerOptions.defaultRemoteMethods);

    public static readonly RoomHubOptions hub = new() { remoteMethods = methods, ownerValue = RoomServerOptions.defaultOwnerValue };
}
