using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Vehicle;

/// <summary>
/// The HUD's column of running effects: one widget per icon, taken on the first request and reused for the rest
/// of the race, so an entry that finished and faded out comes back in its old place. The widgets of the race's
/// icons are built when the stack starts and kept aside, off; the first request puts one at the end of the column
/// and switches it on, as making it then would: firing a boost builds nothing.
/// </summary>
public sealed class ActiveEffectsStack : Component
{
    public static ActiveEffectsStack? instance { get; private set; }

    public Template<ActiveEffectWidget>? widgetPrefab;
    public Transform? widgetsParent;

    private readonly Dictionary<IconType, ActiveEffectWidget> activeEffects = new(8);
    private readonly Dictionary<IconType, ActiveEffectWidget> _built = new(8);

    // The icons a race shows here: the boosts' and the wheels' (oil, damaged road).
    private static readonly IconType[] RaceIcons =
        [IconType.BROKEN_WHEEL, IconType.MAGNET, IconType.SHIELD, IconType.BOOST, IconType.COIN, IconType.FUEL];

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (widgetPrefab == null) return;
        var column = widgetsParent ?? transform;
        column.ReserveChildren(column.childCount + RaceIcons.Length);
        foreach (var icon in RaceIcons)
        {
            if (_built.ContainsKey(icon) || activeEffects.ContainsKey(icon)) continue;
            // Woken once now (a tween gathers what it fades when it wakes), then kept aside, off.
            var widget = widgetPrefab.Instantiate();
            widget.sceneObject.SetActive(false);
            widget.SetIcon(icon);
            _built[icon] = widget;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        // The ones never asked for hang under nothing; they go with the stack.
        foreach (var (_, widget) in _built)
            if (IsAlive(widget)) SceneObject.Destroy(widget.sceneObject);
        _built.Clear();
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
        if (_built.Remove(effect.iconType, out var ready) && IsAlive(ready))
        {
            widget = ready;
            widget.transform.SetParent(widgetsParent ?? transform, false);
            widget.sceneObject.SetActive(true);
        }
        else widget = widgetPrefab.Instantiate(widgetsParent ?? transform);
        widget.SetData(effect);
        activeEffects[effect.iconType] = widget;
    }

    /// <summary>The widget made for an icon, if any.</summary>
    public ActiveEffectWidget? GetWidget(IconType icon) => activeEffects.TryGetValue(icon, out var w) ? w : null;
}
