using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kerbline.Engine.Raylib;

/// <summary>
/// The first gamepad and the window's focus, read from raylib into <see cref="Input"/> and <see cref="Screen"/>.
/// raylib looks for pads every frame, so one plugged in mid-game is read from the next frame on.
/// </summary>
internal static class RaylibPad
{
    private const int pad = 0;

    private static readonly GamepadButton[] Map = BuildMap();
    private static bool _wasConnected;

    public static void Poll()
    {
        Screen.focused = RL.IsWindowFocused();
        Screen.minimized = RL.IsWindowMinimized();
        var connected = RL.IsGamepadAvailable(pad);
        if (connected != _wasConnected)
        {
            _wasConnected = connected;
            if (connected) Log.Info($"Gamepad connected: {RL.GetGamepadName_(pad)}");
            else Log.Info("Gamepad disconnected");
        }
        Input.SetPadConnected(connected);
        if (!connected) return;
        for (var i = 1; i < Map.Length; i++) Input.SetPadButton((PadButton)i, RL.IsGamepadButtonDown(pad, Map[i]));
        Input.SetPadStick(new Vector2(RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
    }

    private static GamepadButton[] BuildMap()
    {
        var map = new GamepadButton[(int)PadButton.Count];
        map[(int)PadButton.DPadUp] = GamepadButton.LeftFaceUp;
        map[(int)PadButton.DPadDown] = GamepadButton.LeftFaceDown;
        map[(int)PadButton.DPadLeft] = GamepadButton.LeftFaceLeft;
        map[(int)PadButton.DPadRight] = GamepadButton.LeftFaceRight;
        map[(int)PadButton.A] = GamepadButton.RightFaceDown;
        map[(int)PadButton.B] = GamepadButton.RightFaceRight;
        map[(int)PadButton.X] = GamepadButton.RightFaceLeft;
        map[(int)PadButton.Y] = GamepadButton.RightFaceUp;
        map[(int)PadButton.LeftShoulder] = GamepadButton.LeftTrigger1;
        map[(int)PadButton.RightShoulder] = GamepadButton.RightTrigger1;
        map[(int)PadButton.LeftTrigger] = GamepadButton.LeftTrigger2;
        map[(int)PadButton.RightTrigger] = GamepadButton.RightTrigger2;
        map[(int)PadButton.Start] = GamepadButton.MiddleRight;
        map[(int)PadButton.Select] = GamepadButton.MiddleLeft;
        return map;
    }
}
