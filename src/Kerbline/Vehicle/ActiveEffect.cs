using Kerbline.Core;

namespace Kerbline.Vehicle;

/// <summary>
/// One request for the HUD's stack of running effects: which icon, for how many seconds. A value, so asking for
/// an entry never allocates; the widget showing it counts its own copy down.
/// </summary>
public struct ActiveEffect
{
    public IconType iconType;
    public float duration;

    public ActiveEffect(IconType iconType, float duration)
    {
        this.iconType = iconType;
        this.duration = duration;
    }
}
