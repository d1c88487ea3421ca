using Kerbline.Online.Rooms;
using Kerbline.Online.Race;
using Kerbline.Core;
using Kerbline.Engine;
using Kerbline.Menus;
using Kerbline.Multiplayer;
using Kerbline.Race;
using Kerbline.Rooms;
using Kerbline.Scenes;
using Kerbline.Vehicle;

namespace Kerbline.Tests.Online;

/// <summary>
/// The game under test in its real menu scene on a loopback hub, with scripted players beside it that make no
/// copies of their own (the game's scene already holds them).
/// </summary>
internal sealed class OnlineGame : IDisposable
{
    public TestHost host { get; } = new(1f / 60f);
    public LoopbackRoomServer server { get; }
    public LoopbackMultiplayerService service { get; }
    public List<LoopbackMultiplayerService> others { get; } = new();

    /// <summary>With <c>madeOnFirstUse</c>: whether the service was already made when the menu had run two frames.</summary>
    public bool madeWithTheMenu { get; }

    public GameServices services { get; }

    /// <param name="directory">The hub's room directory: a fleet's, for matchmaking that can fail; this hub's own by default.</param>
    /// <param name="hub">The hub's settings (its grace window, its clock); the game's rules are added to them.</param>
    public OnlineGame(string name = "Tester", int coins = 5000, bool madeOnFirstUse = false, IRoomDirectory? directory = null, RoomHubOptions? hub = null)
    {
        server = new LoopbackRoomServer(VehicleRoomRules.HubOptions(hub), directory);
        // The hub lets go of seats whose grace ran out once a frame, as a server's loop does.
        GameHost.AddMessagePump(server.Tick);
        service = new LoopbackMultiplayerService(server);
        services = madeOnFirstUse
            ? new GameServices { multiplayerOnFirstUse = () => service, pinger = _ => FixedPing.reachable }.Install()
            : new GameServices { multiplayer = service }.Install();
        host.LoadScene(SceneIndex.menu);
        host.Step(2);
        madeWithTheMenu = services.link.created != null;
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

    /// <summary>Waits for the race scene and the game's own car.</summary>
    public GameSceneManager WaitForRace()
    {
        host.StepUntil(() => GameSceneManager.instance?.playerVehicle != null && MultiplayerModeScreen.instance != null, 900);
        host.Step(2);
        return GameSceneManager.instance!;
    }

    /// <summary>
    /// A scripted player's car: its own object stays inert (the test places it), and the game's copy of it is
    /// returned once it has arrived.
    /// </summary>
    public VehicleController SpawnCar(LoopbackMultiplayerService p) => SpawnCar(p, null);

    /// <summary>As <see cref="SpawnCar(LoopbackMultiplayerService)"/>, the car in a paint of the scripted player's choice.</summary>
    public VehicleController SpawnCar(LoopbackMultiplayerService p, VehicleColors? paint)
    {
        var actor = p.localPlayer.actorNumber;
        var own = MakeCar(p, paint);
        // What the owner's car says when it takes its place on the grid; the copy races from then on.
        own.RPC(VehicleController.respawnAtCall, new System.Numerics.Vector2(0f, 0f));
        var race = GameSceneManager.instance!;
        host.StepUntil(() => race.other.Keys.Any(k => k.actorNumber == actor), 120);
        host.Step(2);
        return race.other.First(kv => kv.Key.actorNumber == actor).Value;
    }

    /// <summary>A scripted player makes its car in the room; its own object stays inert, the test places it.</summary>
    public static NetworkView MakeCar(LoopbackMultiplayerService p, VehicleColors? paint = null)
    {
        var vehicle = GameManager.instance!.vehicles.vehiclesData[0];
        var color = (int)(paint ?? vehicle.GetDefaultColor()!.colorType);
        var own = p.Instantiate(VehicleTemplates.NameOf(vehicle), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity,
            [vehicle.vehicleID, color, 0, 0, 0, p.localPlayer.actorNumber]);
        own.sceneObject.SetActive(false);
        return own;
    }

    /// <summary>A scripted master opens a room, this game enters it, and the master closes it and starts the race.</summary>
    public LoopbackMultiplayerService StartRaceUnderMaster()
    {
        var master = AddPlayer("Master", create: true);
        EnterRoom();
        master.SetRoomOpen(false);
        master.RaiseEvent(ConnectionManager.LOAD_GAME_SCENE, 12345, ReceiverGroup.ALL);
        return master;
    }

    /// <summary>Puts a car at a height; held, its driving is switched off so distances stay exact.</summary>
    public static void Put(VehicleController car, float y, bool hold = true)
    {
        if (hold) car.enabled = false;
        var p = new System.Numerics.Vector3(car.transform.position.X, y, 0f);
        car.transform.position = p;
        if (car.body != null)
        {
            car.body.position = new System.Numerics.Vector2(p.X, y);
            car.body.velocity = System.Numerics.Vector2.Zero;
        }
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
