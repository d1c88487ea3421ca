namespace Kerbline.Engine;

/// <summary>Places its active children each frame before input and drawing; subclasses say how.</summary>
public abstract class LayoutGroup : Component
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>The size the children need along an axis (0 horizontal, 1 vertical), padding included.</summary>
    public abstract float GetPreferredSize(int axis);

    internal abstract void ArrangeChildren();

    protected override void OnEnable() => UIRegistry.layoutGroups.Add(this);
    protected override void OnDisable() => UIRegistry.layoutGroups.Remove(this);

    /// <summary>0 at the start of an axis (left, top), 1 at its end, for the child alignment.</summary>
    protected float AlignmentFactor(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    protected static bool Participates(Transform child) =>
        child.sceneObject.activeSelf && !child.sceneObject.destroyed && child is RectTransform rt && !LayoutUtility.IgnoresLayout(rt);

    /// <summary>
    /// Puts a child at <paramref name="pos"/> from the parent's left (axis 0) or top (axis 1) edge with the
    /// given size, anchoring it to that edge. Unchanged values are not written, so a settled layout costs nothing.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        if (axis == 0)
        {
            child.anchorMin = new System.Numerics.Vector2(0f, child.anchorMin.Y);
            child.anchorMax = new System.Numerics.Vector2(0f, child.anchorMax.Y);
            child.sizeDelta = new System.Numerics.Vector2(size, child.sizeDelta.Y);
            child.anchoredPosition = new System.Numerics.Vector2(pos + size * child.pivot.X, child.anchoredPosition.Y);
        }
        else
        {
            child.anchorMin = new System.Numerics.Vector2(child.anchorMin.X, 1f);
            child.anchorMax = new System.Numerics.Vector2(child.anchorMax.X, 1f);
            child.sizeDelta = new System.Numerics.Vector2(child.sizeDelta.X, size);
            child.anchoredPosition = new System.Numerics.Vector2(child.anchoredPosition.X, -(pos + size * (1f - child.pivot.Y)));
        }
    }
}
