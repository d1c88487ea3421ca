using Kerbline.Core;
using Kerbline.Engine;
using Kerbline.Menus;
using Kerbline.Multiplayer;
using Kerbline.Race;
using Kerbline.Rooms;
using Kerbline.Scenes;

namespace Kerbline.Tests.Online;

/// <summary>
/// The game under test in its real menu scene on a loopback hub, with scripted players beside it that make no
/// copies of their own (the game's scene already holds them).
/// </summary>
internal sealed class OnlineGame : IDisposable
{
    public TestHost host { get; } = new(1f / 60f);
    public LoopbackRoomServer server { get; } = new();
    public LoopbackMultiplayerService service { get; }
    public List<LoopbackMultiplayerService> others { get; } = new();

    public OnlineGame(string name = "Tester", int coins = 5000)
    {
        service = new LoopbackMultiplayerService(server);
        new GameServices { multiplayer = service }.Install();
        host.LoadScene(SceneIndex.menu);
        host.Step(2);
        var save = SavedData.current!;
        save.playersData.playerName = name;
        save.playersData.Coins = coins;
        // The connection keeper connects within about two seconds of the server answering.
        host.StepUntil(() => service.isConnectedAndReady, 600);
    }

    public static MenuController menu => MenuController.instance!;

    public static T Screen<T>() where T : MenuScreen => (T)menu.screens.First(s => s.GetType() == typeof(T));

    /// <summary>A scripted player on the same hub, connected and (unless told otherwise) in a room.</summary>
    public LoopbackMultiplayerService AddPlayer(string nick, bool create = false, bool join = true)
    {
        var p = new LoopbackMultiplayerService(server) { spawnsCopies = false };
        p.localPlayer.nickName = nick;
        p.localPlayer.SetCustomProperties(new Dictionary<string, NetValue>
        {
            [MultiplayerRoomOptionScreen.selectedVehicleKey] = GameManager.instance!.vehicles.vehiclesData[0].vehicleID,
            [MultiplayerRoomOptionScreen.vehicleColorKey] = "RED",
        });
        others.Add(p);
        p.ConnectUsingSettings();
        host.StepUntil(() => p.isConnectedAndReady, 60);
        if (create) p.CreateRoom();
        else if (join) p.JoinRandomRoom();
        if (create || join) host.StepUntil(() => p.inRoom, 60);
        host.Step(2);
        return p;
    }

    /// <summary>ONLINE on the game mode page, then the room option page; the player's name is saved.</summary>
    public void OpenRoomOptions()
    {
        menu.OpenScreen(Screen<GameModeScreen>());
        Screen<GameModeScreen>().OpenMultiplayer();
        host.Step(3);
        Assert.IsType<MultiplayerRoomOptionScreen>(menu.currentScreen);
    }

    /// <summary>Into a room by the JOIN button (creating one when none is open), and on to the room view.</summary>
    public RoomViewScreen EnterRoom()
    {
        OpenRoomOptions();
        Screen<RoomConnectionScreen>().JoinRoom();
        host.StepUntil(() => menu.currentScreen is RoomViewScreen, 120);
        host.Step(2);
        return Screen<RoomViewScreen>();
    }

    public IEnumerable<string> Toasts() =>
        GamesToastsController.instance!.queue.Select(t => t.tostText!.text);

    public void Dispose()
    {
        foreach (var p in others) p.Dispose();
        service.Dispose();
        host.Dispose();
    }
}
