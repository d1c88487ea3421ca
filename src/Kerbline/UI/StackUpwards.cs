using System.Numerics;
using Kerbline.Engine;

namespace Kerbline.UI;

/// <summary>
/// Lays its children out from the top edge down, the last child on top, so a list whose last child is its first
/// entry (a race order, leader last) reads top-down. Re-lays only when the children or their order change.
/// </summary>
public sealed class StackUpwards : Component
{
    public float childHeight = 80f;
    public float spacing = 10f;

    private readonly List<Transform> _laid = new();

    protected override void LateUpdate()
    {
        var t = transform;
        var n = t.childCount;
        var same = n == _laid.Count;
        for (var i = 0; same && i < n; i++) same = ReferenceEquals(t.GetChild(i), _laid[i]);
        if (same) return;
        _laid.Clear();
        for (var i = 0; i < n; i++)
        {
            var child = t.GetChild(i);
            _laid.Add(child);
            var rt = child.sceneObject.rectTransform;
            rt.anchorMin = new Vector2(0f, 1f);
            rt.anchorMax = new Vector2(1f, 1f);
            rt.pivot = new Vector2(0.5f, 1f);
            rt.sizeDelta = new Vector2(0f, childHeight);
            rt.anchoredPosition = new Vector2(0f, -(n - 1 - i) * (childHeight + spacing));
        }
    }
}
