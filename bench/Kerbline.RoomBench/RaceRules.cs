using Kerbline.Rooms;
using Kerbline.Rooms.Net;

namespace Kerbline.RoomBench;

/// <summary>The racing game's calls and owner rule, as the room server's defaults give them: the load plays its cars.</summary>
internal static class RaceRules
{
    public static readonly RemoteMethods methods = RemoteMethods.Parse(RoomServerOptions.defaultRemoteMethods);

    public static readonly RoomHubOptions hub = new() { remoteMethods = methods, ownerValue = RoomServerOptions.defaultOwnerValue };
}
