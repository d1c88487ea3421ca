using System.Numerics;
using static Kerbline.Engine.Tests.RenderingFixtures;

namespace Kerbline.Engine.Tests;

public class RenderingParticleTests
{
    private static ParticleEmitter Emitter(Vector3 position = default, bool play = false)
    {
        var o = new SceneObject("emitter", active: false);
        o.transform.position = position;
        var e = o.AddComponent<ParticleEmitter>();
        e.playOnAwake = play;
        e.startSpeed = 0f;
        e.startLifetime = 10f;
        e.startSize = 0.5f;
        o.SetActive(true);
        return e;
    }

    [Theory]
    [InlineData(30, 1000, 30)]
    [InlineData(30, 20, 20)]
    [InlineData(0, 10, 0)]
    [InlineData(-5, 10, 0)]
    public void A_burst_emits_at_once_up_to_the_limit(int burst, int max, int expected)
    {
        using var host = new TestHost();
        var e = Emitter();
        e.maxParticles = max;
        e.Emit(burst);
        Assert.Equal(expected, e.particleCount);
        Assert.False(e.isPlaying);
    }

    [Fact]
    public void Particles_expire_after_their_lifetime()
    {
        using var host = new TestHost();
        var e = Emitter();
        e.startLifetime = new MinMaxFloat(0.3f, 0.5f);
        e.Emit(40);
        host.AdvanceSeconds(0.25f);
        Assert.Equal(40, e.particleCount);
        host.AdvanceSeconds(0.3f);
        Assert.Equal(0, e.particleCount);
        Assert.DoesNotContain(Render().calls, c => c.kind == "circle");
    }

    [Fact]
    public void Continuous_emission_follows_the_rate_and_stops_with_Stop()
    {
        using var host = new TestHost();
        var e = Emitter(play: true);
        e.emissionRate = 50f;
        host.AdvanceSeconds(1f);
        Assert.InRange(e.particleCount, 49, 51);

        e.Stop();
        var before = e.particleCount;
        host.AdvanceSeconds(0.5f);
        Assert.Equal(before, e.particleCount);

        e.Play();
        e.emissionRate = 20f;
        host.AdvanceSeconds(0.5f);
        Assert.InRange(e.particleCount - before, 9, 11);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 10)]
    public void Game_time_emitters_pause_with_the_time_scale_and_real_time_ones_do_not(bool timeScaled, int expected)
    {
        using var host = new TestHost();
        var e = Emitter(play: true);
        e.emissionRate = 20f;
        e.timeScaled = timeScaled;
        Time.timeScale = 0f;
        host.AdvanceRealSeconds(0.5f);
        Assert.InRange(e.particleCount, expected - 1, expected + 1);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, -1f, 0f)]
    public void Particles_fly_along_the_emitter_up_axis_and_fall_with_gravity(float rotation, float dirX, float dirY)
    {
        using var host = new TestHost(frameTime: 0.1f);
        OrthoCamera(size: 4.8f);
        var e = Emitter();
        e.transform.localRotation = MathUtil.FromZ(rotation);
        e.spreadAngle = 0f;
        e.startSpeed = 2f;
        e.Emit(1);
        host.Step(5);
        var c = Assert.Single(Render().calls, c => c.kind == "circle");
        // 0.5 s at 2 units/s: one unit along the axis, 100 pixels, y flipped on screen.
        AssertNear(new Vector2(270 + dirX * 100, 480 - dirY * 100), c.points![0], 0.5f);

        e.Clear();
        e.transform.localRotation = Quaternion.Identity;
        e.startSpeed = 0f;
        e.gravity = new Vector2(0, -2f);
        e.Emit(1);
        host.Step(10);
        c = Assert.Single(Render().calls, c => c.kind == "circle");
        // Stepped motion (velocity first, then position): ten steps of 0.1 s under −2 fall 1.1 units.
        AssertNear(new Vector2(270, 480 + 110), c.points![0], 0.5f);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.WORLD, 270f)]
    [InlineData(ParticleSimulationSpace.LOCAL, 370f)]
    public void World_particles_stay_behind_a_moving_emitter_and_local_ones_follow_it(ParticleSimulationSpace space, float expectedX)
    {
        using var host = new TestHost();
        OrthoCamera(size: 4.8f);
        var e = Emitter();
        e.simulationSpace = space;
        e.Emit(1);
        host.Step();
        e.transform.position = new Vector3(1, 0, 0);
        host.Step();
        var c = Assert.Single(Render().calls, c => c.kind == "circle");
        Assert.Equal(expectedX, c.points![0].X, 2);
    }

    [Fact]
    public void Particles_blend_colour_and_size_with_age_and_sort_among_sprites()
    {
        using var host = new TestHost(frameTime: 0.25f);
        OrthoCamera(size: 4.8f);
        SpriteAt(Square("under"), Vector3.Zero, order: 0);
        SpriteAt(Square("over"), Vector3.Zero, order: 2);
        var e = Emitter();
        e.sortingOrder = 1;
        e.startLifetime = 1f;
        e.startColor = new Color(1, 0, 0, 1);
        e.endColor = new Color(0, 0, 1, 0);
        e.sizeOverLifetime = 3f;
        e.Emit(1);
        host.Step(2);

        var calls = Render().calls.Where(c => c.kind is "quad" or "circle").ToArray();
        Assert.Equal(new[] { "quad", "circle", "quad" }, calls.Select(c => c.kind));
        var circle = calls[1];
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), circle.color);
        // Half way: size 0.5 × 2 = 1 unit, a radius of 50 pixels.
        Assert.Equal(50f, circle.points![1].X, 2);
    }

    [Fact]
    public void Disabling_an_emitter_clears_it_and_a_picture_draws_quads()
    {
        using var host = new TestHost();
        OrthoCamera();
        var e = Emitter();
        e.picture = Square("spark");
        e.Emit(3);
        Assert.Equal(3, Render().Quads.Count(q => q.picture == e.picture));

        e.sceneObject.SetActive(false);
        Assert.Equal(0, e.particleCount);
        e.sceneObject.SetActive(true);
        Assert.Empty(Render().Quads);
    }
}
