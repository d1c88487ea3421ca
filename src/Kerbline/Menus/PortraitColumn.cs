using System.Numerics;
using Kerbline.Engine;

namespace Kerbline.Menus;

/// <summary>
/// Keeps a full-screen page to a portrait column in a wide window, so its corner widgets sit by the race view
/// and the menu's content instead of at the far edges of the screen. The page fills the window otherwise.
/// </summary>
public sealed class PortraitColumn : Component
{
    /// <summary>Width over height of the widest column; the race camera keeps its view to the same shape.</summary>
    public float widestAspect = 0.75f;

    private Vector2 _fittedTo = new(-1f, -1f);

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var canvas = this.rectTransform.canvas;
        if (canvas == null) return;
        var size = canvas.size;
        if (size == _fittedTo) return;
        _fittedTo = size;
        var width = MathF.Min(size.X, size.Y * widestAspect);
        var inset = MathF.Max(0f, (size.X - width) * 0.5f);
        var rt = this.rectTransform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(inset, 0f);
        rt.offsetMax = new Vector2(-inset, 0f);
    }

    /// <summary>Puts every page under <paramref name="canvas"/> in the column.</summary>
    public static void AddToPages(Transform canvas, float widestAspect = 0.75f)
    {
        for (var i = 0; i < canvas.childCount; i++)
            canvas.GetChild(i).sceneObject.AddComponent<PortraitColumn>().widestAspect = widestAspect;
    }
}
