namespace Kerbline.Engine;

/// <summary>
/// Something an orthographic camera draws in the 2D pass: sprites, particles, trails, lines.
/// Only live renderers (active and enabled) are in the draw list; they are drawn by
/// (<see cref="sortingLayer"/>, <see cref="sortingOrder"/>, the order they became live), lowest first.
/// Subclasses that override OnEnable or OnDisable call the base.
/// </summary>
public abstract class Renderer : Component
{
    private int _sortingLayer;
    private int _sortingOrder;
    internal int listSlot = -1;
    internal long sequence;
    internal bool renderFailed;

    /// <summary>Drawn before every renderer of a higher layer, whatever their orders.</summary>
    public int sortingLayer
    {
        get => _sortingLayer;
        set
        {
            if (_sortingLayer == value) return;
            _sortingLayer = value;
            RenderList.MarkUnsorted(this);
        }
    }

    /// <summary>Order within the layer: higher draws on top.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            RenderList.MarkUnsorted(this);
        }
    }

    /// <summary>
    /// Room in the draw list for this many live renderers, made while a scene is built so that one that reaches
    /// them while it plays grows no list. Never shrinks.
    /// </summary>
    public static void Reserve(int count) => RenderList.Reserve(count);

    protected override void OnEnable() => RenderList.Add(this);
    protected override void OnDisable() => RenderList.Remove(this);

    /// <summary>The world-space rectangle this renderer may cover this frame; false when it draws nothing.</summary>
    protected internal abstract bool GetWorldBounds(out RectF bounds);

    /// <summary>Draws for one camera; called only when the bounds meet the camera's view.</summary>
    protected internal abstract void Render(IDrawSurface surface, in RenderView view);
}
