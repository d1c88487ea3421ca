/*
 * Render brings the layout up to date, then starts a DrawNode walk at each enabled root canvas,
 * with alpha 1 and the whole screen as clip. DrawNode passes alpha and clip by value, so a change
 * reaches descendants but not siblings. The static _clipDepth must rise and fall together with the
 * surface's clip stack.
 */
namespace Kerbline.Engine;

/// <summary>
/// Draws the canvases in sorting order, each as a walk of its tree: an object's graphics, then its children.
/// Canvas groups multiply alpha down the tree; masks clip their children. Allocates nothing.
/// </summary>
internal static class UIRenderer
{
    // Deeper nesting of masks than this draws unclipped rather than overflowing the backend's clip stack.
    private const int MaxClipDepth = 32;
    private static int _clipDepth;

    public static void Render(IDrawSurface surface)
    {
        UILayout.Run();
        // Starts at zero each frame, so a walk cut short by an exception cannot leave the count
        // raised for later frames.
        _clipDepth = 0;
        var screen = new RectF(0, 0, Screen.width, Screen.height);
        var canvases = UIRegistry.SortedCanvases();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // A canvas under a RectTransform is reached by the walk from above; starting here too
            // would draw it twice.
            if (!c.isActiveAndEnabled || c.transform.parent is RectTransform) continue;
            DrawNode(surface, c.transform, 1f, screen);
        }
    }

    private static void DrawNode(IDrawSurface surface, Transform t, float alpha, RectF clip)
    {
        var so = t.sceneObject;
        if (!so.activeInHierarchy || t is not RectTransform rt) return;
        var comps = so.components;
        var clips = false;
        var hideGraphics = false;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A group that ignores its parents replaces the alpha gathered so far; otherwise 0.5
            // under 0.5 gives 0.25.
            if (c is CanvasGroup g && g.enabled) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
            else if (c is RectMask2D && c.enabled) clips = true;
            else if (c is Mask m && m.enabled)
            {
                clips = true;
                hideGraphics |= !m.showMaskGraphic;
            }
        }
        // Skips the whole branch, whatever alpha the groups further down have.
        if (alpha <= 0f) return;

        if (!hideGraphics)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic gr || !gr.isActiveAndEnabled) continue;
                if (!rt.GetScreenRect().Overlaps(clip) && gr is not Text) continue;
                try { gr.Draw(surface, alpha); }
                catch (Exception e) { Log.Exception(e, gr.ToString()); }
            }
        }

        var pushed = false;
        // Pushed only after the object's own graphics are drawn, so a mask clips its children and
        // not itself.
        if (clips && _clipDepth < MaxClipDepth)
        {
            clip = Intersect(clip, rt.GetScreenRect());
            _clipDepth++;
            surface.PushClip(clip);
            pushed = true;
        }
        for (var i = 0; i < t.childCount; i++) DrawNode(surface, t.GetChild(i), alpha, clip);
        if (pushed)
        {
            _clipDepth--;
            surface.PopClip();
        }
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        var x0 = Math.Max(a.x, b.x);
        var y0 = Math.Max(a.y, b.y);
        var x1 = Math.Min(a.xMax, b.xMax);
        var y1 = Math.Min(a.yMax, b.yMax);
        // Spans 0 to 100 and 80 to 130 meet in 80 to 100, width 20. Rects that do not meet get
        // size 0, never a negative one.
        return new RectF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
