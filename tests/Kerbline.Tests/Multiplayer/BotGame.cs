using Kerbline.Online.Race;
using Kerbline.Core;
using Kerbline.Engine;
using Kerbline.Multiplayer;
using Kerbline.Rooms;
using Kerbline.Scenes;
using Kerbline.Vehicle;

namespace Kerbline.Tests.Multiplayer;

/// <summary>The game as a bot on a loopback hub, in its real scenes, with scripted players beside it.</summary>
internal sealed class BotGame : IDisposable
{
    public TestHost host { get; }
    public LoopbackRoomServer server { get; }
    public LoopbackMultiplayerService service { get; }
    public List<LoopbackMultiplayerService> others { get; } = new();

    /// <param name="hub">The hub's settings (its grace window, its clock); the game's rules are added to them.</param>
    public BotGame(int minPlayers = 2, int races = 1, float frameTime = 1f / 60f, RoomHubOptions? hub = null, bool makePrivate = false, float raceLength = 0f)
    {
        host = new TestHost(frameTime);
        server = new LoopbackRoomServer(VehicleRoomRules.HubOptions(hub));
        GameHost.AddMessagePump(server.Tick);
        service = new LoopbackMultiplayerService(server);
        new GameServices
        {
            multiplayer = service,
            launch = new LaunchOptions { bot = true, autopilot = true, minPlayers = minPlayers, races = races, botPrivate = makePrivate, raceLength = raceLength },
        }.Install();
        host.LoadScene(SceneIndex.menu);
        host.Step(2);
    }

    public OnlineBot bot => OnlineBot.instance!;

    /// <summary>A scripted player on the same hub: connected and, when asked, in a room it made.</summary>
    public LoopbackMultiplayerService AddPlayer(string nick, bool create)
    {
        var p = new LoopbackMultiplayerService(server) { spawnsCopies = false };
        p.localPlayer.nickName = nick;
        others.Add(p);
        p.ConnectUsingSettings();
        host.StepUntil(() => p.isConnectedAndReady, 60);
        if (create)
        {
            p.CreateRoom();
            host.StepUntil(() => p.inRoom, 60);
        }
        return p;
    }

    public void Dispose()
    {
        foreach (var p in others) p.Dispose();
        service.Dispose();
        host.Dispose();
    }
}
