namespace Kerbline.Engine;

/// <summary>
/// Switches a whole subtree: <see cref="alpha"/> multiplies its drawing, <see cref="interactable"/> and
/// <see cref="blocksRaycasts"/> its input. Groups nest: an inner group cannot switch back on what an outer one
/// switched off, unless it ignores its parent groups.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool interactable = true;
    /// <summary>Off: the pointer passes through the subtree to whatever is below.</summary>
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>Whether the groups above and on <paramref name="obj"/> let its widgets take input.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.transform; t != null; t = t.parent)
        {
            var comps = t.sceneObject.components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.enabled || g.destroyed) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
