namespace Kerbline.Engine.Tests.Platform;

public class CurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    public void Linear_curve_is_a_line_clamped_outside_its_keys(float t, float expected) =>
        Assert.Equal(expected, Curve.Linear(0f, 0f, 1f, 1f).Evaluate(t), 5);

    [Theory]
    [InlineData(2f, 10f)]
    [InlineData(3f, 15f)]
    [InlineData(4f, 20f)]
    public void Linear_curve_between_arbitrary_points(float t, float expected) =>
        Assert.Equal(expected, Curve.Linear(2f, 10f, 4f, 20f).Evaluate(t), 4);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    public void Ease_in_out_follows_smoothstep(float t, float expected) =>
        Assert.Equal(expected, Curve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);

    [Fact]
    public void Hermite_passes_through_every_key_with_its_tangents()
    {
        var c = new Curve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, -1f, 0f), new Keyframe(3f, 0.5f, 0f, 0f));
        Assert.Equal(0f, c.Evaluate(0f), 5);
        Assert.Equal(1f, c.Evaluate(1f), 5);
        Assert.Equal(0.5f, c.Evaluate(3f), 5);
        // Slope just after the first key follows its out-tangent.
        Assert.Equal(2f, (c.Evaluate(1e-3f) - c.Evaluate(0f)) / 1e-3f, 1);
        // Midpoint of the first segment: h00·0 + h10·2 + h01·1 + h11·(-1) at s = ½.
        Assert.Equal(0.125f * 2f + 0.5f - 0.125f * -1f, c.Evaluate(0.5f), 5);
    }

    [Fact]
    public void Overshooting_tangents_are_returned_as_is()
    {
        var c = new Curve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 1f, -4f, 0f));
        var peak = 0f;
        for (var t = 0f; t <= 1f; t += 0.01f) peak = Math.Max(peak, c.Evaluate(t));
        Assert.True(peak > 1.1f, $"peak {peak}");
    }

    [Fact]
    public void Keys_stay_in_time_order_and_a_key_at_an_existing_time_replaces_it()
    {
        var c = new Curve(new Keyframe(1f, 10f));
        c.AddKey(0f, 0f);
        c.AddKey(2f, 20f);
        c.AddKey(1f, 5f);
        Assert.Equal(3, c.length);
        Assert.Equal(new[] { 0f, 1f, 2f }, Array.ConvertAll(c.keys, k => k.time));
        Assert.Equal(5f, c.Evaluate(1f));
    }

    [Fact]
    public void Constant_single_key_and_empty_curves()
    {
        Assert.Equal(0.7f, Curve.Constant(0f, 1f, 0.7f).Evaluate(0.3f));
        Assert.Equal(4f, new Curve(new Keyframe(2f, 4f)).Evaluate(-1f));
        Assert.Equal(0f, new Curve().Evaluate(1f));
    }

    [Fact]
    public void Evaluate_allocates_nothing()
    {
        var c = new Curve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f));
        c.Evaluate(0.5f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = 0f;
        for (var i = 0; i < 1000; i++) sum += c.Evaluate(i / 1000f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(sum > 0f);
    }
}
