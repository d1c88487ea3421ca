using System.Numerics;
using Kerbline.Engine;
using static Kerbline.UI.UiKit;
using Kerbline.Menus;
using Kerbline.Presentation;
using Kerbline.Vehicle;
using Kerbline.UI;

namespace Kerbline.Scenes;

/// <summary>
/// The race HUD's boost parts: the column of inventory slots on the right-hand verge, where a thumb finds them,
/// and the column of running effects on the left-hand verge under the coin counter. Both are narrow enough to
/// stay outside the kerbs on a portrait window, so they never hide the road's edge.
/// </summary>
public static class BoostHud
{
    public const float slotSize = 136;
    public const float slotSpacing = 24;
    /// <summary>Gap between a column and the window's edge.</summary>
    public const float verge = 16;
    public const float slotOpenTime = 0.25f;
    public static readonly Vector2 effectSize = new(136, 136);
    public const float effectFadeTime = 0.3f;

    public static readonly Template<InventorySlot> slotTemplate = new("InventorySlot", BuildSlot, ui: true);
    public static readonly Template<ActiveEffectWidget> effectTemplate = new("ActiveEffectWidget", BuildEffect, ui: true);

    /// <summary>Adds the bar and the stack under <paramref name="hud"/>; both start with the scene.</summary>
    public static (InventoryWidget bar, ActiveEffectsStack stack) Build(Transform hud)
    {
        var barObj = Node(hud, "InventoryBar");
        var barRect = barObj.rectTransform;
        barRect.anchorMin = barRect.anchorMax = new Vector2(1f, 0.42f);
        barRect.pivot = new Vector2(1f, 0.5f);
        barRect.anchoredPosition = new Vector2(-verge, 0);
        barRect.sizeDelta = new Vector2(slotSize, 3 * slotSize + 2 * slotSpacing);
        var row = barObj.AddComponent<VerticalLayoutGroup>();
        row.spacing = slotSpacing;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = row.childControlHeight = false;
        row.childForceExpandWidth = row.childForceExpandHeight = false;
        var bar = barObj.AddComponent<InventoryWidget>();
        bar.slotPrefab = slotTemplate;
        bar.slotsParent = barObj.transform;

        var stackObj = Node(hud, "ActiveEffects");
        var rt = stackObj.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(verge, -UiTheme.margin - 210);
        rt.sizeDelta = new Vector2(effectSize.X, 6 * (effectSize.Y + 16));
        var column = stackObj.AddComponent<VerticalLayoutGroup>();
        column.spacing = 16;
        column.childAlignment = TextAnchor.UpperLeft;
        column.childControlWidth = column.childControlHeight = false;
        column.childForceExpandWidth = column.childForceExpandHeight = false;
        var stack = stackObj.AddComponent<ActiveEffectsStack>();
        stack.widgetPrefab = effectTemplate;
        stack.widgetsParent = stackObj.transform;
        return (bar, stack);
    }

    private static void BuildSlot(InventorySlot slot)
    {
        var root = slot.sceneObject;
        root.rectTransform.sizeDelta = new Vector2(slotSize, slotSize);
        // The whole square catches the tap, also while the body is still growing.
        Fill(root, Color.clear, catchPointer: true);
        root.AddComponent<CanvasGroup>();
        slot.button = root.AddComponent<ButtonExtended>();

        // The body shrinks to nothing when the slot closes; the slot keeps its place in the row.
        var body = Panel(root.transform, "Body", UiTheme.panel, UiTheme.primary);
        Place(body, 0.5f, 0.5f, Vector2.Zero, Vector2.Zero);
        var grow = body.AddComponent<SizeTween>();
        grow.from = Vector2.Zero;
        grow.to = new Vector2(slotSize, slotSize);
        grow.playbackTime = slotOpenTime;

        var icon = Node(body.transform, "Icon");
        Stretch(icon, 22, 22, 22, 22);
        var image = Fill(icon, Color.clear);
        image.preserveAspect = true;
        slot.boostIcon = image;
    }

    private static void BuildEffect(ActiveEffectWidget widget)
    {
        var root = widget.sceneObject;
        root.rectTransform.sizeDelta = effectSize;
        var group = root.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var fade = root.AddComponent<AlphaTween>();
        fade.playbackTime = effectFadeTime;

        var panel = Panel(root.transform, "Panel", UiTheme.panel, UiTheme.panelEdge);
        Stretch(panel);
        // The icon above, the time left as a bar along the bottom.
        var icon = Node(root.transform, "Icon");
        Stretch(icon, 22, 36, 22, 12);
        var image = Fill(icon, Color.white);
        image.preserveAspect = true;
        widget.icon = image;

        var back = Node(root.transform, "BarBack");
        Stretch(back, 14, 12, 14, effectSize.Y - 28);
        Fill(back, UiTheme.background);
        var barObj = Node(back.transform, "Bar");
        Stretch(barObj);
        var bar = Fill(barObj, UiTheme.primary);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        widget.slider = bar;
    }
}
