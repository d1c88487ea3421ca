using Kerbline.Rooms;

namespace Kerbline.RoomBench;

/// <summary>A client that hears everything and keeps nothing.</summary>
internal sealed class QuietListener : RoomClientListener
{
    /// <summary>Four quiet players connected to one in-process hub with the game's rules, none in a room yet.</summary>
    public static (LoopbackRoomServer server, List<(LoopbackRoomConnection conn, RoomClient client)> links) FourPlayers()
    {
        var server = new LoopbackRoomServer(RaceRules.hub);
        var quiet = new QuietListener();
        var links = new List<(LoopbackRoomConnection conn, RoomClient client)>();
        for (var i = 0; i < 4; i++)
        {
            var conn = server.Connect(RoomHello.Create(RoomProtocol.defaultGameVersion, RoomProtocol.defaultAppId));
            links.Add((conn, new RoomClient(conn, quiet, RaceRules.methods)));
        }
        return (server, links);
    }
}
