using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Vehicle;

/// <summary>
/// The HUD's column of running effects: one widget per icon, made on the first request and reused for the rest
/// of the race, so an entry that finished and faded out comes back in its old place.
/// </summary>
public sealed class ActiveEffectsStack : Component
{
    public static ActiveEffectsStack? instance { get; private set; }

    public Template<ActiveEffectWidget>? widgetPrefab;
    public Transform? widgetsParent;

    private readonly Dictionary<IconType, ActiveEffectWidget> activeEffects = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows an entry, or lengthens the one shown for its icon when the new time is longer.</summary>
    public void AddEffect(ActiveEffect effect)
    {
        if (activeEffects.TryGetValue(effect.iconType, out var widget) && IsAlive(widget))
        {
            if (widget.effect.duration < effect.duration) widget.ResetDuration(effect.duration);
            return;
        }
        if (widgetPrefab == null)
        {
            Log.Warning("ActiveEffectsStack: no widget template; the effect is not shown");
            return;
        }
        widget = widgetPrefab.Instantiate(widgetsParent ?? transform);
        widget.SetData(effect);
        activeEffects[effect.iconType] = widget;
    }

    /// <summary>The widget made for an icon, if any.</summary>
    public ActiveEffectWidget? GetWidget(IconType icon) => activeEffects.TryGetValue(icon, out var w) ? w : null;
}
