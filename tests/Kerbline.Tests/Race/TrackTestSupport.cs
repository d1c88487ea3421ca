using System.Numerics;
using Kerbline.Engine;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Race;
using Kerbline.Scenes;
using Kerbline.Vehicle;

namespace Kerbline.Tests.Race;

/// <summary>
/// A headless race scene reduced to what the road and its pickups use: the game manager with the built-in
/// content, a race controller with chosen mode settings and a player's car.
/// </summary>
internal sealed class TrackHost : IDisposable
{
    public TestHost host { get; }
    public GameManager manager { get; }
    public GameSceneManager race { get; }
    public VehicleController car { get; }

    public TrackHost(ModeSettings? settings = null)
    {
        host = new TestHost(frameTime: 0.02f);
        GameManager.dataPath = AppPaths.persistentDataPath;
        manager = GameScenes.CreateGameManager(GameContent.current);
        manager.coinPrefab = PickupTemplates.coin;
        manager.gasolinePrefab = PickupTemplates.gasoline;
        manager.oilSpaltPrefab = PickupTemplates.oilSpill;
        race = new SceneObject("Race").AddComponent<GameSceneManager>();
        race.selectedModeSettings = settings ?? ModeSettings._default();
        car = NewCar("Player");
        race.playerVehicle = car;
    }

    public static VehicleController NewCar(string name)
    {
        var obj = new SceneObject(name);
        var body = obj.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Dynamic;
        body.gravityScale = 0f;
        obj.AddComponent<BoxCollider2D>().size = new Vector2(1f, 2f);
        return obj.AddComponent<VehicleController>();
    }

    public int savedCoins => SavedData.current!.playersData.coins;

    public void Dispose()
    {
        host.Dispose();
    }
}

/// <summary>A wheel that notes what it was handed.</summary>
internal sealed class RecordingWheel : Component, IInteractor
{
    public readonly List<Interactable> handed = new();
    public void ResolveInteractable(Interactable interactable) => handed.Add(interactable);
}
