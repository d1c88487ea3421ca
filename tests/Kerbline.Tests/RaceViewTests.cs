/*
 * Steps a headless race frame by frame and checks that the road reaches down to the bottom of the
 * camera's view, first on autopilot and then through a boosted crash and respawn. Both tests share
 * AssertRoadUnderView, which compares the lowest active chunk with the view's lower edge.
 */
using Kerbline.Engine;
using Kerbline.Race;

namespace Kerbline.Tests;

public class RaceViewTests
{
    private static void AssertRoadUnderView(int frame)
    {
        var camera = CameraFollowTarget.instance!.GetComponent<Camera>()!;
        // The orthographic size is half the view's height: a camera at Y 10 with size 6 sees down
        // to 4, so some chunk must start at 4 or lower.
        var viewBottom = camera.transform.position.Y - camera.orthographicSize;
        // Starting from the largest float makes an empty chunk list fail the check instead of
        // passing it.
        var roadBottom = float.MaxValue;
        foreach (var piece in TrackManager.instance!.activeChunks) roadBottom = MathF.Min(roadBottom, piece.transform.position.Y);
        Assert.True(roadBottom <= viewBottom, $"frame {frame}: the road starts at {roadBottom:0.0}, the view at {viewBottom:0.0}");
    }

    [Fact]
    public void The_road_always_covers_the_view_below_the_car()
    {
        using var race = new RaceFixture(autopilot: true);
        var checks = 0;
        for (var frame = 0; frame < 1500 && !race.race.isEnded; frame++)
        {
            race.host.Step();
            if (frame % 10 != 0) continue;
            AssertRoadUnderView(frame);
            checks++;
        }
        // Guards against a race that ends early and passes on a handful of checks: with one check
        // in ten frames, the 51st comes at frame 500.
        Assert.True(checks > 50);
    }

    [Fact]
    public void The_road_covers_the_view_through_a_boosted_crash_and_the_respawn()
    {
        using var race = new RaceFixture(pieces: ["RoadParkedCars"]);
        race.host.StepUntil(() => race.race.isGameGoing, 400);
        // Up to speed well into the road, boosted, then into the lane of parked cars.
        race.host.Step(250);
        race.car.AddWheelsEffect(new Race.WheelEffectStub(1f, 10f));
        var controls = ControlsManager.instance!;
        var respawns = 0;
        race.car.onRespawn += () => respawns++;
        for (var frame = 0; frame < 900 && respawns == 0; frame++)
        {
            // Steers right until the car reaches X 2.45, then lets go, which keeps it in the lane
            // of parked cars.
            controls.SetHorizontal(race.car.transform.position.X < 2.45f ? 1f : 0f);
            // Refilled on each pass so that an empty tank cannot spoil the run before the crash.
            race.car.fuelLeft = 100f;
            race.host.Step();
            AssertRoadUnderView(frame);
        }
        controls.SetHorizontal(0f);
        Assert.True(race.car.crashCount > 0 && respawns > 0, "no crash and respawn");
        for (var frame = 0; frame < 60; frame++)
        {
            race.host.Step();
            // The offset keeps these frame numbers apart from the first loop's 0 to 899 in a
            // failure message.
            AssertRoadUnderView(900 + frame);
        }
    }
}
