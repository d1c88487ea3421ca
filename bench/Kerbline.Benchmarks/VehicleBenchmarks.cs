using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kerbline.Engine;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Benchmarks;

/// <summary>
/// The car's side of a race step: 20 cars from their real templates driving with steering and a hazard on one
/// side, through the whole physics step (driving model, wheel effects, sparks against a side rail). None of it
/// should allocate once warmed up.
/// </summary>
[MemoryDiagnoser]
public class VehicleBenchmarks
{
    private const int cars = 20;
    private TestHost _host = null!;
    private readonly PlayerController _input = new();
    private readonly List<VehicleController> _cars = new();
    private int _frame;

    private sealed class Race : IVehicleRace
    {
        public bool isGameGoing => true;
        public float multiplayerGameTrackLength => 1e9f;
        public Vector3[] spawnPoints { get; } = [Vector3.Zero, Vector3.Zero, Vector3.Zero];
        public void Execute(Action action, float delay) { }
        public Vector3 GetRandomSpawnPoint(int from, int to) => spawnPoints[from];
        public void EndRace() { }
        public void EndRaceMultiplayer() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost(0.02f);
        GameManager.gameMode = GameMode.DISTANCE_RACE;
        var content = ContentLoader.LoadEmbedded();
        var gm = new SceneObject("GameManager", null, active: false);
        gm.AddComponent<GameManager>().vehicles = content.vehicles;
        gm.SetActive(true);
        VehicleTemplates.RegisterAll(content.vehicles, new VehicleRaceLink { race = new Race() });
        _input.Init(new Vector2(0.4f, 1f));
        var data = content.vehicles.vehiclesData[0];
        var template = (Template<VehicleController>)data.vehiclePrefab!;
        for (var i = 0; i < cars; i++)
        {
            var rail = new SceneObject("rail");
            rail.transform.position = new Vector3(i * 10f + 3f, 5000f, 0);
            rail.AddComponent<BoxCollider2D>().size = new Vector2(1, 10000);
            var car = template.Instantiate(new Vector3(i * 10f, 0, 0), Quaternion.Identity);
            car.Init(data.vehicleID, data.vehicleColors[0].colorType, 0, 0, 0);
            car.AssignController(_input);
            var wheels = car.GetComponentsInChildren<VehicleWheel>();
            foreach (var w in wheels)
                if (w.type == WheelType.LEFT) w.AddEffect(new WheelEffect(WheelEffects.WHEEL_OIL, -0.3f, 1e6f));
            car.activeEffects[Boosts.FUEL_FREEZE_BOOST] = new VehicleEffect(Boosts.FUEL_FREEZE_BOOST, 1e6f, 1f);
            _cars.Add(car);
        }
        // Each car spawns on its own start, then drives into its rail and scrapes along it.
        _host.Step(1);
        for (var i = 0; i < cars; i++) _cars[i].RespawnAt(new Vector2(i * 10f, 0));
        _host.Step(200);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
    }

    [Benchmark(Description = "20 cars, one physics step each frame")]
    public void Step()
    {
        _host.Step(1);
        // Never let a car run out of road far from its rail.
        if (++_frame % 2000 == 0)
            for (var i = 0; i < cars; i++) _cars[i].RespawnAt(new Vector2(i * 10f, 0));
    }
}
