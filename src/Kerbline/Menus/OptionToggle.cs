using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>
/// An on/off setting kept in the preference store under the name of its setting (1 on, 0 off). The scene's
/// value of <see cref="state"/> is the default stored on a device's first start.
/// </summary>
public sealed class OptionToggle : Component
{
    public Settings settingType;
    public bool state;
    public EventList on { get; } = new();
    public EventList off { get; } = new();

    public string key => KeyOf(settingType);

    public static string KeyOf(Settings setting) => setting switch
    {
        Settings.MUSIC => "MUSIC",
        Settings.SOUNDS => "SOUNDS",
        Settings.SERVICES => "SERVICES",
        _ => setting.ToString(),
    };

    protected override void Start()
    {
        var k = key;
        // A value other than 0 or 1 reads as off, as it always has, but is said once and stored as what it reads as.
        if (Prefs.HasKey(k)) state = Prefs.GetInt(k, 0, 0, 1) == 1;
        else Prefs.SetInt(k, state ? 1 : 0);
        InvokeState();
    }

    /// <summary>The target of the toggle's button.</summary>
    public void Toggle()
    {
        state = !state;
        InvokeState();
        Prefs.SetInt(key, state ? 1 : 0);
    }

    private void InvokeState()
    {
        if (state) on.Invoke();
        else off.Invoke();
    }
}
