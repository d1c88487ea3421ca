using System.Numerics;
using Kerbline.Engine;
using Xunit.Abstractions;

namespace Kerbline.Tests.Comforts;

/// <summary>
/// Oil, broken road and cones must be told apart by a player who sees no colour: the race is painted in grey,
/// once as it is and once without the hazards, and what each hazard changes in the grey frame is its visible
/// shape. Shapes are compared within their own bounding boxes, so size alone does not count as a difference.
/// </summary>
public sealed class HazardShapesTests(ITestOutputHelper output)
{
    private static readonly string[] Kinds = ["oil_spill", "broken_road", "prop_cone"];
    private const int grid = 24;
    /// <summary>A grey difference a player notices against the road.</summary>
    private const float visible = 0.06f;

    [Fact]
    public void In_grey_each_hazard_has_a_shape_of_its_own()
    {
        using var race = new RaceFixture(autopilot: true, pieces: ["RoadOilSlick", "RoadPotholes", "RoadConeSlalom"], seed: 11);
        race.host.StepUntil(() => race.race.isGameGoing);
        var shapes = Kinds.ToDictionary(k => k, _ => new List<float[]>());
        for (var frame = 0; frame < 40 && shapes.Values.Any(s => s.Count < 3); frame++)
        {
            race.host.AdvanceSeconds(0.5f);
            Collect(shapes);
        }
        foreach (var k in Kinds) Assert.True(shapes[k].Count >= 3, $"{k}: seen {shapes[k].Count} times in the race");

        var mean = Kinds.ToDictionary(k => k, k => Mean(shapes[k]));
        for (var i = 0; i < Kinds.Length; i++)
        for (var j = i + 1; j < Kinds.Length; j++)
        {
            var overlap = Overlap(mean[Kinds[i]], mean[Kinds[j]]);
            output.WriteLine($"{Kinds[i]} / {Kinds[j]}: {overlap:0.00} of their grey shapes in common");
            Assert.True(overlap < 0.75f, $"{Kinds[i]} and {Kinds[j]} look alike in grey ({overlap:0.00} in common)");
        }
        // Each is seen, not only outlined: a real part of its box stands out from the road.
        foreach (var k in Kinds) Assert.True(mean[k].Average() > 0.2f, $"{k} hardly shows in grey");
    }

    private static void Collect(Dictionary<string, List<float[]>> shapes)
    {
        var with = new GreyscaleSurface { watch = n => Array.IndexOf(Kinds, n) >= 0 };
        RenderPipeline.RenderFrame(with);
        var without = new GreyscaleSurface();
        foreach (var k in Kinds) without.skipped.Add(k);
        RenderPipeline.RenderFrame(without);
        foreach (var (name, corners) in with.drawn)
        {
            var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            // Only hazards wholly in the frame and big enough to have a shape.
            if (min.X < 0 || min.Y < 0 || max.X > with.width || max.Y > with.height || max.X - min.X < 16) continue;
            var mask = Mask(with, without, min, max);
            if (mask != null) shapes[name].Add(mask);
        }
    }

    /// <summary>Where the hazard changes the grey frame, cropped to what changed and resampled to a square grid.</summary>
    private static float[]? Mask(GreyscaleSurface with, GreyscaleSurface without, Vector2 min, Vector2 max)
    {
        int x0 = (int)min.X, y0 = (int)min.Y, x1 = (int)MathF.Ceiling(max.X), y1 = (int)MathF.Ceiling(max.Y);
        int cx0 = int.MaxValue, cy0 = int.MaxValue, cx1 = -1, cy1 = -1;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var i = y * with.width + x;
            if (MathF.Abs(with.grey[i] - without.grey[i]) < visible) continue;
            cx0 = Math.Min(cx0, x); cy0 = Math.Min(cy0, y); cx1 = Math.Max(cx1, x); cy1 = Math.Max(cy1, y);
        }
        if (cx1 - cx0 < 8 || cy1 - cy0 < 8) return null;
        var mask = new float[grid * grid];
        for (var gy = 0; gy < grid; gy++)
        for (var gx = 0; gx < grid; gx++)
        {
            var x = cx0 + (int)((gx + 0.5f) / grid * (cx1 - cx0 + 1));
            var y = cy0 + (int)((gy + 0.5f) / grid * (cy1 - cy0 + 1));
            var i = y * with.width + x;
            mask[gy * grid + gx] = MathF.Abs(with.grey[i] - without.grey[i]) >= visible ? 1f : 0f;
        }
        return mask;
    }

    private static float[] Mean(List<float[]> masks)
    {
        var mean = new float[grid * grid];
        foreach (var m in masks) for (var i = 0; i < mean.Length; i++) mean[i] += m[i] / masks.Count;
        return mean;
    }

    /// <summary>Intersection over union of two soft masks.</summary>
    private static float Overlap(float[] a, float[] b)
    {
        float inter = 0, union = 0;
        for (var i = 0; i < a.Length; i++)
        {
            inter += MathF.Min(a[i], b[i]);
            union += MathF.Max(a[i], b[i]);
        }
        return union > 0 ? inter / union : 1f;
    }
}
