using Kerbline.Engine;
using Kerbline.Race;

namespace Kerbline.Tests;

public class RaceViewTests
{
    [Fact]
    public void The_road_always_covers_the_view_below_the_car()
    {
        using var race = new RaceFixture(autopilot: true);
        var camera = CameraFollowTarget.instance!.GetComponent<Camera>()!;
        var track = TrackManager.instance!;
        var checks = 0;
        for (var frame = 0; frame < 1500 && !race.race.isEnded; frame++)
        {
            race.host.Step();
            if (frame % 10 != 0) continue;
            var viewBottom = camera.transform.position.Y - camera.orthographicSize;
            var roadBottom = float.MaxValue;
            foreach (var piece in track.activeChunks) roadBottom = MathF.Min(roadBottom, piece.transform.position.Y);
            Assert.True(roadBottom <= viewBottom, $"frame {frame}: the road starts at {roadBottom:0.0}, the view at {viewBottom:0.0}");
            checks++;
        }
        Assert.True(checks > 50);
    }
}
