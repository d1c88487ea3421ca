using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Multiplayer;
using Kerbline.Race;
using Kerbline.Rooms;
using Kerbline.Vehicle;

namespace Kerbline.Tests.Race;

public class TrackGenerationTests
{
    private static Template<RoadChunk> Piece(string name, float height, float sideways = 0f, params Vector3[][] paths)
    {
        var t = new Template<RoadChunk>(name, c =>
        {
            c.size = new Vector2(sideways, height);
            c.respawnPoints = [new Vector3(0f, height * 0.5f, 0f)];
            c.coinsPaths = Array.ConvertAll(paths, p => new CoinsPath(p));
        });
        Template.Register(t);
        return t;
    }

    private static RoadChunksDataHolder Roads(float height, params (string name, int weight)[] regular)
    {
        Piece("TestStart", height);
        Piece("TestEnd", height);
        var chunks = new RoadChunkData[regular.Length];
        for (var i = 0; i < regular.Length; i++)
        {
            chunks[i] = new RoadChunkData { roadChunkPrefabName = regular[i].name, probability = regular[i].weight };
            chunks[i].roadChunkPrefab = Piece(regular[i].name, height);
        }
        return new RoadChunksDataHolder { startChunkNames = ["TestStart"], endChunkNames = ["TestEnd"], chunks = chunks };
    }

    private static TrackManager Track(RoadChunksDataHolder roads, int seed = 7, int window = 5, IRoomConnection? room = null)
    {
        TrackManager.nextSeed = seed;
        var obj = new SceneObject("Track", active: false);
        var track = obj.AddComponent<TrackManager>();
        track.room = room;
        track.roadData = roads;
        track.chunksAtATime = window;
        obj.SetActive(true);
        return track;
    }

    private static List<int> Types(TrackManager track, int more)
    {
        for (var i = 0; i < more; i++) track.AddChunk(-1);
        var list = new List<int>();
        foreach (var c in track.activeChunks) list.Add(c.chunkIndex);
        return list;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(17)]
    public void The_same_seed_lays_the_same_road_whatever_else_draws_from_the_shared_generator(int noise)
    {
        List<int> Build(int draws)
        {
            using var t = new TrackHost();
            var track = Track(Roads(20f, ("A", 3), ("B", 2), ("C", 1), ("D", 4)), seed: 12345);
            t.host.Step();
            var types = new List<int>();
            for (var i = 0; i < 30; i++)
            {
                for (var d = 0; d < draws; d++) GameRandom.shared.NextUInt();
                Utils.rng.NextUInt();
                track.AddChunk(-1);
                types.Add(track.frontChunk!.chunkIndex);
            }
            Assert.Equal(12345, track.trackSeed);
            return types;
        }

        var quiet = Build(0);
        Assert.Equal(quiet, Build(noise));
        Assert.True(new HashSet<int>(quiet).Count > 2);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(9, 1)]
    [InlineData(1, 20)]
    public void Two_regular_types_alternate_whatever_their_weights(int a, int b)
    {
        using var t = new TrackHost();
        var track = Track(Roads(20f, ("A", a), ("B", b)), window: 3);
        t.host.Step();
        var types = Types(track, 12);
        Assert.Equal(-2, types[0]);
        for (var i = 2; i < types.Count; i++) Assert.NotEqual(types[i - 1], types[i]);
    }

    [Fact]
    public void A_single_drawable_type_repeats()
    {
        using var t = new TrackHost();
        var track = Track(Roads(20f, ("A", 0), ("B", 4)), window: 3);
        t.host.Step();
        var types = Types(track, 6);
        Assert.Equal([-2, 1, 1, 1, 1, 1, 1, 1, 1], types);
    }

    [Fact]
    public void Pieces_stack_upwards_and_a_sideways_size_shifts_the_next_one()
    {
        using var t = new TrackHost();
        var roads = Roads(20f, ("A", 1));
        roads.chunks[0].roadChunkPrefab = Piece("Shift", 20f, sideways: 2f);
        var track = Track(roads, window: 3);
        t.host.Step();
        var positions = new List<Vector3>();
        foreach (var c in track.activeChunks) positions.Add(c.transform.localPosition);
        Assert.Equal([Vector3.Zero, new Vector3(0f, 20f, 0f), new Vector3(2f, 40f, 0f)], positions);
    }

