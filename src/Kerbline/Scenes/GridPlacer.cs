using System.Numerics;
using Kerbline.Engine;

namespace Kerbline.Scenes;

/// <summary>Places its children in rows of equal cells, left to right and top down, whenever their number changes.</summary>
public sealed class GridPlacer : Component
{
    public Vector2 cell = new(100, 100);
    private int placed = -1;

    protected override void LateUpdate()
    {
        var count = transform.childCount;
        if (count == placed) return;
        placed = count;
        var rect = this.rectTransform.rect;
        var columns = Math.Max(1, (int)(rect.width / cell.X));
        var rows = (count + columns - 1) / columns;
        // The grid is centred in the rectangle both ways.
        var left = (rect.width - columns * cell.X) * 0.5f;
        var top = (rect.height - rows * cell.Y) * 0.5f;
        for (var i = 0; i < count; i++)
        {
            var child = transform.GetChild(i).sceneObject.rectTransform;
            child.anchorMin = child.anchorMax = new Vector2(0f, 1f);
            child.pivot = new Vector2(0.5f, 0.5f);
            child.anchoredPosition = new Vector2(left + (i % columns + 0.5f) * cell.X, -(top + (i / columns + 0.5f) * cell.Y));
        }
    }
}
