/*
 * Checks the effect pool: how VfxHolder hands out, places, times, takes back and replaces effect
 * instances, and how skid marks and sparks behave on top of that. VfxRig registers its templates,
 * builds a holder from a table of effect types with named variants, runs one frame and records log
 * lines. A test then asks for an instance with ShowVfx or GetVfx and moves time on with the host.
 * An instance shown on a target is parented to it and goes back under the holder when it ends,
 * which is why losing a target can lose pooled instances as well.
 */
using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Tests;

/// <summary>A holder over a small effect table built in code, with its own templates.</summary>
internal sealed class VfxRig : IDisposable
{
    public readonly TestHost host;
    public readonly VfxHolder holder;
    public readonly List<(LogLevel level, string line)> log = new();
    private readonly Action<LogLevel, string> _listener;

    public static readonly Template<Vfx> plain = new("TestVfxPlain", v => v.duration = 1f);
    public static readonly Template<Vfx> plainB = new("TestVfxPlainB", v => v.duration = 1f);
    /// <summary>
    /// The skid lives for its own 1 s plus the trail's 0.5 s, which gives the 1.5 s that the skid
    /// test expects at the start.
    /// </summary>
    public static readonly Template<WheelSkidVfx> skid = new("TestVfxSkid", s =>
    {
        s.duration = 1f;
        s.sceneObject.AddComponent<TrailRenderer>().time = 0.5f;
    });

    public VfxRig(int poolSize = 2, float frameTime = 0.02f, params VfxNamePair[] table)
    {
        host = new TestHost(frameTime);
        // Kept in a field because Dispose must remove the same delegate from the static event. It
        // is attached before the templates and the holder so that errors logged while they are
        // built are captured.
        _listener = (l, s) => log.Add((l, s));
        Log.lineWritten += _listener;
        Template.Register(plain);
        Template.Register(plainB);
        Template.Register(skid);
        VfxTemplates.Register();
        // Without a table the rig supplies three types; the coin explosion has two variants so
        // that tests can tell their pools apart.
        if (table.Length == 0)
        {
            table =
            [
                new VfxNamePair { type = VfxType.VFX_COIN_EXPLOSION, optionNames = ["TestVfxPlain", "TestVfxPlainB"] },
                new VfxNamePair { type = VfxType.VFX_WHEEL_SKID, optionNames = ["TestVfxSkid"] },
                new VfxNamePair { type = VfxType.VFX_CAR_SPARK, optionNames = ["VfxCarSpark"] },
            ];
        }
        // The table names templates by string, so they are registered before the holder is created
        // from it.
        holder = VfxHolder.Create(new VFXDataHolder { data = table }, poolSize);
        host.Step();
    }

    public Transform Target(Vector3 at)
    {
        var obj = new SceneObject("Target", null);
        obj.transform.position = at;
        return obj.transform;
    }

    public void Dispose()
    {
        Log.lineWritten -= _listener;
        host.Dispose();
    }
}

public sealed class VfxPoolTests
{
    /// <summary>
    /// With 2 pooled and 3 running, the pool must grow to 3; with 1 and 1 it stays as it is.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 7)]
    public void Pool_grows_when_every_instance_runs_and_never_shrinks(int poolSize, int running)
    {
        using var rig = new VfxRig(poolSize);
        var target = rig.Target(Vector3.Zero);
        var seen = new HashSet<Vfx>();
        // The set drops repeats, so handing out an instance that is still running would make the
        // count fall short. The last 0 asks for no custom duration, which leaves the template's 1
        // s.
        for (var i = 0; i < running; i++) seen.Add(rig.holder.ShowVfx(VfxType.VFX_COIN_EXPLOSION, target, Vector3.Zero, 0, 0f, 0f)!);
        Assert.Equal(running, seen.Count);
        var grown = Math.Max(poolSize, running);
        Assert.Equal(grown, rig.holder.PoolCount(VfxType.VFX_COIN_EXPLOSION, 0));
        // The other variant was left alone.
        Assert.Equal(poolSize, rig.holder.PoolCount(VfxType.VFX_COIN_EXPLOSION, 1));

        rig.host.AdvanceSeconds(2f);
        Assert.All(seen, v => Assert.False(v.isActive));
        Assert.Equal(grown, rig.holder.PoolCount(VfxType.VFX_COIN_EXPLOSION, 0));
        // Idle ones are reused before anything new is made.
        Assert.Contains(rig.holder.ShowVfx(VfxType.VFX_COIN_EXPLOSION, target, Vector3.Zero, 0, 0f, 0f)!, seen);
        Assert.Equal(grown, rig.holder.PoolCount(VfxType.VFX_COIN_EXPLOSION, 0));
    }

