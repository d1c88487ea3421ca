namespace Kerbline.Engine;

/// <summary>The sizes layout groups and fitters read from an object, axis 0 horizontal, 1 vertical, in canvas units.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = rt.sceneObject.GetComponent<LayoutElement>();
        var v = le == null ? -1 : axis == 0 ? le.minWidth : le.minHeight;
        return v >= 0 ? v : 0f;
    }

    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var so = rt.sceneObject;
        var min = GetMinSize(rt, axis);
        var le = so.GetComponent<LayoutElement>();
        var v = le == null ? -1 : axis == 0 ? le.preferredWidth : le.preferredHeight;
        if (v >= 0) return Math.Max(min, v);
        var group = so.GetComponent<LayoutGroup>();
        if (group != null && group.enabled) return Math.Max(min, group.GetPreferredSize(axis));
        var text = so.GetComponent<Text>();
        if (text != null && text.enabled) return Math.Max(min, axis == 0 ? text.preferredWidth : text.preferredHeight);
        var image = so.GetComponent<Image>();
        if (image?.sprite != null && image.enabled) return Math.Max(min, axis == 0 ? image.sprite.rect.width : image.sprite.rect.height);
        return min;
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = rt.sceneObject.GetComponent<LayoutElement>();
        var v = le == null ? -1 : axis == 0 ? le.flexibleWidth : le.flexibleHeight;
        return v >= 0 ? v : 0f;
    }

    internal static bool IgnoresLayout(RectTransform rt)
    {
        var le = rt.sceneObject.GetComponent<LayoutElement>();
        return le != null && le.enabled && le.ignoreLayout;
    }
}
