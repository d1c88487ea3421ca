using System.Numerics;
using static Kerbline.Engine.Tests.RenderingFixtures;

namespace Kerbline.Engine.Tests;

public class RenderingTrailLineTests
{
    private static TrailRenderer Trail(float time = 1f)
    {
        var o = new SceneObject("trail", active: false);
        var t = o.AddComponent<TrailRenderer>();
        t.time = time;
        t.minVertexDistance = 0.1f;
        t.startWidth = 0.4f;
        t.endWidth = 0f;
        t.startColor = Color.red;
        t.endColor = Color.red.WithAlpha(0);
        o.SetActive(true);
        return t;
    }

    private static void Drive(TestHost host, Transform t, int frames, float step)
    {
        for (var i = 0; i < frames; i++)
        {
            t.position += new Vector3(0, step, 0);
            host.Step();
        }
    }

    [Fact]
    public void A_trail_records_moves_beyond_the_minimum_distance_and_fades_after_its_time()
    {
        using var host = new TestHost(frameTime: 0.1f);
        OrthoCamera(size: 4.8f);
        var trail = Trail(time: 1f);
        Drive(host, trail.transform, 5, 0.5f);
        Assert.Equal(5, trail.positionCount);
        // Moves below the minimum distance add nothing.
        Drive(host, trail.transform, 3, 0.01f);
        Assert.Equal(5, trail.positionCount);
        Assert.Equal(new Vector3(0, 0.5f, 0), trail.GetPosition(0));

        var quads = Render().Quads.ToArray();
        Assert.Equal(5, quads.Length);
        // The head is newest and fully opaque, the tail nearly faded.
        Assert.True(quads[^1].color.a > quads[0].color.a);
        Assert.True(quads[^1].color.a > 0.8f && quads[0].color.a < 0.5f);

        trail.emitting = false;
        Drive(host, trail.transform, 3, 0.5f);
        // No new points; the first one, recorded a second ago, has faded.
        Assert.Equal(4, trail.positionCount);
        host.AdvanceSeconds(1f);
        Assert.Equal(0, trail.positionCount);
        Assert.Empty(Render().Quads);
    }

    [Fact]
    public void A_full_trail_drops_its_oldest_points_and_Clear_empties_it()
    {
        using var host = new TestHost(frameTime: 0.01f);
        var trail = Trail(time: 100f);
        trail.capacity = 4;
        Drive(host, trail.transform, 10, 1f);
        Assert.Equal(4, trail.positionCount);
        Assert.Equal(new Vector3(0, 7, 0), trail.GetPosition(0));
        Assert.Equal(new Vector3(0, 10, 0), trail.GetPosition(3));

        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void A_line_is_a_strip_of_quads_with_width_and_colour_along_it()
    {
        using var host = new TestHost();
        OrthoCamera(size: 4.8f);
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-1, 0, 0), new Vector3(0, 0, 0), new Vector3(1, 0, 0) });
        line.startWidth = 1f;
        line.endWidth = 0.5f;
        line.startColor = Color.black;
        line.endColor = Color.white;

        var quads = Render().Quads.ToArray();
        Assert.Equal(2, quads.Length);
        // First segment: from x −1 (width 1, ±50 px) to x 0 (width 0.75, ±37.5 px).
        AssertNear(new Vector2(170, 430), quads[0].points![0]);
        AssertNear(new Vector2(270, 442.5f), quads[0].points![1]);
        AssertNear(new Vector2(270, 517.5f), quads[0].points![2]);
        AssertNear(new Vector2(170, 530), quads[0].points![3]);
        Assert.Equal(0.25f, quads[0].color.r, 3);
        Assert.Equal(0.75f, quads[1].color.r, 3);

        line.loop = true;
        line.SetPosition(2, new Vector3(0, 1, 0));
        Assert.Equal(3, Render().Quads.Count());
    }

    [Fact]
    public void A_local_line_follows_its_transform_and_bad_indices_are_ignored()
    {
        using var host = new TestHost();
        OrthoCamera(size: 4.8f);
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.positionCount = 2;
        line.SetPosition(1, new Vector3(1, 0, 0));
        line.SetPosition(7, new Vector3(50, 50, 0));
        line.transform.position = new Vector3(0, 2, 0);

        var q = Assert.Single(Render().Quads);
        // y 2 is pixel 280; the default width of 0.1 puts the upper edge 5 pixels above.
        Assert.Equal(275f, q.points![0].Y, 2);

        line.transform.position = new Vector3(0, 50, 0);
        Assert.Empty(Render().Quads);
    }
}
