/*
 * Translates the game's Key values to raylib's through two arrays indexed by Key. Build fills both
 * when the class is first used, asking Map for the main key and Alternate for a second one, and
 * KeyboardKey.Null marks a key that has none.
 */
using Raylib_cs;

namespace Kerbline.Engine.Raylib;

/// <summary>Our keys to raylib's, built once so the per-frame poll is a flat loop.</summary>
internal static class KeyMap
{
    public static readonly KeyboardKey[] primary = Build(false);
    /// <summary>A second physical key for the same game key (the keypad's Enter).</summary>
    public static readonly KeyboardKey[] secondary = Build(true);

    private static KeyboardKey[] Build(bool alternate)
    {
        var map = new KeyboardKey[(int)Key.Count];
        // Starts at 1, so slot 0 keeps the array's default, which is KeyboardKey.Null.
        for (var i = 1; i < map.Length; i++)
        {
            var key = (Key)i;
            map[i] = alternate ? Alternate(key) : Map(key);
            // Only the primary pass warns: in the secondary one, Null is the normal answer for
            // everything but Enter.
            if (!alternate && map[i] == KeyboardKey.Null) Log.Warning($"Key {key} has no keyboard key in the window");
        }
        return map;
    }

    private static KeyboardKey Alternate(Key key) => key == Key.Enter ? KeyboardKey.KpEnter : KeyboardKey.Null;

    private static KeyboardKey Map(Key key)
    {
        // The offsets hold only while Key lists its letters, digits and function keys in unbroken
        // order, as raylib does: Key.C is 2 past Key.A and gives KeyboardKey.A + 2, its C.
        if (key >= Key.A && key <= Key.Z) return KeyboardKey.A + (key - Key.A);
        if (key >= Key.Alpha0 && key <= Key.Alpha9) return KeyboardKey.Zero + (key - Key.Alpha0);
        if (key >= Key.F1 && key <= Key.F12) return KeyboardKey.F1 + (key - Key.F1);
        return key switch
        {
            Key.Left => KeyboardKey.Left,
            Key.Right => KeyboardKey.Right,
            Key.Up => KeyboardKey.Up,
            Key.Down => KeyboardKey.Down,
            Key.Space => KeyboardKey.Space,
            Key.Enter => KeyboardKey.Enter,
            Key.Escape => KeyboardKey.Escape,
            Key.Backspace => KeyboardKey.Backspace,
            Key.Delete => KeyboardKey.Delete,
            Key.Tab => KeyboardKey.Tab,
            Key.Home => KeyboardKey.Home,
            Key.End => KeyboardKey.End,
            Key.LeftShift => KeyboardKey.LeftShift,
            Key.RightShift => KeyboardKey.RightShift,
            Key.LeftControl => KeyboardKey.LeftControl,
            Key.RightControl => KeyboardKey.RightControl,
            _ => KeyboardKey.Null,
        };
    }
}
