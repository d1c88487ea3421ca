using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>
/// The game's one way to ask for the player's input: the actions of <see cref="Bindings.current"/> over the
/// keyboard and the gamepad, and the steering the stick gives. Nothing else in the game reads keys or buttons for
/// these actions, so the player's own keys work everywhere.
/// </summary>
public static class Controls
{
    /// <summary>Stick travel that counts as resting: a worn pad's centre does not steer.</summary>
    public const float deadzone = 0.2f;

    /// <summary>Race while a race is being driven; menus otherwise (a paused race too).</summary>
    public static ControlContext context = ControlContext.MENU;

    private static bool _capturing;
    private static int _capturedFrame = -1;

    /// <summary>
    /// True while the controls page waits for a key, and in the frame it got one: that press belongs to the
    /// page, not to the menu's navigation or its back key.
    /// </summary>
    public static bool suppressed => _capturing || _capturedFrame == Time.frameCount;

    public static void BeginCapture() => _capturing = true;

    public static void EndCapture()
    {
        _capturing = false;
        _capturedFrame = Time.frameCount;
    }

    public static bool Held(GameAction action)
    {
        if (suppressed) return false;
        var b = Bindings.current;
        for (var s = 0; s < Bindings.slots; s++)
        {
            var k = b.GetKey(action, s);
            if (k != Key.None && Input.GetKey(k)) return true;
            var p = b.GetPad(action, s);
            if (p != PadButton.None && Input.GetPadButton(p)) return true;
        }
        return false;
    }

    public static bool Down(GameAction action)
    {
        if (suppressed) return false;
        var b = Bindings.current;
        for (var s = 0; s < Bindings.slots; s++)
        {
            var k = b.GetKey(action, s);
            if (k != Key.None && Input.GetKeyDown(k)) return true;
            var p = b.GetPad(action, s);
            if (p != PadButton.None && Input.GetPadButtonDown(p)) return true;
        }
        return false;
    }

    /// <summary>The back key of the context: pause in a race, back in the menus.</summary>
    public static bool backDown => Down(context == ControlContext.RACE ? GameAction.PAUSE : GameAction.BACK);

    /// <summary>
    /// Steering asked for, −1 (left) … 1 (right): the steering keys give full lock, the stick its travel beyond
    /// the deadzone, scaled so the edge of the deadzone is 0 and the stick's stop is full lock.
    /// </summary>
    public static float steer
    {
        get
        {
            var keys = (Held(GameAction.STEER_RIGHT) ? 1f : 0f) - (Held(GameAction.STEER_LEFT) ? 1f : 0f);
            var stick = suppressed ? 0f : StickSteer(Input.padStick.X);
            return Math.Clamp(keys + stick, -1f, 1f);
        }
    }

    public static float StickSteer(float x)
    {
        var travel = MathF.Abs(x);
        if (travel <= deadzone) return 0f;
        return MathF.Sign(x) * MathF.Min(1f, (travel - deadzone) / (1f - deadzone));
    }

    /// <summary>Forgets the per-run state, as a new process would.</summary>
    internal static void Reset()
    {
        context = ControlContext.MENU;
        _capturing = false;
        _capturedFrame = -1;
        Bindings.Forget();
    }
}
