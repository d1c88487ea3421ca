using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>Runs the menu backdrop's lane dashes down the screen, so the road behind the pages seems to move.</summary>
public sealed class MenuRoadScroll : Component
{
    public RectTransform[] dashes = [];
    /// <summary>Canvas units per second.</summary>
    public float speed = 260f;
    /// <summary>Distance from one dash to the next; a dash leaving at the bottom comes back this far times the count above.</summary>
    public float spacing = 250f;
    public float bottom = -140f;

    protected override void Update()
    {
        if (MotionSettings.reduced) return;
        // Real time: the menu keeps moving while a paused race's time scale is still being put back.
        var step = speed * Time.unscaledDeltaTime;
        var wrap = spacing * dashes.Length;
        for (var i = 0; i < dashes.Length; i++)
        {
            var d = dashes[i];
            var p = d.anchoredPosition;
            p.Y -= step;
            if (p.Y < bottom) p.Y += wrap;
            d.anchoredPosition = p;
        }
    }
}
