namespace Kerbline.Menus;

public static partial class Localization
{
    /// <summary>Texts of the game's own pages (controls, records, the ghost), beyond the listed rows.</summary>
    private static Dictionary<string, string> EnglishOwn() => new(35, StringComparer.Ordinal)
    {
        { "CONTROLS", "CONTROLS" },
        { "RECORDS", "RECORDS" },
        { "REDUCED MOTION", "REDUCED MOTION" },
        { "RESET", "RESET" },
        { "PRESS A KEY OR BUTTON", "PRESS A KEY OR BUTTON" },
        { "ESC TO CANCEL", "ESC TO CANCEL" },
        { "ALREADY USED: {0}", "ALREADY USED: {0}" },
        { "STEER LEFT", "STEER LEFT" },
        { "STEER RIGHT", "STEER RIGHT" },
        { "BOOST 1", "BOOST 1" },
        { "BOOST 2", "BOOST 2" },
        { "BOOST 3", "BOOST 3" },
        { "PAUSE", "PAUSE" },
        { "MENU UP", "MENU UP" },
        { "MENU DOWN", "MENU DOWN" },
        { "ACCEPT", "ACCEPT" },
        { "KEYS", "KEYS" },
        { "GAMEPAD", "GAMEPAD" },
        { "LAST 30 RUNS", "LAST 30 RUNS" },
        { "RUNS", "RUNS" },
        { "KILOMETRES", "KILOMETRES" },
        { "CRASHES", "CRASHES" },
        { "BEST RUN", "BEST RUN" },
        { "SEED", "SEED" },
        { "RACE YOUR BEST", "RACE YOUR BEST" },
        { "NO RUNS YET", "NO RUNS YET" },
        { "GHOST", "GHOST" },
        { "SPACE", "SPACE" },
        { "ENTER", "ENTER" },
        { "SHIFT", "SHIFT" },
        { "CTRL", "CTRL" },
        { "DEL", "DEL" },
        { "HOME", "HOME" },
        { "END", "END" },
        { "BACKSPACE", "BACKSPACE" },
    };
}
