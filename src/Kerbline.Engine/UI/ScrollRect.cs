using System.Numerics;

namespace Kerbline.Engine;

/// <summary>
/// A scroll list: dragging or the mouse wheel moves <see cref="content"/> inside <see cref="viewport"/> (this
/// object when unset), kept within bounds. A press that turns into a drag does not click the button under it.
/// It stops where the pointer leaves it (no inertia).
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    /// <summary>Canvas units moved per notch of the mouse wheel.</summary>
    public float scrollSensitivity = 60f;
    public EventList<Vector2> onValueChanged { get; } = new();

    private RectTransform view => viewport ?? this.rectTransform;

    /// <summary>0 shows the bottom of the content, 1 its top.</summary>
    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>0 shows the left of the content, 1 its right.</summary>
    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    private float Normalized(int axis)
    {
        if (content == null) return 0f;
        var c = content.GetWorldRect();
        var v = view.GetWorldRect();
        var hidden = axis == 0 ? c.width - v.width : c.height - v.height;
        if (hidden <= 0f) return axis == 0 ? 0f : 1f;
        return Math.Clamp(axis == 0 ? (v.x - c.x) / hidden : (v.y - c.y) / hidden, 0f, 1f);
    }

    private void SetNormalized(int axis, float n)
    {
        if (content == null) return;
        var c = content.GetWorldRect();
        var v = view.GetWorldRect();
        var hidden = axis == 0 ? c.width - v.width : c.height - v.height;
        if (hidden <= 0f) return;
        var target = (axis == 0 ? v.x : v.y) - Math.Clamp(n, 0f, 1f) * hidden;
        var move = target - (axis == 0 ? c.x : c.y);
        MoveContent(axis == 0 ? new Vector2(move, 0) : new Vector2(0, move));
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }
    public void OnBeginDrag(PointerEventData eventData) { }
    public void OnEndDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (content == null) return;
        var s = content.canvasScale;
        // Window pixels run down, canvas units up.
        MoveContent(new Vector2(eventData.delta.X / s, -eventData.delta.Y / s));
    }

    public void OnScroll(PointerEventData eventData)
    {
        var d = eventData.scrollDelta * scrollSensitivity;
        MoveContent(vertical ? new Vector2(0, -d) : new Vector2(d, 0));
    }

    private void MoveContent(Vector2 canvasDelta)
    {
        if (content == null) return;
        if (!horizontal) canvasDelta.X = 0;
        if (!vertical) canvasDelta.Y = 0;
        var before = content.anchoredPosition;
        var scale = content.parent is RectTransform p ? p.GetWorldRect().width / Math.Max(1e-6f, p.rect.width) : 1f;
        content.anchoredPosition = before + canvasDelta / Math.Max(1e-6f, scale);
        Clamp();
        if (content.anchoredPosition != before) onValueChanged.Invoke(new Vector2(horizontalNormalizedPosition, verticalNormalizedPosition));
    }

    /// <summary>Keeps the content covering the view; content smaller than the view sits at its top-left.</summary>
    private void Clamp()
    {
        if (content == null) return;
        var c = content.GetWorldRect();
        var v = view.GetWorldRect();
        var fix = Vector2.Zero;
        if (c.width <= v.width) fix.X = v.x - c.x;
        else if (c.x > v.x) fix.X = v.x - c.x;
        else if (c.xMax < v.xMax) fix.X = v.xMax - c.xMax;
        if (c.height <= v.height) fix.Y = v.yMax - c.yMax;
        else if (c.yMax < v.yMax) fix.Y = v.yMax - c.yMax;
        else if (c.y > v.y) fix.Y = v.y - c.y;
        if (!horizontal) fix.X = 0;
        if (!vertical) fix.Y = 0;
        if (fix == Vector2.Zero) return;
        var scale = content.parent is RectTransform p ? p.GetWorldRect().width / Math.Max(1e-6f, p.rect.width) : 1f;
        content.anchoredPosition += fix / Math.Max(1e-6f, scale);
    }

    protected override void LateUpdate() => Clamp();
}
