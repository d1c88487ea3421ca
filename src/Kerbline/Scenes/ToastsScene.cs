using System.Numerics;
using Kerbline.Engine;
using static Kerbline.UI.UiKit;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Presentation;
using Kerbline.UI;

namespace Kerbline.Scenes;

/// <summary>
/// The toast stack's layout: toasts drop in from above the top edge, rest below the coin counter, and older
/// ones step further down. Its canvas sits above the loading screen, so a message shown as a scene changes
/// is still read, and lets the pointer through to the screens below.
/// </summary>
public static class ToastsScene
{
    public const int sortingOrder = 110;
    public static readonly Vector2 toastSize = new(940, 124);

    public static GamesToastsController Ensure()
    {
        if (Component.IsAlive(GamesToastsController.instance)) return GamesToastsController.instance!;
        var obj = new SceneObject("GamesToasts", null, active: false, ui: true);
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.expand = true;
        var group = obj.AddComponent<CanvasGroup>();
        group.interactable = false;
        group.blocksRaycasts = false;
        var controller = obj.AddComponent<GamesToastsController>();
        // Toasts rise from the bottom edge over the page's buttons (which they let the pointer through to), so
        // they never cover a page's title or its list; older ones step up.
        controller.initialFromPosition = new Vector2(0, -toastSize.Y);
        controller.initialToPosition = new Vector2(0, UiTheme.margin + 100);
        controller.toastStepDistance = new Vector2(0, toastSize.Y + UiTheme.spacing * 0.35f);
        controller.toastPrefab = ToastTemplate();
        obj.AddComponent<SaveToasts>().menuSceneIndex = SceneIndex.menu;
        obj.SetActive(true);
        return controller;
    }

    public static Template<GameToast> ToastTemplate() => new("GameToast", toast =>
    {
        var obj = toast.sceneObject;
        Place(obj, 0.5f, 0f, new Vector2(0, -toastSize.Y), toastSize);
        obj.AddComponent<CanvasGroup>().alpha = 0f;
        var alpha = obj.AddComponent<AlphaTween>();
        alpha.from = 1f;
        alpha.to = 0f;
        obj.AddComponent<PositionTween>();

        var shadow = Node(obj.transform, "Shadow");
        Stretch(shadow, 8, -12, -8, 12);
        Fill(shadow, new Color(0f, 0f, 0f, 0.35f));
        var panel = Panel(obj.transform, "Panel", UiTheme.panel, UiTheme.panelEdge);
        Stretch(panel);
        panel.GetComponent<Image>()!.raycastTarget = false;

        var iconObj = Node(obj.transform, "Icon");
        Place(iconObj, 0f, 0.5f, new Vector2(80, 0), new Vector2(92, 92));
        var icon = iconObj.AddComponent<GamesToastsIcon>();
        icon.playerIcon = Mark(iconObj.transform, "PlayerIcon", "user_default");
        icon.successIcon = Mark(iconObj.transform, "SuccessIcon", "toast_success").sceneObject;
        icon.failIcon = Mark(iconObj.transform, "FailIcon", "toast_fail").sceneObject;
        toast.toastIcon = icon;

        // The same inset on both sides, so a message without an icon is still centred.
        var text = Label(obj.transform, "Message", "", UiTheme.bodySize, UiTheme.text, translate: false);
        text.wrap = true;
        Stretch(text.sceneObject, 150, 8, 150, 8);
        toast.tostText = text;
    }, ui: true);

    private static Image Mark(Transform parent, string name, string picture)
    {
        var obj = Node(parent, name);
        Stretch(obj);
        var img = Fill(obj, Color.white);
        img.sprite = GameArt.Sprite(picture);
        img.preserveAspect = true;
        obj.SetActive(false);
        return img;
    }
}
