/*
 * Turns a key, a pad button or an action into the text that names it, through three overloads that
 * keep no state. Some worded key caps go through Localization.Shown here, while pad labels and
 * action names come back as written, so an action's text still has to be translated by the caller.
 * A value with no entry of its own falls back to its enumerator name, so it still gets a label.
 */
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>How keys, pad buttons and actions are written on the controls page: key caps as the keyboard prints them, translated where keyboards differ.</summary>
public static class BindingNames
{
    public const string unbound = "\u2014";

    public static string Of(Key key)
    {
        // Letters, digits and function keys are worked out from their distance to the first of the
        // range, which needs Key to number each range consecutively: C is 2 past A, and 'A' + 2
        // gives "C".
        if (key >= Key.A && key <= Key.Z) return ((char)('A' + (key - Key.A))).ToString();
        if (key >= Key.Alpha0 && key <= Key.Alpha9) return ((char)('0' + (key - Key.Alpha0))).ToString();
        // F1 has distance 0, hence the added 1: F5 is 4 past F1 and gives "F5".
        if (key >= Key.F1 && key <= Key.F12) return "F" + (1 + (key - Key.F1));
        // The left and right Shift or Ctrl share one label, so two different bindings can read
        // alike.
        return key switch
        {
            Key.None => unbound,
            Key.Left => "\u2190",
            Key.Up => "\u2191",
            Key.Right => "\u2192",
            Key.Down => "\u2193",
            Key.Escape => "ESC",
            Key.Tab => "TAB",
            Key.Space => Localization.Shown("SPACE"),
            Key.Enter => Localization.Shown("ENTER"),
            Key.Backspace => Localization.Shown("BACKSPACE"),
            Key.Delete => Localization.Shown("DEL"),
            Key.Home => Localization.Shown("HOME"),
            Key.End => Localization.Shown("END"),
            Key.LeftShift or Key.RightShift => Localization.Shown("SHIFT"),
            Key.LeftControl or Key.RightControl => Localization.Shown("CTRL"),
            _ => key.ToString().ToUpperInvariant(),
        };
    }

    /// <summary>Pad buttons by what most pads print on them; the D-pad by its arrows.</summary>
    public static string Of(PadButton button) => button switch
    {
        PadButton.None => unbound,
        PadButton.DPadUp => "\u25B2",
        PadButton.DPadDown => "\u25BC",
        PadButton.DPadLeft => "\u25C0",
        PadButton.DPadRight => "\u25B6",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.Start => "START",
        PadButton.Select => "SELECT",
        _ => button.ToString(),
    };

    /// <summary>The English text of an action, the key of its translation.</summary>
    public static string Of(GameAction action) => action switch
    {
        GameAction.STEER_LEFT => "STEER LEFT",
        GameAction.STEER_RIGHT => "STEER RIGHT",
        GameAction.BOOST_1 => "BOOST 1",
        GameAction.BOOST_2 => "BOOST 2",
        GameAction.BOOST_3 => "BOOST 3",
        GameAction.PAUSE => "PAUSE",
        GameAction.MENU_UP => "MENU UP",
        GameAction.MENU_DOWN => "MENU DOWN",
        GameAction.ACCEPT => "ACCEPT",
        GameAction.BACK => "BACK",
        _ => action.ToString(),
    };
}
