namespace Kerbline.Engine;

/// <summary>Lines up the active children in sibling order along one axis with spacing, padding and alignment.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>Sets the children's widths (from their preferred and flexible sizes); off, their widths are kept.</summary>
    public bool childControlWidth;
    public bool childControlHeight;
    /// <summary>Lets children take the spare width (when controlled) or spreads them over it (when not).</summary>
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;

    protected abstract int mainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;
    private float PadStart(int axis) => axis == 0 ? padding.left : padding.top;
    private float PadTotal(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

    private void Sizes(RectTransform child, int axis, out float min, out float pref, out float flex)
    {
        if (Controls(axis))
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = Math.Max(min, LayoutUtility.GetPreferredSize(child, axis));
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = pref = axis == 0 ? child.rect.width : child.rect.height;
            flex = 0f;
        }
        if (Expands(axis)) flex = Math.Max(flex, 1f);
    }

    public override float GetPreferredSize(int axis)
    {
        var t = transform;
        var total = 0f;
        var n = 0;
        for (var i = 0; i < t.childCount; i++)
        {
            if (!Participates(t.GetChild(i))) continue;
            Sizes((RectTransform)t.GetChild(i), axis, out _, out var pref, out _);
            total = axis == mainAxis ? total + pref : Math.Max(total, pref);
            n++;
        }
        if (axis == mainAxis && n > 1) total += spacing * (n - 1);
        return total + PadTotal(axis);
    }

    internal override void ArrangeChildren()
    {
        if (transform is not RectTransform self) return;
        var r = self.rect;
        Arrange(0, r.width);
        Arrange(1, r.height);
    }

    private void Arrange(int axis, float size)
    {
        var t = transform;
        var available = size - PadTotal(axis);
        var align = AlignmentFactor(axis);
        var start = PadStart(axis);
        if (axis != mainAxis)
        {
            for (var i = 0; i < t.childCount; i++)
            {
                if (!Participates(t.GetChild(i))) continue;
                var child = (RectTransform)t.GetChild(i);
                Sizes(child, axis, out var min, out var pref, out var flex);
                var s = Controls(axis) ? Math.Clamp(available, min, Math.Max(min, flex > 0 ? available : pref)) : pref;
                SetChildAlongAxis(child, axis, start + (available - s) * align, s);
            }
            return;
        }

        float totalMin = 0, totalPref = 0, totalFlex = 0;
        var n = 0;
        for (var i = 0; i < t.childCount; i++)
        {
            if (!Participates(t.GetChild(i))) continue;
            Sizes((RectTransform)t.GetChild(i), axis, out var min, out var pref, out var flex);
            totalMin += min;
            totalPref += pref;
            totalFlex += flex;
            n++;
        }
        if (n == 0) return;
        var spacingTotal = spacing * (n - 1);
        var lerp = 1f;
        var flexEach = 0f;
        var pos = start;
        var spare = available - spacingTotal - totalPref;
        if (spare >= 0f)
        {
            if (totalFlex > 0f) flexEach = spare / totalFlex;
            else pos += spare * align;
        }
        else if (totalPref > totalMin)
        {
            lerp = Math.Clamp((available - spacingTotal - totalMin) / (totalPref - totalMin), 0f, 1f);
        }

        for (var i = 0; i < t.childCount; i++)
        {
            if (!Participates(t.GetChild(i))) continue;
            var child = (RectTransform)t.GetChild(i);
            Sizes(child, axis, out var min, out var pref, out var flex);
            var slot = min + (pref - min) * lerp + flex * flexEach;
            if (Controls(axis)) SetChildAlongAxis(child, axis, pos, slot);
            else SetChildAlongAxis(child, axis, pos + (slot - pref) * align, pref);
            pos += slot + spacing;
        }
    }
}
