namespace Kerbline.Rooms.Tests;

/// <summary>A loopback hub and its players, stepped together.</summary>
internal sealed class Table
{
    public readonly LoopbackRoomServer server;

    public Table(int inboxCapacity = 4 << 20, RoomHubOptions? hub = null, Microsoft.Extensions.Logging.ILogger? log = null, IRoomDirectory? directory = null) =>
        server = new LoopbackRoomServer(hub ?? RaceRules.hub, directory, log) { inboxCapacity = inboxCapacity };
    public readonly List<Player> players = new();

    /// <summary>A new connection in the place of <paramref name="old"/> (a game that came back), not yet in a room.</summary>
    public Player Reconnect(Player old)
    {
        var p = new Player(server);
        players[players.IndexOf(old)] = p;
        return p;
    }

    public Player Add(string nickname = "", string address = "127.0.0.1")
    {
        var p = new Player(server, nickname, address: address);
        players.Add(p);
        return p;
    }

    /// <summary>Polls everybody until nothing more is in flight.</summary>
    public void Settle()
    {
        for (var round = 0; round < 20; round++)
        {
            var any = false;
            foreach (var p in players) any |= p.connection.Poll(p.client) > 0;
            if (!any) return;
        }
    }

    /// <summary>A room made by the first player and joined at random by the others.</summary>
    public static Table Room(int count, int inboxCapacity = 4 << 20, RoomHubOptions? hub = null, Microsoft.Extensions.Logging.ILogger? log = null)
    {
        var t = new Table(inboxCapacity, hub, log);
        var first = t.Add("p1");
        first.client.CreateRoom();
        t.Settle();
        for (var i = 1; i < count; i++)
        {
            var p = t.Add("p" + (i + 1));
            p.client.JoinRandomRoom();
            t.Settle();
        }
        return t;
    }
}
