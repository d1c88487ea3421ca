using System.Numerics;

namespace Kerbline.Engine;

/// <summary>The first gamepad: whether one is plugged in, its buttons and its left stick, latched per frame like the keys.</summary>
public static partial class Input
{
    private static readonly bool[] PadCurrent = new bool[(int)PadButton.Count];
    private static readonly bool[] PadPrevious = new bool[(int)PadButton.Count];
    private static readonly bool[] PadPressed = new bool[(int)PadButton.Count];
    private static readonly bool[] PadTapped = new bool[(int)PadButton.Count];
    private static bool _padConnected;
    private static Vector2 _padStick;

    /// <summary>A pad is plugged in this frame.</summary>
    public static bool padConnected { get; private set; }
    /// <summary>The left stick, each axis −1 … 1, +x right and +y down as pads report it; raw, with no deadzone.</summary>
    public static Vector2 padStick { get; private set; }

    public static bool GetPadButton(PadButton button) => PadCurrent[(int)button];
    public static bool GetPadButtonDown(PadButton button) => PadPressed[(int)button];

    /// <summary>The first key that went down this frame, or <see cref="Key.None"/>.</summary>
    public static Key anyKeyDown
    {
        get
        {
            for (var i = 1; i < Pressed.Length; i++) if (Pressed[i]) return (Key)i;
            return Key.None;
        }
    }

    /// <summary>The first pad button that went down this frame, or <see cref="PadButton.None"/>.</summary>
    public static PadButton anyPadButtonDown
    {
        get
        {
            for (var i = 1; i < PadPressed.Length; i++) if (PadPressed[i]) return (PadButton)i;
            return PadButton.None;
        }
    }

    // ---- written by the backend or a test, before the frame ----

    /// <summary>Plugs a pad in or pulls it out; a pad pulled out lets go of every button and the stick.</summary>
    public static void SetPadConnected(bool connected)
    {
        _padConnected = connected;
        if (connected) return;
        Array.Clear(PadCurrent);
        _padStick = Vector2.Zero;
    }

    public static void SetPadButton(PadButton button, bool down) => PadCurrent[(int)button] = down && _padConnected;

    public static void TapPadButton(PadButton button) => PadTapped[(int)button] = _padConnected;

    public static void SetPadStick(Vector2 stick) =>
        _padStick = _padConnected ? Vector2.Clamp(stick, new Vector2(-1f), new Vector2(1f)) : Vector2.Zero;

    private static void BeginPadFrame()
    {
        padConnected = _padConnected;
        padStick = _padStick;
        for (var i = 0; i < PadCurrent.Length; i++)
        {
            PadPressed[i] = PadCurrent[i] && !PadPrevious[i] || PadTapped[i];
            PadPrevious[i] = PadCurrent[i];
            PadTapped[i] = false;
        }
    }

    private static void ResetPad()
    {
        Array.Clear(PadCurrent);
        Array.Clear(PadPrevious);
        Array.Clear(PadPressed);
        Array.Clear(PadTapped);
        _padConnected = padConnected = false;
        _padStick = padStick = Vector2.Zero;
    }
}
