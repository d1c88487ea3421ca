using System.Numerics;
using Kerbline.Engine;
using Kerbline.Content;
using Kerbline.Menus;

namespace Kerbline.UI;

/// <summary>Builders for the themed widgets, so every screen is made of the same parts.</summary>
public static class UiKit
{
    public enum ButtonStyle { Primary, Secondary }

    public static SceneObject Node(Transform parent, string name) => new(name, parent, ui: true);

    /// <summary>Stretches to the parent with insets (left, bottom, right, top).</summary>
    public static void Stretch(SceneObject obj, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var rt = obj.rectTransform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
    }

    /// <summary>Places a rectangle anchored at (ax, ay) of the parent, centred on it plus the offset.</summary>
    public static void Place(SceneObject obj, float ax, float ay, Vector2 offset, Vector2 size)
    {
        var rt = obj.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(ax, ay);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = offset;
        rt.sizeDelta = size;
    }

    public static Image Fill(SceneObject obj, Color color, bool catchPointer = false)
    {
        var img = obj.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = catchPointer;
        return img;
    }

    /// <summary>A filled box with a thin lighter edge.</summary>
    /// <summary>
    /// A list hanging from the top centre, <paramref name="top"/> below the top (negative), whose rows take its
    /// width and keep their own heights.
    /// </summary>
    public static SceneObject Column(Transform parent, string name, float top, Vector2 size, float spacing)
    {
        var list = Node(parent, name);
        list.rectTransform.anchorMin = list.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        list.rectTransform.pivot = new Vector2(0.5f, 1f);
        list.rectTransform.anchoredPosition = new Vector2(0, top);
        list.rectTransform.sizeDelta = size;
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.spacing = spacing;
        column.childControlWidth = true;
        column.childControlHeight = false;
        column.childForceExpandWidth = true;
        column.childForceExpandHeight = false;
        return list;
    }

    /// <summary>A picture from the game's art at a place, kept to its own proportions.</summary>
    public static Image Icon(Transform parent, string name, string sprite, float ax, float ay, Vector2 offset, Vector2 size)
    {
        var obj = Node(parent, name);
        Place(obj, ax, ay, offset, size);
        var image = Fill(obj, Color.white);
        image.sprite = GameArt.Sprite(sprite);
        image.preserveAspect = true;
        return image;
    }

    public static SceneObject Panel(Transform parent, string name, Color fill, Color edgeColor)
    {
        var outer = Node(parent, name);
        Fill(outer, edgeColor, catchPointer: true);
        var inner = Node(outer.transform, "Fill");
        Stretch(inner, UiTheme.edge, UiTheme.edge, UiTheme.edge, UiTheme.edge);
        Fill(inner, fill);
        return outer;
    }

    /// <summary>A text, translated when it starts (the scene's English text is the key).</summary>
    public static Text Label(Transform parent, string name, string text, float size, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, bool translate = true)
    {
        var obj = Node(parent, name);
        Stretch(obj);
        var t = obj.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.raycastTarget = false;
        t.bestFit = true;
        t.bestFitMinSize = size * 0.6f;
        if (translate) obj.AddComponent<TextController>().isMine = true;
        return t;
    }

