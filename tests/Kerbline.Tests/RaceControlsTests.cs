/*
 * Tests how ControlsManager and SteeringInput together produce the controls axis, with steering in
 * X and throttle in Y. MakeControls puts both on one object; tests then set key or pointer state
 * and step the host, since input reaches the axis during a frame. Disabling or enabling the
 * manager and calling its setters act at once, without a step. Steering has several writers, so
 * the tests also fix when the input may overwrite a value and when it must leave it alone.
 */
using System.Numerics;
using Kerbline.Engine;
using Kerbline.Race;

namespace Kerbline.Tests;

public class RaceControlsTests
{
    private static (ControlsManager manager, SteeringInput input) MakeControls()
    {
        var obj = new SceneObject("Controls");
        var manager = obj.AddComponent<ControlsManager>();
        var input = obj.AddComponent<SteeringInput>();
        return (manager, input);
    }

    [Fact]
    public void Without_input_the_car_gets_full_throttle_and_no_steering()
    {
        using var host = new TestHost(0.02f);
        var (manager, _) = MakeControls();
        host.Step();
        Assert.Same(manager, ControlsManager.instance);
        // The resting axis is (0, 1), not zero: the throttle is fully open with no input at all.
        Assert.Equal(new Vector2(0, 1), manager.controller.controlsAxis);
    }

    [Fact]
    public void Disabled_manager_holds_zero_and_ignores_setters_until_enabled_again()
    {
        using var host = new TestHost(0.02f);
        var (manager, input) = MakeControls();
        // With the input component off, the manager's own setters are the only thing that moves
        // the axis in this test.
        input.enabled = false;
        host.Step();
        manager.SetHorizontal(0.7f);
        Assert.Equal(new Vector2(0.7f, 1), manager.controller.controlsAxis);

        manager.enabled = false;
        Assert.Equal(Vector2.Zero, manager.controller.controlsAxis);
        // Goes through each of the three setters, because one that still wrote while disabled
        // would move a paused car.
        manager.SetHorizontal(-1f);
        manager.SetVertical(0.5f);
        manager.SetControlsAxis(Vector2.One);
        Assert.Equal(Vector2.Zero, manager.controller.controlsAxis);

        manager.enabled = true;
        // Steering from before the pause is dropped.
        Assert.Equal(new Vector2(0, 1), manager.controller.controlsAxis);
    }

    [Theory]
    [InlineData(Key.Left, -1f)]
    [InlineData(Key.A, -1f)]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.D, 1f)]
    public void Keys_steer_while_held_and_release_back_to_straight(Key key, float expected)
    {
        using var host = new TestHost(0.02f);
        var (manager, _) = MakeControls();
        host.Step();
        host.HoldKey(key, true);
        host.Step();
        Assert.Equal(new Vector2(expected, 1), manager.controller.controlsAxis);
        host.HoldKey(key, false);
        // The release must write a zero in the next frame; otherwise the car would go on turning.
        host.Step();
        Assert.Equal(new Vector2(0, 1), manager.controller.controlsAxis);
    }

    [Fact]
    public void A_key_held_through_a_pause_steers_again_when_the_controls_come_back()
    {
        using var host = new TestHost(0.02f);
        var (manager, _) = MakeControls();
        host.HoldKey(Key.Right, true);
        host.Step();
        manager.enabled = false;
        host.Step();
        manager.enabled = true;
        // The key is not pressed anew after the pause, so the input has to act on the held state
        // and not just on the moment of pressing.
        host.Step();
        Assert.Equal(new Vector2(1, 1), manager.controller.controlsAxis);
        host.HoldKey(Key.Right, false);
    }

    [Fact]
    public void Steering_is_left_alone_while_the_player_does_nothing()
    {
        using var host = new TestHost(0.02f);
        var (manager, _) = MakeControls();
        host.Step();
        // Another driver (the autopilot) writes; an idle keyboard must not undo it every frame.
        manager.SetHorizontal(0.4f);
        // Three idle frames follow the write. Together with the release test this means the input
        // puts steering back to 0 when a key is let go, but does not repeat that zero in later
        // frames.
        host.Step(3);
        Assert.Equal(0.4f, manager.controller.controlsAxis.X);
    }

    [Fact]
    public void On_screen_areas_steer_while_pressed()
    {
        using var host = new TestHost(0.02f);
        var (manager, input) = MakeControls();
        var canvas = new SceneObject("Canvas", null, true, ui: true).AddComponent<Canvas>();
        // The two areas cover the left and right halves. The pointer positions below rely on the
        // middle of the canvas lying between x = 100 and x = 400.
        input.leftArea = MakeArea(canvas, "Left", 0f, -1f);
        input.rightArea = MakeArea(canvas, "Right", 0.5f, 1f);
        host.Step();

        Input.SetPointer(new Vector2(100, 500), true);
        host.Step();
        Assert.Equal(-1f, manager.controller.controlsAxis.X);
        Input.SetPointer(new Vector2(100, 500), false);
        host.Step();
        // Lifting the pointer in the same spot must straighten the car, just as letting go of a
        // key does.
        Assert.Equal(0f, manager.controller.controlsAxis.X);

        Input.SetPointer(new Vector2(400, 500), true);
        host.Step();
        Assert.Equal(1f, manager.controller.controlsAxis.X);
        Input.SetPointer(new Vector2(400, 500), false);
        host.Step();
    }

    /// <summary>
    /// Builds a steering area half the canvas wide and of full height, starting at the given
    /// fraction of the width; direction is the steering value it gives while pressed.
    /// </summary>
    private static SteerArea MakeArea(Canvas canvas, string name, float left, float direction)
    {
        var obj = new SceneObject(name, canvas.transform, true, ui: true);
        obj.rectTransform.anchorMin = new Vector2(left, 0);
        obj.rectTransform.anchorMax = new Vector2(left + 0.5f, 1);
        // With no size added, the area is exactly the box between its anchors: left = 0.5 covers
        // 0.5 to 1 of the width.
        obj.rectTransform.sizeDelta = Vector2.Zero;
        obj.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        var area = obj.AddComponent<SteerArea>();
        area.direction = direction;
        return area;
    }
}