    [Fact]
    public void Start_places_and_parents_and_an_idle_instance_goes_home_to_the_holder()
    {
        using var rig = new VfxRig();
        var target = rig.Target(new Vector3(3, 4, 0));
        // Variant 1, turned by 90 degrees and offset by (1, 0, 0) from the target at (3, 4, 0),
        // which puts it at (4, 4, 0).
        var v = rig.holder.ShowVfx(VfxType.VFX_COIN_EXPLOSION, target, new Vector3(1, 0, 0), 1, 90f, 0f)!;
        Assert.Same(target, v.transform.parent);
        Assert.Equal(new Vector3(4, 4, 0), v.transform.position);
        Assert.Equal(90f, v.transform.localEulerAngles.Z, 3);
        Assert.True(v.sceneObject.activeSelf);
        v.Disable();
        Assert.Same(rig.holder.transform, v.transform.parent);
        Assert.False(v.sceneObject.activeSelf);
        Assert.Equal(0f, v.durationLeft);

        var at = rig.holder.ShowVfx(VfxType.VFX_COIN_EXPLOSION, new Vector3(-2, 7, 0))!;
        Assert.Same(rig.holder.transform, at.transform.parent);
        Assert.Equal(new Vector3(-2, 7, 0), at.transform.position);
    }

    [Fact]
    public void Custom_duration_stays_for_later_starts_and_zero_never_ends()
    {
        using var rig = new VfxRig(poolSize: 1);
        var target = rig.Target(Vector3.Zero);
        var v = rig.holder.ShowVfx(VfxType.VFX_COIN_EXPLOSION, target, Vector3.Zero, 0, 0f, 4f)!;
        rig.host.AdvanceSeconds(4.1f);
        Assert.False(v.isActive);
        // The pool of one gives back the same instance. Passing 0 keeps the 4 s set earlier and
        // does not return to the template's 1 s.
        var again = rig.holder.ShowVfx(VfxType.VFX_COIN_EXPLOSION, target, Vector3.Zero, 0, 0f, 0f)!;
        Assert.Same(v, again);
        Assert.Equal(4f, again.durationLeft);
        rig.host.AdvanceSeconds(3.9f);
        Assert.True(again.isActive);
        rig.host.AdvanceSeconds(0.2f);
        Assert.False(again.isActive);

        var forever = rig.holder.GetVfx<CarSparksVfx>(VfxType.VFX_CAR_SPARK, -1)!;
        forever.StartVfx(target, Vector3.Zero, 0f);
        rig.host.AdvanceSeconds(30f);
        Assert.True(forever.isActive);
    }