    public static ButtonExtended Button(Transform parent, string name, string label, ButtonStyle style, Action onClick)
    {
        var obj = Node(parent, name);
        var primary = style == ButtonStyle.Primary;
        var edgeImg = Fill(obj, primary ? UiTheme.primaryDark : UiTheme.secondaryEdge, catchPointer: true);
        var face = Node(obj.transform, "Face");
        // The darker edge shows below the face, like a key that can be pressed.
        Stretch(face, UiTheme.edge, UiTheme.edge * 2, UiTheme.edge, UiTheme.edge);
        Fill(face, primary ? UiTheme.primary : UiTheme.secondary);
        var text = Label(obj.transform, "Label", label, UiTheme.buttonTextSize, primary ? UiTheme.textOnPrimary : UiTheme.text);
        // The font's line box has its room above the capitals; a small nudge down centres them on the face.
        Stretch(text.sceneObject, 24, UiTheme.edge * 2 - 10, 24, UiTheme.edge + 10);
        var button = obj.AddComponent<ButtonExtended>();
        button.targetGraphic = edgeImg;
        // Tints only darken, so the resting button sits a little below full brightness.
        button.colors.normalColor = new Color(0.86f, 0.86f, 0.86f);
        button.colors.highlightedColor = Color.white;
        button.colors.selectedColor = Color.white;
        button.colors.pressedColor = new Color(0.7f, 0.7f, 0.7f);
        button.colors.colorMultiplier = 1f;
        button.events.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A page: a full-screen object with its screen component, shown or hidden through a canvas group, and (for the
    /// menus) the night-road backdrop behind its content.
    /// </summary>
    public static T Screen<T>(Transform parent, string name, bool shown, bool backdrop) where T : MenuScreen, new()
    {
        var obj = Node(parent, name);
        Stretch(obj);
        var group = obj.AddComponent<CanvasGroup>();
        var screen = obj.AddComponent<T>();
        WireShowHide(screen, group, shown);
        if (backdrop) Backdrop(obj.transform);
        return screen;
    }

    /// <summary>The menus' night road running up the screen, on a background that takes the pointer.</summary>
    public static void Backdrop(Transform parent)
    {
        var bg = Node(parent, "Background");
        Stretch(bg);
        Fill(bg, UiTheme.background, catchPointer: true);
        var (road, dashes) = Road(bg.transform, 560, UiTheme.roadLine, UiTheme.panelEdge, 18, 250f, 120f, 10);
        road.AddComponent<MenuRoadScroll>().dashes = dashes;
    }

    /// <summary>
    /// A page's own ground: the background, and a sheet with a thin edge over the portrait column, behind
    /// everything the page shows.
    /// </summary>
    public static void Sheet(Transform parent)
    {
        var bg = Node(parent, "Background");
        Stretch(bg);
        Fill(bg, UiTheme.background, catchPointer: true);
        var sheet = Panel(bg.transform, "Sheet", UiTheme.backgroundBand, UiTheme.panelEdge);
        Stretch(sheet, UiTheme.margin * 0.25f, UiTheme.margin * 0.25f, UiTheme.margin * 0.25f, UiTheme.margin * 0.25f);
    }

    /// <summary>A vertical road band with centre dashes and edge lines; the caller moves the dashes.</summary>
    public static (SceneObject road, RectTransform[] dashes) Road(Transform parent, float width, Color dashColor, Color edgeColor,
        float dashWidth, float dashSpacing, float firstDash, float edgeWidth)
    {
        var road = Node(parent, "Road");
        road.rectTransform.anchorMin = new Vector2(0.5f, 0f);
        road.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        road.rectTransform.sizeDelta = new Vector2(width, 0);
        Fill(road, UiTheme.backgroundBand);
        var dashes = new RectTransform[9];
        for (var i = 0; i < dashes.Length; i++)
        {
            var dash = Node(road.transform, "Dash");
            Place(dash, 0.5f, 0f, new Vector2(0, firstDash + i * dashSpacing), new Vector2(dashWidth, 130));
            Fill(dash, dashColor);
            dashes[i] = dash.rectTransform;
        }
        foreach (var side in new[] { 0f, 1f })
        {
            var edge = Node(road.transform, "Edge");
            edge.rectTransform.anchorMin = new Vector2(side, 0f);
            edge.rectTransform.anchorMax = new Vector2(side, 1f);
            edge.rectTransform.sizeDelta = new Vector2(edgeWidth, 0);
            Fill(edge, edgeColor);
        }
        return (road, dashes);
    }

    /// <summary>Closed screens are see-through and let the pointer pass; open ones show and take input.</summary>
    public static void WireShowHide(MenuScreen screen, CanvasGroup group, bool shown)
    {
        SetShown(group, shown);
        screen.onOpen.AddListener(() => SetShown(group, true));
        screen.onClose.AddListener(() => SetShown(group, false));
    }

    public static void SetShown(CanvasGroup group, bool shown)
    {
        group.alpha = shown ? 1f : 0f;
        group.interactable = shown;
        group.blocksRaycasts = shown;
    }
}
