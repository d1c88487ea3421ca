using System.Text;
using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>
/// The player's keys: for every action two keys and two pad buttons, kept in the preferences as one line per
/// action ("Left,A|DPadLeft,None"). Within one context (race or menus) a key or a button serves one action only;
/// a rebinding that would break that is refused and names the action that has it.
/// </summary>
public sealed class Bindings
{
    public const int slots = 2;
    public const string prefsPrefix = "controls.";

    public static readonly GameAction[] actions = Enum.GetValues<GameAction>();

    private static Bindings? _current;

    /// <summary>The bindings in use, read from the preferences on first use.</summary>
    public static Bindings current => _current ??= Load();

    /// <summary>Reads the preferences again at the next use (a new process, a test's fresh data folder).</summary>
    internal static void Forget() => _current = null;

    private readonly Key[] _keys = new Key[actions.Length * slots];
    private readonly PadButton[] _pads = new PadButton[actions.Length * slots];

    public static ControlContext ContextOf(GameAction action) =>
        action <= GameAction.PAUSE ? ControlContext.RACE : ControlContext.MENU;

    public Key GetKey(GameAction action, int slot) => _keys[(int)action * slots + slot];
    public PadButton GetPad(GameAction action, int slot) => _pads[(int)action * slots + slot];

    public static Bindings Defaults()
    {
        var b = new Bindings();
        b.Set(GameAction.STEER_LEFT, [Key.Left, Key.A], [PadButton.DPadLeft, PadButton.None]);
        b.Set(GameAction.STEER_RIGHT, [Key.Right, Key.D], [PadButton.DPadRight, PadButton.None]);
        b.Set(GameAction.BOOST_1, [Key.Alpha1, Key.None], [PadButton.X, PadButton.LeftShoulder]);
        b.Set(GameAction.BOOST_2, [Key.Alpha2, Key.None], [PadButton.Y, PadButton.RightShoulder]);
        b.Set(GameAction.BOOST_3, [Key.Alpha3, Key.None], [PadButton.B, PadButton.RightTrigger]);
        b.Set(GameAction.PAUSE, [Key.Escape, Key.P], [PadButton.Start, PadButton.None]);
        b.Set(GameAction.MENU_UP, [Key.Up, Key.W], [PadButton.DPadUp, PadButton.None]);
        b.Set(GameAction.MENU_DOWN, [Key.Down, Key.S], [PadButton.DPadDown, PadButton.None]);
        b.Set(GameAction.ACCEPT, [Key.Enter, Key.Space], [PadButton.A, PadButton.None]);
        b.Set(GameAction.BACK, [Key.Escape, Key.None], [PadButton.B, PadButton.Start]);
        return b;
    }

    private void Set(GameAction action, Key[] keys, PadButton[] pads)
    {
        for (var s = 0; s < slots; s++)
        {
            _keys[(int)action * slots + s] = keys[s];
            _pads[(int)action * slots + s] = pads[s];
        }
    }

    /// <summary>The action of the same context that already has this key, if another one has it.</summary>
    public GameAction? ClashOf(GameAction action, Key key)
    {
        if (key == Key.None) return null;
        var context = ContextOf(action);
        foreach (var other in actions)
        {
            if (other == action || ContextOf(other) != context) continue;
            for (var s = 0; s < slots; s++) if (GetKey(other, s) == key) return other;
        }
        return null;
    }

    public GameAction? ClashOf(GameAction action, PadButton button)
    {
        if (button == PadButton.None) return null;
        var context = ContextOf(action);
        foreach (var other in actions)
        {
            if (other == action || ContextOf(other) != context) continue;
            for (var s = 0; s < slots; s++) if (GetPad(other, s) == button) return other;
        }
        return null;
    }

    /// <summary>Puts <paramref name="key"/> in a slot of the action, unless another action of its context has it.</summary>
    /// <returns>False, with the action that has it, when the key is taken.</returns>
    public bool Rebind(GameAction action, int slot, Key key, out GameAction? clash)
    {
        clash = ClashOf(action, key);
        if (clash != null) return false;
        var i = (int)action * slots;
        // The same key in both slots of one action is no second key: the other slot lets go of it.
        for (var s = 0; s < slots; s++) if (s != slot && _keys[i + s] == key) _keys[i + s] = Key.None;
        _keys[i + slot] = key;
        return true;
    }

    public bool Rebind(GameAction action, int slot, PadButton button, out GameAction? clash)
    {
        clash = ClashOf(action, button);
        if (clash != null) return false;
        var i = (int)action * slots;
        for (var s = 0; s < slots; s++) if (s != slot && _pads[i + s] == button) _pads[i + s] = PadButton.None;
        _pads[i + slot] = button;
        return true;
    }

    /// <summary>Writes every action's line to the preferences.</summary>
    public void Save()
    {
        var line = new StringBuilder(64);
        foreach (var a in actions)
        {
            line.Clear();
            for (var s = 0; s < slots; s++) line.Append(s == 0 ? "" : ",").Append(GetKey(a, s));
            line.Append('|');
            for (var s = 0; s < slots; s++) line.Append(s == 0 ? "" : ",").Append(GetPad(a, s));
            Prefs.SetString(prefsPrefix + a, line.ToString());
        }
    }

    /// <summary>
    /// The stored bindings; an action never stored, or stored unreadably (a hand-edited file, a key this version
    /// does not know), keeps its defaults, with one log line for the damaged one.
    /// </summary>
    public static Bindings Load()
    {
        var b = Defaults();
        foreach (var a in actions)
        {
            var key = prefsPrefix + a;
            if (!Prefs.HasKey(key)) continue;
            var text = Prefs.GetString(key, "");
            if (!TryParse(text, out var keys, out var pads))
            {
                Log.Warning($"Controls: \"{text}\" for {a} cannot be read; keeping its default keys");
                continue;
            }
            b.Set(a, keys, pads);
        }
        if (!b.IsConsistent(out var problem))
        {
            Log.Warning($"Controls: the stored keys clash ({problem}); using the default keys");
            return Defaults();
        }
        return b;
    }

    /// <summary>Back to the keys the game came with, stored at once.</summary>
    public void ResetToDefaults()
    {
        var d = Defaults();
        Array.Copy(d._keys, _keys, _keys.Length);
        Array.Copy(d._pads, _pads, _pads.Length);
        Save();
    }

    private bool IsConsistent(out string problem)
    {
        foreach (var a in actions)
        {
            for (var s = 0; s < slots; s++)
            {
                if (ClashOf(a, GetKey(a, s)) is { } k) { problem = $"{GetKey(a, s)} on {a} and {k}"; return false; }
                if (ClashOf(a, GetPad(a, s)) is { } p) { problem = $"{GetPad(a, s)} on {a} and {p}"; return false; }
            }
        }
        problem = "";
        return true;
    }

    private static bool TryParse(string text, out Key[] keys, out PadButton[] pads)
    {
        keys = new Key[slots];
        pads = new PadButton[slots];
        var halves = text.Split('|');
        if (halves.Length != 2) return false;
        var k = halves[0].Split(',');
        var p = halves[1].Split(',');
        if (k.Length != slots || p.Length != slots) return false;
        for (var s = 0; s < slots; s++)
        {
            if (!Enum.TryParse(k[s], false, out keys[s]) || !Enum.IsDefined(keys[s]) || keys[s] == Key.Count) return false;
            if (!Enum.TryParse(p[s], false, out pads[s]) || !Enum.IsDefined(pads[s]) || pads[s] == PadButton.Count) return false;
        }
        return true;
    }
}
