using System.Numerics;

namespace Kerbline.Engine;

/// <summary>The transform of a UI object: anchors in the parent's rectangle, a pivot, a position and a size.</summary>
public sealed class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);
}