    [Theory]
    [InlineData(1f / 30f, 1f)]
    [InlineData(1f / 144f, 1f)]
    [InlineData(1f / 60f, 0.5f)]
    public void Countdown_is_game_time_whatever_the_frame_rate(float frameTime, float timeScale)
    {
        using var rig = new VfxRig(frameTime: frameTime);
        Time.timeScale = timeScale;
        var v = rig.holder.ShowVfx(VfxType.VFX_COIN_EXPLOSION, rig.Target(Vector3.Zero), Vector3.Zero, 0, 0f, 2f)!;
        var frames = 0;
        while (v.isActive && frames < 10_000)
        {
            rig.host.Step();
            frames++;
        }
        var realSeconds = frames * frameTime;
        // At half speed, 2 s of game time take 4 s of real time, or 240 frames of 1/60 s. Two
        // frames of slack allow for rounding at either end.
        Assert.InRange(realSeconds, 2f / timeScale - 2 * frameTime, 2f / timeScale + 2 * frameTime);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Wrong_type_missing_content_and_broken_templates_give_none_with_one_log_line()
    {
        using var rig = new VfxRig(1, 0.02f,
            new VfxNamePair { type = VfxType.VFX_COIN_EXPLOSION, optionNames = ["TestVfxPlain"] },
            new VfxNamePair { type = VfxType.VFX_OIL_SKID, optionNames = ["NoSuchTemplate"] });
        // The template holds a plain Vfx, so asking for a WheelSkidVfx gives null and not a cast
        // error.
        Assert.Null(rig.holder.GetVfx<WheelSkidVfx>(VfxType.VFX_COIN_EXPLOSION, 0));
        Assert.Null(rig.holder.ShowVfx(VfxType.VFX_CAR_SPARK, rig.holder.transform));
        Assert.Null(rig.holder.ShowVfx(VfxType.VFX_OIL_SKID, rig.holder.transform));
        // The same request is made twice on purpose: the missing template may be logged as an
        // error once, not per request.
        Assert.Null(rig.holder.ShowVfx(VfxType.VFX_OIL_SKID, rig.holder.transform));
        Assert.Single(rig.log, e => e.level == LogLevel.Error && e.line.Contains("NoSuchTemplate", StringComparison.Ordinal));
        // A variant that does not exist is taken as a random one.
        Assert.NotNull(rig.holder.GetVfx<Vfx>(VfxType.VFX_COIN_EXPLOSION, 5));
    }

    [Fact]
    public void An_instance_lost_with_its_target_is_replaced_in_place()
    {
        using var rig = new VfxRig(poolSize: 2);
        var car = rig.Target(Vector3.Zero);
        var a = rig.holder.ShowVfx(VfxType.VFX_COIN_EXPLOSION, car, Vector3.Zero, 0, 0f, 0f)!;
        var b = rig.holder.ShowVfx(VfxType.VFX_COIN_EXPLOSION, car, Vector3.Zero, 0, 0f, 0f)!;
        // Both instances are children of the target and go down with it; the step lets the
        // destruction take effect.
        SceneObject.Destroy(car.sceneObject);
        rig.host.Step();
        Assert.True(a.destroyed && b.destroyed);
        for (var i = 0; i < 10; i++)
        {
            var v = rig.holder.ShowVfx(VfxType.VFX_COIN_EXPLOSION, rig.holder.transform)!;
            Assert.False(v.destroyed);
            v.Disable();
        }
        // Still 2, so the dead instances were replaced in their slots and the pool did not grow
        // past them.
        Assert.Equal(2, rig.holder.PoolCount(VfxType.VFX_COIN_EXPLOSION, 0));
    }

    [Fact]
    public void A_second_holder_destroys_itself()
    {
        using var rig = new VfxRig();
        // Built inactive so that the second holder wakes at SetActive, when the first is already
        // the instance.
        var obj = new SceneObject("Second", null, active: false);
        var second = obj.AddComponent<VfxHolder>();
        obj.SetActive(true);
        rig.host.Step();
        Assert.True(second.destroyed);
        Assert.Same(rig.holder, VfxHolder.instance);
    }
}

public sealed class VfxSkidAndSparkTests
{
    [Fact]
    public void Skid_follows_its_wheel_then_lies_and_fades_in_place()
    {
        using var rig = new VfxRig();
        var wheel = rig.Target(Vector3.Zero);
        var skid = (WheelSkidVfx)rig.holder.ShowVfx(VfxType.VFX_WHEEL_SKID, wheel)!;
        Assert.Equal(1.5f, skid.durationLeft, 4);
        var trail = skid.GetComponent<TrailRenderer>()!;
        Assert.True(trail.emitting);
        for (var i = 0; i < 45; i++)
        {
            wheel.position += new Vector3(0, 0.1f, 0);
            rig.host.Step();
        }
        // 0.9 s in: still on the wheel.
        Assert.Same(wheel, skid.transform.parent);
        // Ten more frames bring the time to 1.1 s, past the 1 s duration: the skid lets go of the
        // wheel and spends the remaining 0.4 s as a mark that stays put.
        for (var i = 0; i < 10; i++)
        {
            wheel.position += new Vector3(0, 0.1f, 0);
            rig.host.Step();
        }
        Assert.True(skid.isStopped);
        Assert.Null(skid.transform.parent);
        var laid = skid.transform.position;
        wheel.position += new Vector3(0, 5, 0);
        rig.host.Step(5);
        Assert.Equal(laid, skid.transform.position);
        Assert.True(skid.isActive);
        rig.host.AdvanceSeconds(0.5f);
        Assert.False(skid.isActive);
        Assert.False(trail.emitting);
        Assert.Same(rig.holder.transform, skid.transform.parent);
    }

    [Fact]
    public void Refresh_sets_the_time_left_without_the_fade_and_add_extends_it()
    {
        using var rig = new VfxRig();
        var skid = rig.holder.ShowVfx(VfxType.VFX_WHEEL_SKID, rig.Target(Vector3.Zero))!;
        rig.host.Step(10);
        // Ten frames used 0.2 s of the 1.5 s. Refresh replaces the 1.3 s left with exactly 2 s and
        // adds no 0.5 s for the fade.
        skid.RefreshDuration(2f);
        Assert.Equal(2f, skid.durationLeft);
        skid.AddDuration(0.5f);
        Assert.Equal(2.5f, skid.durationLeft);
    }

    [Fact]
    public void Sparks_burst_on_contact_and_a_scrape_dies_away_at_the_lose_speed()
    {
        using var rig = new VfxRig();
        var spark = rig.holder.GetVfx<CarSparksVfx>(VfxType.VFX_CAR_SPARK, -1)!;
        spark.StartVfx(rig.Target(Vector3.Zero), Vector3.Zero, 0f);
        spark.Emit(5f);
        Assert.Equal(20, spark.particles!.particleCount);
        spark.SetEmissionRate(5f);
        Assert.Equal(20f, spark.currentEmissionRate);
        rig.host.AdvanceSeconds(1f);
        // The rate falls by about 10 a second: 20 becomes 10 after 1 s, with some slack for frame
        // steps. After 2.5 s it would be -5, so it has to stop at 0.
        Assert.InRange(spark.currentEmissionRate, 9.5f, 10.5f);
        rig.host.AdvanceSeconds(1.5f);
        Assert.Equal(0f, spark.currentEmissionRate);
        spark.SetDirection(135f);
        Assert.Equal(135f, spark.transform.localEulerAngles.Z, 3);
    }
}
