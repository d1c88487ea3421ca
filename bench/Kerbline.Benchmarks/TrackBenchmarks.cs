using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kerbline.Engine;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Race;
using Kerbline.Scenes;
using Kerbline.Vehicle;

/// <summary>
/// The road scrolling under a car: each operation moves the car one frame up the built-in road (pieces laid
/// from the pool, coins and fuel cans fetched, shuffled and placed, pieces left behind handed back).
/// <see cref="LayPiece"/> lays one piece directly. Expect 0 bytes allocated after warm-up.
/// </summary>
[MemoryDiagnoser]
public class TrackBenchmarks
{
    private TestHost _host = null!;
    private TrackManager _track = null!;
    private Transform _car = null!;
    private float _y;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost(frameTime: 1f / 60f);
        SavedData.ResetForNewProcess();
        GameManager.ResetForNewProcess();
        Interactable.Clear();
        var manager = GameScenes.CreateGameManager(GameContent.current);
        manager.coinPrefab = PickupTemplates.coin;
        manager.gasolinePrefab = PickupTemplates.gasoline;
        var raceObj = new SceneObject("Race", active: false);
        var race = raceObj.AddComponent<GameSceneManager>();
        raceObj.SetActive(true);
        var carObj = new SceneObject("Car");
        var car = carObj.AddComponent<VehicleController>();
        race.selectedModeSettings = ModeSettings._default();
        race.playerVehicle = car;
        _car = carObj.transform;
        TrackManager.nextSeed = 1;
        _track = new SceneObject("Track").AddComponent<TrackManager>();
        _host.Step();
        // Warm-up: every type laid and every pool grown to its working size.
        for (var i = 0; i < 20_000; i++) ScrollFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame of a car at 30 units per second.</summary>
    [Benchmark]
    public void ScrollFrame()
    {
        _y += 0.5f;
        _car.position = new Vector3(0f, _y, 0f);
        _host.Step();
    }

    [Benchmark]
    public void LayPiece()
    {
        _track.AddChunk(-1);
        _track.queue.Dequeue().Deactivate();
    }
}
