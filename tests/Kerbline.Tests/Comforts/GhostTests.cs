using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Race;

namespace Kerbline.Tests.Comforts;

public sealed class GhostTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kerbline-ghost-" + Guid.NewGuid().ToString("N"));

    public GhostTests() => AppPaths.Override(_dir);

    public void Dispose()
    {
        AppPaths.Override(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Races (the autopilot drives) for <paramref name="frames"/> physics steps after "GO!" and calls
    /// <paramref name="each"/> after every one.</summary>
    private static void Race(RaceFixture race, int frames, Action<int> each)
    {
        race.host.StepUntil(() => race.race.isGameGoing);
        each(0);
        for (var i = 1; i <= frames; i++)
        {
            race.host.Step();
            each(i);
        }
    }

    [Fact]
    public void The_best_run_comes_back_on_the_same_road_within_a_centimetre_and_touches_nothing()
    {
        const int seed = 4242, frames = 600;
        var driven = new List<Vector2>();
        using (var first = new RaceFixture(autopilot: true, seed: seed))
        {
            Assert.Equal(0.02f, Time.fixedDeltaTime);
            Race(first, frames, _ => driven.Add(new Vector2(first.car.transform.position.X, first.car.transform.position.Y)));
            first.race.EndRace();
            Assert.True(first.race.GetComponent<GhostRecorder>()!.wroteGhost);
        }
        var file = GhostFile.PathIn(_dir);
        Assert.True(File.Exists(file));
        Assert.InRange(new FileInfo(file).Length, 12 * (frames / 5), 12 * (frames / 5 + 2) + 64);

        var shown = new List<Vector2>();
        // The autopilot drives the second run too, so it lasts as long as the first whatever the road does to a car left alone.
        using (var second = new RaceFixture(autopilot: true, beforeLoad: s => s.ghostSeed = seed))
        {
            Assert.Equal(seed, TrackManager.instance!.trackSeed);
            var ghost = SceneManager.activeScene.Find("GhostCar")?.GetComponent<GhostCar>();
            Assert.NotNull(ghost);
            Assert.Null(ghost.GetComponent<Collider2D>());
            Assert.Null(ghost.GetComponent<Rigidbody2D>());
            Assert.True(ghost.body!.color.a < 1f);
            Race(second, frames, _ => shown.Add(new Vector2(ghost.transform.position.X, ghost.transform.position.Y)));
            Assert.False(second.race.isEnded);
            Assert.NotEqual(0f, ghost.gap);
        }
        // Sample n was taken in the physics step after frame 5n and is shown in the step of frame 5n + 1.
        for (var n = 0; 5 * n + 1 < shown.Count; n++)
        {
            var d = Vector2.Distance(driven[5 * n], shown[5 * n + 1]);
            Assert.True(d < 0.01f, $"sample {n}: {driven[5 * n]} driven, {shown[5 * n + 1]} shown ({d:0.0000} apart)");
        }
        Assert.True(driven[^1].Y > 20f, "the autopilot should have got somewhere");
    }

    [Fact]
    public void A_run_that_does_not_beat_the_ghost_leaves_it_alone()
    {
        var best = new GhostRecording { seed = 1, distance = 1e6f };
        best.Add(Vector2.Zero, 0f);
        Assert.True(GhostFile.Save(_dir, best));
        var before = File.ReadAllBytes(GhostFile.PathIn(_dir));
        using (var race = new RaceFixture(autopilot: true))
        {
            Race(race, 100, _ => { });
            race.race.EndRace();
            Assert.False(race.race.GetComponent<GhostRecorder>()!.wroteGhost);
        }
        Assert.Equal(before, File.ReadAllBytes(GhostFile.PathIn(_dir)));
    }

    [Fact]
    public void The_file_round_trips_every_field_and_sample()
    {
        var ghost = new GhostRecording(2) { seed = -123456, distance = 1234.5f, vehicleID = "pebble", color = 3 };
        for (var i = 0; i < 5; i++) ghost.Add(new Vector2(i * 0.1f - 1.5f, 1000f + i * 3.3f), i * 90f - 45f);
        Assert.True(GhostFile.Save(_dir, ghost));
        Assert.Single(Directory.GetFiles(_dir));
        var back = GhostFile.Load(_dir)!;
        Assert.Equal((ghost.seed, ghost.distance, ghost.vehicleID, ghost.color, ghost.count), (back.seed, back.distance, back.vehicleID, back.color, back.count));
        for (var i = 0; i < ghost.count; i++)
        {
            Assert.Equal(ghost.PositionAt(i), back.PositionAt(i));
            Assert.Equal(ghost.RotationAt(i), back.RotationAt(i));
        }
        // Between samples the ghost moves in a straight line, and turns the short way round.
        back.Sample(0.15f, out var p, out _);
        Assert.Equal(Vector2.Lerp(ghost.PositionAt(1), ghost.PositionAt(2), 0.5f), p);
        var wrap = new GhostRecording();
        wrap.Add(Vector2.Zero, 350f);
        wrap.Add(Vector2.Zero, 10f);
        wrap.Sample(0.05f, out _, out var r);
        Assert.Equal(360f, r, 3);
    }

    public static TheoryData<string> Damages => new() { "empty", "truncated", "flipped", "magic", "version", "count" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_ignored_with_one_log_line(string damage)
    {
        var ghost = new GhostRecording { seed = 7, distance = 300f, vehicleID = "pebble" };
        for (var i = 0; i < 20; i++) ghost.Add(new Vector2(0f, i), 0f);
        var bytes = GhostFile.Encode(ghost);
        bytes = damage switch
        {
            "empty" => [],
            "truncated" => bytes[..(bytes.Length - 7)],
            "flipped" => Flip(bytes, bytes.Length / 2),
            "magic" => Flip(bytes, 0),
            "version" => Flip(bytes, 4),
            _ => Flip(bytes, 4 + 1 + 4 + 4 + 1 + 6 + 4),
        };
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(GhostFile.PathIn(_dir), bytes);
        var lines = new List<string>();
        void Listen(LogLevel level, string line) => lines.Add(line);
        Log.lineWritten += Listen;
        try { Assert.Null(GhostFile.Load(_dir)); }
        finally { Log.lineWritten -= Listen; }
        Assert.Single(lines);
        Assert.Contains("Ghost file", lines[0], StringComparison.Ordinal);

        // The race goes on without a ghost, even when the player asked to race it.
        using var race = new RaceFixture(beforeLoad: s => s.ghostSeed = 7);
        Assert.Null(SceneManager.activeScene.Find("GhostCar"));
        Assert.Equal(7, TrackManager.instance!.trackSeed);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }
}