    [Fact]
    public void Items_are_spaced_evenly_along_the_joined_paths()
    {
        using var t = new TrackHost(new ModeSettings { coinsDensity = 10, gasolineEvery = 0f });
        var roads = Roads(30f, ("A", 1));
        // 45 units in two paths: 25 up the left lane, then 20 up the right.
        roads.chunks[0].roadChunkPrefab = Piece("Paths", 30f, 0f,
            [new Vector3(-2f, 0f, 0f), new Vector3(-2f, 25f, 0f)],
            [new Vector3(2f, 5f, 0f), new Vector3(2f, 15f, 0f), new Vector3(2f, 25f, 0f)]);
        var track = Track(roads, window: 2);
        t.host.Step();

        var chunk = track.frontChunk!;
        Assert.Equal(45f, chunk.totalItemsPathsLength, 3);
        var got = new List<Vector3>();
        foreach (var p in chunk.placedInteractables)
        {
            Assert.IsType<CoinInteractable>(p);
            Assert.Same(chunk.transform, p.transform.parent);
            got.Add(p.transform.localPosition);
        }
        got.Sort((x, y) => (x.X, x.Y).CompareTo((y.X, y.Y)));
        Assert.Equal([new(-2f, 0f, 0f), new(-2f, 10f, 0f), new(-2f, 20f, 0f), new(2f, 10f, 0f), new(2f, 20f, 0f)], got);
    }

    [Fact]
    public void No_density_and_no_fuel_fetch_nothing()
    {
        using var t = new TrackHost(new ModeSettings { coinsDensity = 0, gasolineEvery = 0f });
        var roads = Roads(30f, ("A", 1));
        roads.chunks[0].roadChunkPrefab = Piece("Paths", 30f, 0f, [Vector3.Zero, new Vector3(0f, 30f, 0f)]);
        Track(roads);
        t.host.Step();
        Assert.Empty(Interactable.activePool);
        Assert.Empty(Interactable.pool);
    }

    [Fact]
    public void Fuel_cans_ride_on_the_third_fifth_eighth_and_tenth_piece()
    {
        using var t = new TrackHost(new ModeSettings { coinsDensity = 10, gasolineEvery = 60f });
        var path = new[] { Vector3.Zero, new Vector3(0f, 24f, 0f) };
        var roads = Roads(25f, ("A", 1));
        Piece("TestStart", 25f, 0f, path);
        roads.chunks[0].roadChunkPrefab = Piece("Paths", 25f, 0f, path);
        var track = Track(roads, window: 10);
        t.host.Step();

        var withCans = new List<int>();
        var n = 0;
        foreach (var c in track.activeChunks)
        {
            n++;
            var cans = 0;
            foreach (var p in c.placedInteractables) if (p is GasolineInteractable) cans++;
            if (cans > 0) withCans.Add(n);
            // The can takes one of the item places; the rest are coins.
            Assert.Equal(3, c.placedInteractables.Count);
        }
        Assert.Equal([3, 5, 8, 10], withCans);
    }

    [Fact]
    public void A_piece_without_paths_still_counts_towards_the_next_can()
    {
        using var t = new TrackHost(new ModeSettings { coinsDensity = 0, gasolineEvery = 60f });
        Track(Roads(25f, ("A", 1)), window: 3);
        t.host.Step();
        Assert.Empty(Interactable.activePool);
        Assert.Equal(15f, GasolineInteractable.lastGasolinePosition);
    }

    [Fact]
    public void More_cans_than_item_places_are_all_laid_on_the_path()
    {
        using var t = new TrackHost(new ModeSettings { coinsDensity = 0, gasolineEvery = 10f });
        var roads = Roads(40f, ("A", 1));
        Piece("TestStart", 40f, 0f, [Vector3.Zero, new Vector3(0f, 20f, 0f)]);
        Track(roads, window: 1);
        t.host.Step();
        // 4 cans, but a 20-unit path at a step of 25 has one place: the cans share the path evenly.
        var ys = new List<float>();
        foreach (var p in Interactable.activePool) ys.Add(p.transform.localPosition.Y);
        ys.Sort();
        Assert.Equal([0f, 5f, 10f, 15f], ys);
    }

