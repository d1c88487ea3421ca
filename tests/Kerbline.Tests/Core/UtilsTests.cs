using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Tests.Core;

public class UtilsTests
{
    private static readonly Vector3[] TwoEqualSegments = [new(0, 0, 0), new(2, 0, 0), new(2, 2, 0)];

    [Theory]
    [InlineData(0f, 0f, 0f)]      // start
    [InlineData(0.5f, 2f, 0f)]    // the middle of two equal segments is the shared corner
    [InlineData(0.25f, 1f, 0f)]
    [InlineData(0.75f, 2f, 1f)]
    [InlineData(1.5f, 0f, 0f)]    // beyond the end: the first point
    [InlineData(-0.3f, 0f, 0f)]   // before the start: the first point
    public void PointOnVector3Array_walks_the_polyline(float delta, float x, float y)
    {
        var p = Utils.PointOnVector3Array(TwoEqualSegments, delta);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.7f)]
    [InlineData(3f)]
    public void PointOnVector3Array_of_one_point_is_that_point(float delta) =>
        Assert.Equal(new Vector3(4, 5, 6), Utils.PointOnVector3Array([new Vector3(4, 5, 6)], delta));

    [Fact]
    public void PointOnVector3Array_without_points_is_zero()
    {
        Assert.Equal(Vector3.Zero, Utils.PointOnVector3Array(null, 0.5f));
        Assert.Equal(Vector3.Zero, Utils.PointOnVector3Array([], 0.5f));
        Assert.Equal(0f, Utils.Vector3ArrayLength(null));
        Assert.Equal(4f, Utils.Vector3ArrayLength(TwoEqualSegments), 4);
        Assert.Equal(5f, Utils.Vector2ArrayLength([Vector2.Zero, new Vector2(3, 4)]), 4);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 1f, 1f, 0f, -90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(-1f, 0f, 1f, 0f, 180f)]    // never -180: the range is (-180, 180]
    [InlineData(0f, -1f, 0f, 1f, 180f)]
    [InlineData(-1f, -0.01f, -1f, 0.01f, -1.146f)]  // across the ±180° seam the short way
    [InlineData(2f, 2f, 5f, 5f, 0f)]
    public void AngleTo_is_the_signed_short_way(float x1, float y1, float x2, float y2, float expected) =>
        Assert.Equal(expected, Utils.AngleTo(new Vector2(x1, y1), new Vector2(x2, y2)), 2);

    [Theory]
    [InlineData("red", VehicleColors.RED)]
    [InlineData("RED", VehicleColors.RED)]
    [InlineData("Brown", VehicleColors.BROWN)]
    [InlineData(" aqua ", VehicleColors.AQUA)]
    public void ToEnum_ignores_case(string text, VehicleColors expected) => Assert.Equal(expected, Utils.ToEnum<VehicleColors>(text));

    [Theory]
    [InlineData("PURPLE")]
    [InlineData("")]
    [InlineData("4")]          // a number would bypass the names the files promise to store
    [InlineData("RED, BLUE")]
    public void ToEnum_refuses_what_names_no_enumerator(string text) =>
        Assert.Throws<ArgumentException>(() => Utils.ToEnum<VehicleColors>(text));

    [Fact]
    public void ToEnum_reads_property_names_written_in_lower_case() =>
        Assert.Equal(VehicleProperties.STEERING_SPEED, Utils.ToEnum<VehicleProperties>("steering_speed"));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffle_of_tiny_lists_draws_nothing(int count)
    {
        var list = new List<int>();
        for (var i = 0; i < count; i++) list.Add(i);
        var before = Utils.rng.state;
        Utils.Shuffle(list);
        Assert.Equal(before, Utils.rng.state);
        Assert.Equal(count, list.Count);
    }

    [Fact]
    public void Shuffle_permutes_and_follows_the_shared_generator()
    {
        var saved = Utils.rng;
        try
        {
            Utils.rng = new GameRandom(1234);
            var a = new List<int> { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 };
            Utils.Shuffle(a);
            Utils.rng = new GameRandom(1234);
            var b = new List<int> { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 };
            Utils.Shuffle(b);
            Assert.Equal(a, b);
            Assert.NotEqual([0, 1, 2, 3, 4, 5, 6, 7, 8, 9], a);
            var sorted = new List<int>(a);
            sorted.Sort();
            Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9], sorted);
        }
        finally { Utils.rng = saved; }
    }

    [Fact]
    public void Array_helpers_copy_and_never_change_their_input()
    {
        int[] empty = [];
        Assert.Equal([7], Utils.AddElement(empty, 7));
        int[] three = [1, 2, 3];
        Assert.Equal([1, 2], Utils.RemoveElement(three));
        Assert.Equal([1, 2, 3], three);
        Assert.Equal(1, Utils.ElementIndex(["a", "b", "b"], "b"));
        Assert.Equal(-1, Utils.ElementIndex(["a"], "z"));
        Assert.Throws<ArgumentException>(() => Utils.RemoveElement(empty));
    }
}
