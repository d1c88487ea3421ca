/*
 * Tests how the race camera follows a car and fits its view to the window. Most of the follow
 * behaviour is checked through Make, which returns a camera already assigned to a car and stepped
 * once, while the view tests build a bare camera without a target. Settings go onto an inactive
 * object that is then activated, so they are in place when the components start.
 */
using System.Numerics;
using Kerbline.Engine;
using Kerbline.Race;
using Kerbline.Vehicle;

namespace Kerbline.Tests;

public class RaceCameraTests
{
    /// <summary>
    /// The camera's offset of 3 up and 10 back is what the expected positions in the follow test
    /// are built from.
    /// </summary>
    private static (CameraFollowTarget follow, VehicleController car) Make(TestHost host)
    {
        var cam = new SceneObject("Camera", null, active: false);
        cam.AddComponent<Camera>();
        var follow = cam.AddComponent<CameraFollowTarget>();
        follow.offset = new Vector3(0, 3, -10);
        cam.SetActive(true);
        var car = new SceneObject("Car").AddComponent<VehicleController>();
        follow.AssignTarget(car);
        host.Step();
        return (follow, car);
    }

    /// <summary>
    /// One step of 0.02 s at 40 per second squared adds 0.8, so 10 steps give 8 and 25 give 20. The
    /// 40-step case shows that the value then stays at the car's speed.
    /// </summary>
    [Theory]
    [InlineData(1, 0.8f)]
    [InlineData(10, 8f)]
    [InlineData(24, 19.2f)]
    [InlineData(25, 20f)]
    [InlineData(40, 20f)]
    public void Smoothed_speed_climbs_at_most_40_per_second_squared(int steps, float expected)
    {
        using var host = new TestHost(frameTime: 0.02f);
        var (follow, car) = Make(host);
        car.speed = 20f;
        host.Step(steps);
        Assert.Equal(expected, follow.smoothed, 3);
    }

    /// <summary>
    /// The orthographic size is half the view's height and width is half its breadth, so size =
    /// width * h / w: 8 * 1080 / 1920 = 4.5. No frame is stepped, so the size must be right on
    /// activation.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 8f, 4.5f)]
    [InlineData(1080, 1920, 4.5f, 8f)]
    [InlineData(1000, 1000, 3f, 3f)]
    public void View_is_twice_the_width_across_whatever_the_window(int w, int h, float width, float size)
    {
        using var host = new TestHost();
        Screen.width = w;
        Screen.height = h;
        var obj = new SceneObject("Camera", null, active: false);
        var camera = obj.AddComponent<Camera>();
        obj.AddComponent<CameraFollowTarget>().width = width;
        obj.SetActive(true);
        Assert.True(camera.orthographic);
        Assert.Equal(size, camera.orthographicSize, 3);
    }

    [Fact]
    public void A_resized_window_keeps_the_road_width()
    {
        using var host = new TestHost();
        var obj = new SceneObject("Camera", null, active: false);
        var camera = obj.AddComponent<Camera>();
        obj.AddComponent<CameraFollowTarget>().width = 8f;
        obj.SetActive(true);
        // The window changes after activation, so the size has to be worked out again during a
        // frame.
        Screen.width = 1920;
        Screen.height = 1080;
        host.Step();
        Assert.Equal(4.5f, camera.orthographicSize, 3);
    }

    [Fact]
    public void Camera_stays_centred_and_jumps_with_a_respawned_car_at_once()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var (follow, car) = Make(host);
        car.transform.position = new Vector3(2f, 10f, 0);
        host.Step();
        // The car's x of 2 is ignored, while y is 10 + 3.
        Assert.Equal(new Vector3(0, 13, -10), follow.transform.position);
        car.RespawnAt(new Vector2(-1f, 50f));
        // No step runs after RespawnAt, so the camera must move within that call.
        Assert.Equal(new Vector3(0, 53, -10), follow.transform.position);
    }
}