    [Fact]
    public void The_distance_road_keeps_its_window_and_returns_pickups_of_pieces_left_behind()
    {
        using var t = new TrackHost(new ModeSettings { coinsDensity = 10, gasolineEvery = 60f });
        var path = new[] { Vector3.Zero, new Vector3(0f, 19f, 0f) };
        var roads = Roads(20f, ("A", 1), ("B", 1));
        roads.chunks[0].roadChunkPrefab = Piece("PA", 20f, 0f, path);
        roads.chunks[1].roadChunkPrefab = Piece("PB", 20f, 0f, path);
        var track = Track(roads);
        t.host.Step();
        var start = track.queue.Peek();

        // The start piece goes once the car is past its top by the road kept behind it.
        t.car.transform.position = new Vector3(0f, 19.5f + track.keepBehind, 0f);
        t.host.Step();
        Assert.True(start.isActive);
        t.car.transform.position = new Vector3(0f, 20.5f + track.keepBehind, 0f);
        t.host.Step();

        Assert.Equal(5, track.queue.Count);
        Assert.False(start.isActive);
        Assert.False(start.sceneObject.activeSelf);
        Assert.Equal(new Vector3(0f, 100f, 0f), track.frontChunk!.transform.localPosition);
        var onRoad = 0;
        foreach (var c in track.activeChunks) onRoad += c.placedInteractables.Count;
        Assert.Equal(onRoad, Interactable.activePool.Count);

        // Far enough up the road, every copy has been reused and nothing new was built.
        var created = track.GetComponentsInChildren<RoadChunk>(true).Length;
        for (var y = 21f + track.keepBehind; y < 2000f; y += 5f)
        {
            t.car.transform.position = new Vector3(0f, y, 0f);
            t.host.Step();
        }
        Assert.Equal(created, track.GetComponentsInChildren<RoadChunk>(true).Length);
        Assert.Equal(5, track.queue.Count);
    }

    [Fact]
    public void The_online_road_lays_its_end_piece_where_the_finish_is()
    {
        using var t = new TrackHost(new ModeSettings { mode = GameMode.MULTIPLAYER, coinsDensity = 0, gasolineEvery = 0f });
        t.race.multiplayerGameTrackLength = 1000f;
        var track = Track(Roads(100f, ("A", 1), ("B", 1)));
        t.host.Step();
        for (var y = 0f; y < 1600f; y += 10f)
        {
            t.car.transform.position = new Vector3(0f, y, 0f);
            t.host.Step();
        }
        RoadChunk? end = null;
        foreach (var c in track.GetComponentsInChildren<RoadChunk>(true))
            if (c.chunkIndex == -3) end = c;
        Assert.True(track.endChunkSpawned);
        Assert.Equal(1000f, end!.transform.position.Y);
        Assert.Equal(1000f, t.race.multiplayerGameTrackLength);
        Assert.True(track.frontChunk!.transform.position.Y > 1000f);
    }

    /// <summary>The room is the track's own, handed over with it, not one left over from an earlier race.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_online_road_grows_only_while_its_own_room_holds_this_client(bool inRoom)
    {
        using var t = new TrackHost(new ModeSettings { mode = GameMode.MULTIPLAYER, coinsDensity = 0, gasolineEvery = 0f });
        t.race.multiplayerGameTrackLength = 1000f;
        var service = new LoopbackMultiplayerService(new LoopbackRoomServer(VehicleRoomRules.HubOptions()));
        try
        {
            if (inRoom)
            {
                service.ConnectUsingSettings();
                t.host.StepUntil(() => service.isConnectedAndReady, 60);
                service.CreateRoom();
                t.host.StepUntil(() => service.inRoom, 60);
            }
            var track = Track(Roads(100f, ("A", 1)), room: service);
            t.host.Step();
            for (var y = 0f; y < 600f; y += 10f)
            {
                t.car.transform.position = new Vector3(0f, y, 0f);
                t.host.Step();
            }
            Assert.Equal(inRoom, track.frontChunk!.transform.position.Y > 600f);
        }
        finally { service.Dispose(); }
    }

    [Fact]
    public void The_nearest_respawn_point_wins_and_the_first_of_equals()
    {
        using var t = new TrackHost();
        var template = new Template<RoadChunk>("R", c =>
        {
            c.size = new Vector2(0f, 20f);
            c.respawnPoints = [new Vector3(-2f, 5f, 0f), new Vector3(2f, 5f, 0f), new Vector3(0f, 15f, 0f)];
        });
        var chunk = template.Instantiate();
        chunk.transform.position = new Vector3(0f, 100f, 0f);
        Assert.Equal(new Vector3(-2f, 105f, 0f), chunk.GetClosestRespawnPoint(new Vector3(0f, 105f, 0f)));
        Assert.Equal(new Vector3(2f, 105f, 0f), chunk.GetClosestRespawnPoint(new Vector3(1f, 104f, 0f)));
        Assert.Equal(new Vector3(0f, 115f, 0f), chunk.GetClosestRespawnPoint(new Vector3(0f, 130f, 0f)));

        var track = Track(Roads(20f, ("A", 1)), window: 3);
        t.host.Step();
        // Pieces at 0, 20 and 40, each with its point halfway up: 30 is as near to 20 … as to 40 … the older wins.
        Assert.Equal(new Vector3(0f, 30f, 0f), track.ClosestRespawnPoint(new Vector3(0f, 40f, 0f)));
        Assert.Equal(new Vector3(0f, 10f, 0f), track.ClosestRespawnPoint(new Vector3(0f, 20f, 0f)));
    }
}
