using System.Numerics;
using System.Text;

namespace Kerbline.Engine;

/// <summary>
/// This frame's keyboard and pointer state. The backend (or a test) writes it before the frame runs;
/// "down" and "up" are true only in the frame the change happened. The mouse stands for touch.
/// </summary>
public static partial class Input
{
    private static readonly bool[] Current = new bool[(int)Key.Count];
    private static readonly bool[] Previous = new bool[(int)Key.Count];
    private static readonly bool[] Pressed = new bool[(int)Key.Count];
    private static readonly bool[] Released = new bool[(int)Key.Count];
    private static readonly StringBuilder Typed = new();
    private static bool _pointer, _pointerPrev, _pointerDown, _pointerUp;
    private static string _inputString = "";

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public static Vector2 mousePosition { get; private set; }
    public static float mouseWheel { get; private set; }

    public static bool GetKey(Key key) => Current[(int)key];
    public static bool GetKeyDown(Key key) => Pressed[(int)key];

    /// <summary>The back key of a phone: Escape on the desktop.</summary>
    public static bool backKeyDown => Pressed[(int)Key.Escape];

    public static bool GetMouseButton(int button) => button == 0 && _pointer;
    public static bool GetMouseButtonDown(int button) => button == 0 && _pointerDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && _pointerUp;

    /// <summary>Characters typed this frame.</summary>
    public static string inputString => _inputString;

    // ---- written by the backend or a test, before the frame ----

    /// <summary>Latches the raw state set since the last frame into this frame's view.</summary>
    internal static void BeginFrame()
    {
        for (var i = 0; i < Current.Length; i++)
        {
            Pressed[i] = Current[i] && !Previous[i] || _tapped[i];
            Released[i] = !Current[i] && Previous[i] || _tapReleased[i];
            Previous[i] = Current[i];
            _tapped[i] = false;
            _tapReleased[i] = false;
        }
        _pointerDown = _pointer && !_pointerPrev || _pointerTapped;
        _pointerUp = !_pointer && _pointerPrev || _pointerTapReleased;
        _pointerPrev = _pointer;
        _pointerTapped = _pointerTapReleased = false;
        _inputString = Typed.Length == 0 ? "" : Typed.ToString();
        Typed.Clear();
        mouseWheel = _wheel;
        _wheel = 0;
        BeginPadFrame();
    }

    private static readonly bool[] _tapped = new bool[(int)Key.Count];
    private static readonly bool[] _tapReleased = new bool[(int)Key.Count];
    private static bool _pointerTapped, _pointerTapReleased;
    private static float _wheel;

    public static void SetKey(Key key, bool down) => Current[(int)key] = down;

    /// <summary>A press and release between two frames still counts as a press in the next frame.</summary>
    public static void TapKey(Key key)
    {
        _tapped[(int)key] = true;
        _tapReleased[(int)key] = true;
    }

    public static void SetPointer(Vector2 position, bool down)
    {
        mousePosition = position;
        _pointer = down;
    }

    public static void TapPointer(Vector2 position)
    {
        mousePosition = position;
        _pointerTapped = true;
        _pointerTapReleased = true;
    }

    public static void AddTypedChar(char c) => Typed.Append(c);
    public static void AddWheel(float delta) => _wheel += delta;

    internal static void Reset()
    {
        Array.Clear(Current);
        Array.Clear(Previous);
        Array.Clear(Pressed);
        Array.Clear(Released);
        Array.Clear(_tapped);
        Array.Clear(_tapReleased);
        _pointer = _pointerPrev = _pointerDown = _pointerUp = _pointerTapped = _pointerTapReleased = false;
        Typed.Clear();
        _inputString = "";
        mousePosition = Vector2.Zero;
        ResetPad();
    }
}
