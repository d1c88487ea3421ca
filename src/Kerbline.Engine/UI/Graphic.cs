namespace Kerbline.Engine;

/// <summary>
/// Something a canvas draws: a rectangle with a colour. Graphics are drawn in hierarchy order (parents before
/// children, siblings in order) and, when <see cref="raycastTarget"/> is set, catch the pointer.
/// </summary>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.white;

    /// <summary>Whether the pointer can hit this graphic; a hit bubbles up to the nearest handler.</summary>
    public bool raycastTarget = true;

    /// <summary>A selectable's hover/press/disabled colour, multiplied into <see cref="color"/>.</summary>
    internal Color stateTint = Color.white;

    /// <summary>Draws in window pixels; <paramref name="tint"/> is the colour with state and group alpha applied.</summary>
    protected internal abstract void OnDraw(IDrawSurface surface, RectF screenRect, Color tint);

    internal void Draw(IDrawSurface surface, float alpha)
    {
        var c = color * stateTint;
        var a = c.a * alpha;
        if (a <= 0f) return;
        // A rectangle squeezed past nothing (insets larger than a shrinking parent) has nothing to show.
        var own = this.rectTransform.rect;
        if (own.width <= 0f || own.height <= 0f) return;
        OnDraw(surface, this.rectTransform.GetScreenRect(), c.WithAlpha(a));
    }

    /// <summary>Whether a window pixel is on this graphic (its rectangle; subclasses may refine it).</summary>
    public virtual bool ContainsScreenPoint(System.Numerics.Vector2 screenPoint) => this.rectTransform.GetScreenRect().Contains(screenPoint);

    protected override void Awake()
    {
        if (transform is not RectTransform)
            Log.Warning($"{GetType().Name} on '{name}' needs a UI object (ui: true); it is ignored");
    }
}
