using Kerbline.Content;
using Kerbline.Engine;

namespace Kerbline.Tests.Looks;

/// <summary>What stands on the road reads as what it is, and never as the player's own car.</summary>
public sealed class PropLooksTests
{
    // Far enough apart in plain RGB that a glance at a small car tells the two paints apart.
    private const float distinctPaint = 60f / 255f;

    [Fact]
    public void No_car_on_the_road_wears_a_paint_the_player_can_drive()
    {
        var vehicles = ContentLoader.Load(ContentLoader.ReadEmbedded).vehicles.vehiclesData;
        var paints = vehicles.SelectMany(v => v.vehicleColors.Select(c => (v.vehicleID, c.color))).ToArray();
        var cars = RoadPieceLoader.descriptions
            .SelectMany(p => p.obstacles.Concat(p.decorations).Where(o => o.kind == "parkedCar").Select(o => (p.name, o)))
            .ToArray();
        Assert.NotEmpty(cars);
        foreach (var (piece, car) in cars)
        {
            foreach (var (vehicle, paint) in paints)
                Assert.True(Distance(car.color, paint) >= distinctPaint,
                    $"the {car.style} on {piece} looks like the player's {vehicle} in {paint}");
        }
    }

    private static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));
}
