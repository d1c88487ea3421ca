using System.Numerics;
using Kerbline.Engine;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Race;
using Kerbline.Vehicle;

namespace Kerbline.Tests;

/// <summary>A race the car can ask things of, with the answers a test sets.</summary>
internal sealed class FakeRace : IVehicleRace
{
    public Component? clock;
    public bool isGameGoing { get; set; }
    public float multiplayerGameTrackLength { get; set; } = 1000f;
    public Vector3[] spawnPoints { get; set; } = [new(0, 0, 0), new(0, 5, 0), new(0, 10, 0)];
    public int endRaceCalls, endRaceMultiplayerCalls;
    public float lastDelay;

    public void Execute(Action action, float delay)
    {
        lastDelay = delay;
        clock!.Invoke(action, delay);
    }

    public Vector3 GetRandomSpawnPoint(int from, int to) => spawnPoints[from];
    public void EndRace() => endRaceCalls++;
    public void EndRaceMultiplayer() => endRaceMultiplayerCalls++;
}

/// <summary>A road with a fixed list of respawn points.</summary>
internal sealed class FakeTrack : IVehicleTrack
{
    public Vector3[] respawnPoints = [new(0, 0, 0)];
    public Transform? chunksParent { get; set; }

    public bool DropOilSpill(VehicleController owner, Vector3 position) => OilSpatInteractable.Drop(owner, position, chunksParent);

    public Vector3 ClearRespawnPoint(Vector3 position, float clearAhead, Vector2? stoppedAt) => ClosestRespawnPoint(position);

    public Vector3 ClosestRespawnPoint(Vector3 position)
    {
        var best = respawnPoints[0];
        foreach (var p in respawnPoints)
            if (Vector3.Distance(p, position) < Vector3.Distance(best, position)) best = p;
        return best;
    }
}

/// <summary>Keeps time for the fake race's delayed actions.</summary>
internal sealed class RaceClock : Component { }

/// <summary>
/// One car from its real template on an empty road: a test vehicle with chosen tiers, a game manager holding it,
/// a fake race and road, and the player's input at rest (no steering, full throttle). Physics steps are 0.02 s.
/// </summary>
internal sealed class VehicleRig : IDisposable
{
    public const float dt = 0.02f;
    public readonly TestHost host;
    public readonly FakeRace race = new();
    public readonly FakeTrack track = new();
    /// <summary>Where the rig's cars find its race and road.</summary>
    public readonly VehicleRaceLink link = new();
    public readonly VehiclesDataHolder holder;
    public readonly VehicleData data;
    public readonly PlayerController input = new() { controlsAxis = new Vector2(0, 1) };
    public VehicleController car = null!;

    public VehicleRig(float speedTier = 1f, float fuelTier = 0f, float steeringTier = 0.1f, float accelerationSpeed = 0.3f,
        bool spawn = true, GameMode mode = GameMode.DISTANCE_RACE)
    {
        host = new TestHost(dt);
        GameManager.gameMode = mode;
        data = MakeVehicle("tester", speedTier, fuelTier, steeringTier, accelerationSpeed);
        holder = new VehiclesDataHolder { vehiclesData = [data, MakeVehicle("spare", 1f, 0f, 0.1f, 0.3f)] };
        var gm = new SceneObject("GameManager", null, active: false);
        gm.AddComponent<GameManager>().vehicles = holder;
        gm.SetActive(true);
        VehicleTemplates.RegisterAll(holder, link);
        race.clock = new SceneObject("Race").AddComponent<RaceClock>();
        track.chunksParent = new SceneObject("Chunks").transform;
        link.race = race;
        link.track = track;
        if (spawn) Spawn();
    }

    public static VehicleData MakeVehicle(string id, float speedTier, float fuelTier, float steeringTier, float accelerationSpeed)
    {
        static VehicleProperty Prop(VehicleProperties type, float v) => new()
        {
            propertyType = type,
            tiers = [new UpgradeTier { value = v }, new UpgradeTier { value = v * 2f }],
        };
        return new VehicleData
        {
            vehicleID = id,
            bodyStyle = "SEDAN",
            accelerationSpeed = accelerationSpeed,
            maxSteeringValue = 15f,
            vehicleProperties = [Prop(VehicleProperties.SPEED, speedTier), Prop(VehicleProperties.FUEL, fuelTier), Prop(VehicleProperties.STEERING_SPEED, steeringTier)],
            vehicleColors =
            [
                new VehicleColor { colorType = VehicleColors.RED, color = Color.red, vehicleSprite = GameArt.CarSprite("SEDAN", VehicleColors.RED, Color.red) },
                new VehicleColor { colorType = VehicleColors.BLUE, color = Color.blue, vehicleSprite = GameArt.CarSprite("SEDAN", VehicleColors.BLUE, Color.blue) },
            ],
        };
    }

    /// <summary>Spawns, sets up and hands over the input as the race controller does; the car starts at spawn point 1.</summary>
    public VehicleController Spawn(string id = "tester", VehicleColors color = VehicleColors.RED, int tier = 0, bool withInput = true)
    {
        var template = (Template<VehicleController>)data.vehiclePrefab!;
        car = template.Instantiate();
        car.Init(id, color, tier, tier, tier);
        if (withInput) car.AssignController(input);
        host.Step(1);
        return car;
    }

    public void Steps(int n) => host.Step(n);

    /// <summary>Steps until the condition holds; the number of steps taken, or -1 after <paramref name="max"/>.</summary>
    public int StepsUntil(Func<bool> condition, int max = 5000)
    {
        for (var i = 1; i <= max; i++)
        {
            host.Step(1);
            if (condition()) return i;
        }
        return -1;
    }

    public VehicleWheel[] Wheels(WheelType? side = null)
    {
        var all = car.GetComponentsInChildren<VehicleWheel>();
        return side == null ? all : Array.FindAll(all, w => w.type == side);
    }

    /// <summary>Puts a lasting effect of <paramref name="power"/> on the chosen wheels.</summary>
    public void Afflict(float power, WheelType? side = null, WheelEffects kind = WheelEffects.WHEEL_OIL)
    {
        foreach (var w in Wheels(side)) w.AddEffect(new WheelEffect(kind, power, 1000f));
    }

    public void Dispose()
    {
        GameManager.gameMode = GameMode.DISTANCE_RACE;
        host.Dispose();
    }
}
