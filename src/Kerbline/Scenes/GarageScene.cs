using System.Numerics;
using Kerbline.Engine;
using static Kerbline.UI.UiKit;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Vehicle;
using Kerbline.UI;

namespace Kerbline.Scenes;

/// <summary>
/// The garage and the upgrade page: the turning 3D car, paging arrows, the car's bars and colours, buying,
/// selecting, upgrading and repainting. Both pages film the car with one shared rig.
/// </summary>
public static class GarageScene
{
    public const string carRigKey = "GARAGE_CAR";
    /// <summary>The rig's picture; both pages show it at this aspect, so one texture serves both.</summary>
    public static readonly Vector2 previewTexture = new(960, 600);

    private static readonly (VehicleProperties type, string label)[] Properties =
    [
        (VehicleProperties.SPEED, "SPEED"),
        (VehicleProperties.FUEL, "FUEL"),
        (VehicleProperties.STEERING_SPEED, "STEERING"),
    ];

    /// <summary>The showroom rig: one model of every car on a turning stand, following the menu scene of <paramref name="link"/>.</summary>
    public static Template<VehiclesView3DItem> CarRig(VehicleMenuLink link) => new("GarageCarRig", rig =>
    {
        rig.menuLink = link;
        rig.key = carRigKey;
        rig.originalTextureWidth = (int)previewTexture.X;
        rig.originalTextureHeight = (int)previewTexture.Y;
    });

    public static GarageScreen BuildGarage(PageContext page)
    {
        var screen = MenuScene.Screen<GarageScreen>(page.parent, "GarageScreen", shown: false);
        var controller = page.controller;
        var t = screen.transform;
        MenuScene.Heading(t, "GARAGE");
        CoinBadge(t);
        Preview(t, "CarView", new Vector2(0, -620), new Vector2(1000, 625), page.services.menuLink);
        Arrow(t, "PreviousButton", "<", -1, -620, screen.ScrollPrevious);
        Arrow(t, "NextButton", ">", 1, -620, screen.ScrollNext);

        var name = Label(t, "VehicleName", "", UiTheme.headingSize, UiTheme.text, translate: false);
        Place(name.sceneObject, 0.5f, 1f, new Vector2(0, -990), new Vector2(900, 110));
        screen.vehicleName = name;

        var widgets = new List<BasePropertyWidget>();
        var y = -1110f;
        foreach (var (type, label) in Properties)
        {
            var caption = Label(t, $"{label}Label", label, UiTheme.bodySize, UiTheme.textMuted, TextAnchor.MiddleLeft);
            Place(caption.sceneObject, 0.5f, 1f, new Vector2(-290, y), new Vector2(340, 70));
            widgets.Add(Bar(t, type, new Vector2(150, y), new Vector2(520, 34), track: UiTheme.panel));
            y -= 80f;
        }
        // The paints, in the row under the bars: a pick is tried on the car above; it is bought on the upgrade page.
        var colorCaption = Label(t, "COLORLabel", "COLOR", UiTheme.bodySize, UiTheme.textMuted, TextAnchor.MiddleLeft);
        Place(colorCaption.sceneObject, 0.5f, 1f, new Vector2(-290, y - 20), new Vector2(340, 70));
        var colors = ColorList(t, "Colors", new Vector2(150, y - 20), interactable: true, width: 520);
        widgets.Add(colors);
        screen.propertyWidgets = widgets.ToArray();

        var actionsY = -1560f;
        var buy = Button(t, "BuyButton", "BUY", ButtonStyle.Primary, screen.BuyVehicle);
        Place(buy.sceneObject, 0.5f, 1f, new Vector2(0, actionsY), new Vector2(UiTheme.buttonWidth, UiTheme.buttonHeight));
        var price = buy.sceneObject.AddComponent<PriceTag>();
        price.priceText = buy.GetComponentInChildren<Text>(true);
        LanguageFollower.Add(buy.sceneObject, () => price.format = Localization.Shown("BUY") + "   {0}");
        CoinMark(buy.transform, new Vector2(-70, 4));
        screen.buyButton = buy.sceneObject;
        screen.priceTag = price;

        var select = Button(t, "SelectButton", "SELECT", ButtonStyle.Primary, screen.SelectVehicle);
        Place(select.sceneObject, 0.5f, 1f, new Vector2(-215, actionsY), new Vector2(410, UiTheme.buttonHeight));
        screen.selectButton = select.sceneObject;

        var selected = Label(t, "SelectedText", "SELECTED", UiTheme.buttonTextSize, UiTheme.success);
        Place(selected.sceneObject, 0.5f, 1f, new Vector2(-215, actionsY), new Vector2(410, UiTheme.buttonHeight));
        screen.selectedText = selected.sceneObject;

        var toUpgrade = Button(t, "UpgradeButton", "UPGRADE", ButtonStyle.Secondary, page.Open(PageKeys.upgrade));
        Place(toUpgrade.sceneObject, 0.5f, 1f, new Vector2(215, actionsY), new Vector2(410, UiTheme.buttonHeight));
        screen.upgradeButton = toUpgrade.sceneObject;

        MenuScene.BackButton(t, controller);
        screen.onBack.AddListener(() => controller.CloseCurrentScreen(true));
        return screen;
    }

    public static UpgradeScreen BuildUpgrade(PageContext page)
    {
        var screen = MenuScene.Screen<UpgradeScreen>(page.parent, "UpgradeScreen", shown: false);
        var controller = page.controller;
        var t = screen.transform;
        MenuScene.Heading(t, "UPGRADE");
        CoinBadge(t);
        Preview(t, "CarView", new Vector2(0, -560), new Vector2(800, 500), page.services.menuLink);
        screen.scrollLeft = Arrow(t, "PreviousButton", "<", -1, -560, screen.ScrollPrevious).sceneObject;
        screen.scrollRight = Arrow(t, "NextButton", ">", 1, -560, screen.ScrollNext).sceneObject;

        var name = Label(t, "VehicleName", "", UiTheme.headingSize, UiTheme.text, translate: false);
        Place(name.sceneObject, 0.5f, 1f, new Vector2(0, -880), new Vector2(900, 110));
        screen.vehicleName = name;

        var widgets = new List<BasePropertyWidget>();
        var y = -1010f;
        foreach (var (type, label) in Properties)
        {
            var row = Panel(t, $"{label}Row", UiTheme.panel, UiTheme.panelEdge);
            Place(row, 0.5f, 1f, new Vector2(0, y), new Vector2(980, 140));
            var caption = Label(row.transform, "Label", label, UiTheme.bodySize * 0.9f, UiTheme.text, TextAnchor.UpperLeft);
            Stretch(caption.sceneObject, 30, 70, 420, 14);
            var bar = Bar(row.transform, type, new Vector2(-170, -34), new Vector2(560, 28), centreAnchor: true);
            // Here the player climbs the tiers: the bar fills up to the last one.
            bar.showTierProgress = true;
            widgets.Add(bar);

            var button = Button(row.transform, "UpgradeButton", "UPGRADE", ButtonStyle.Primary, () => { });
            Place(button.sceneObject, 1f, 0.5f, new Vector2(-175, 0), new Vector2(320, 112));
            var label2 = button.GetComponentInChildren<Text>(true)!;
            label2.fontSize = UiTheme.bodySize;
            Stretch(label2.sceneObject, 16, 50, 16, UiTheme.edge);
            var priceObj = Node(button.transform, "Price");
            Stretch(priceObj, 16, UiTheme.edge * 2, 16, 64);
            var price = priceObj.AddComponent<PriceTag>();
            var priceText = Label(priceObj.transform, "Amount", "", UiTheme.smallSize * 0.9f, UiTheme.textOnPrimary, translate: false);
            price.priceText = priceText;
            LanguageFollower.Add(priceObj, () => price.format = "{0} " + Localization.Shown("COINS").Trim());

            var widget = row.AddComponent<UpgradeWidget>();
            widget.propertyType = type;
            widget.upgradeButton = button;
            widget.priceTag = price;
            button.events.AddListener(widget.TryUpgrade);
            widgets.Add(widget);
            y -= 160f;
        }

        var colorRow = Panel(t, "ColorRow", UiTheme.panel, UiTheme.panelEdge);
        Place(colorRow, 0.5f, 1f, new Vector2(0, y - 10), new Vector2(980, 160));
        var colorCaption = Label(colorRow.transform, "Label", "COLOR", UiTheme.bodySize * 0.9f, UiTheme.text, TextAnchor.UpperLeft);
        Stretch(colorCaption.sceneObject, 30, 90, 420, 14);
        var colors = ColorList(colorRow.transform, "Colors", new Vector2(-170, -22), interactable: true, centreAnchor: true);
        var change = Button(colorRow.transform, "ChangeButton", "CHANGE", ButtonStyle.Primary, colors.ChangeColor);
        colors.changeButton = change;
        Place(change.sceneObject, 1f, 0.5f, new Vector2(-175, 0), new Vector2(320, 112));
        var changeLabel = change.GetComponentInChildren<Text>(true)!;
        changeLabel.fontSize = UiTheme.bodySize;
        Stretch(changeLabel.sceneObject, 16, 50, 16, UiTheme.edge);
        var colorPriceObj = Node(change.transform, "Price");
        Stretch(colorPriceObj, 16, UiTheme.edge * 2, 16, 64);
        var colorPriceText = Label(colorPriceObj.transform, "Amount", "", UiTheme.smallSize * 0.9f, UiTheme.textOnPrimary, translate: false);
        // The tag lives on the list's own object, as the list expects; what it shows and hides sits on the button.
        var colorPrice = colors.sceneObject.AddComponent<PriceTag>();
        colorPrice.priceText = colorPriceText;
        colorPrice.target = colorPriceObj;
        LanguageFollower.Add(colors.sceneObject, () => colorPrice.format = "{0} " + Localization.Shown("COINS").Trim());
        colorPriceObj.SetActive(false);
        widgets.Add(colors);
        screen.propertyWidgets = widgets.ToArray();

        MenuScene.BackButton(t, controller);
        screen.onBack.AddListener(() => controller.CloseCurrentScreen(true));
        return screen;
    }

    /// <summary>The car's picture: the shared rig's texture on a dark stage.</summary>
    private static void Preview(Transform t, string name, Vector2 offset, Vector2 size, VehicleMenuLink link)
    {
        var stage = Panel(t, name + "Stage", UiTheme.backgroundBand, UiTheme.panelEdge);
        Place(stage, 0.5f, 1f, offset, size + new Vector2(UiTheme.edge * 2, UiTheme.edge * 2));
        var floor = Node(stage.transform, "Floor");
        floor.rectTransform.anchorMin = new Vector2(0f, 0f);
        floor.rectTransform.anchorMax = new Vector2(1f, 0.34f);
        floor.rectTransform.offsetMin = new Vector2(UiTheme.edge, UiTheme.edge);
        floor.rectTransform.offsetMax = new Vector2(-UiTheme.edge, 0);
        Fill(floor, UiTheme.panel);
        var view = Node(stage.transform, name);
        Stretch(view, UiTheme.edge, UiTheme.edge, UiTheme.edge, UiTheme.edge);
        var raw = view.AddComponent<RawImage>();
        raw.raycastTarget = false;
        var image = view.AddComponent<Camera3DItemToImage>();
        image.prefabToDisplay = CarRig(link);
    }

    private static ButtonExtended Arrow(Transform t, string name, string glyph, int side, float y, Action onClick)
    {
        var b = Button(t, name, glyph, ButtonStyle.Secondary, onClick);
        b.playOnClick = AudioTypes.SCROLL;
        Place(b.sceneObject, 0.5f, 1f, new Vector2(side * 440, y), new Vector2(130, 200));
        b.GetComponentInChildren<Text>(true)!.fontSize = UiTheme.headingSize;
        var text = b.GetComponentInChildren<TextController>(true);
        if (text != null) text.isMine = false;
        return b;
    }

    /// <summary>A property bar that shows, never takes, a value.</summary>
    private static PropertySliderWidget Bar(Transform t, VehicleProperties type, Vector2 offset, Vector2 size, bool centreAnchor = false, Color? track = null)
    {
        var back = Node(t, $"{type}Bar");
        if (centreAnchor) Place(back, 0.5f, 0.5f, offset, size);
        else Place(back, 0.5f, 1f, offset, size);
        Fill(back, track ?? UiTheme.background);
        var area = Node(back.transform, "FillArea");
        Stretch(area, 4, 4, 4, 4);
        var fill = Node(area.transform, "Fill");
        Stretch(fill);
        Fill(fill, UiTheme.primary);
        var slider = back.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.interactable = false;
        var widget = back.AddComponent<PropertySliderWidget>();
        widget.propertyType = type;
        widget.slider = slider;
        return widget;
    }

    private static ColorListWidget ColorList(Transform t, string name, Vector2 offset, bool interactable, bool centreAnchor = false, float width = 900)
    {
        var obj = Node(t, name);
        if (centreAnchor) Place(obj, 0.5f, 0.5f, offset, new Vector2(560, 90));
        else Place(obj, 0.5f, 1f, offset, new Vector2(width, 90));
        var row = obj.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 22;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = false;
        row.childControlHeight = false;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        var list = obj.AddComponent<ColorListWidget>();
        list.interactable = interactable;
        list.itemsParent = obj.transform;
        list.itemPrefab = Swatch(interactable);
        return list;
    }

    /// <summary>A paint swatch: a white ring marks the paint the car wears, an orange one the paint picked.</summary>
    private static Template<ColorListWidgetItem> Swatch(bool pickable) => new(pickable ? "PickSwatch" : "Swatch", item =>
    {
        var obj = item.sceneObject;
        obj.rectTransform.sizeDelta = new Vector2(78, 78);
        var picked = Node(obj.transform, "Picked");
        Stretch(picked, -10, -10, -10, -10);
        Fill(picked, UiTheme.primary);
        picked.SetActive(false);
        var worn = Node(obj.transform, "Worn");
        Stretch(worn, -5, -5, -5, -5);
        Fill(worn, UiTheme.text);
        worn.SetActive(false);
        var paint = Node(obj.transform, "Paint");
        Stretch(paint);
        item.graphics = Fill(paint, Color.white, catchPointer: pickable);
        if (pickable)
        {
            var button = obj.AddComponent<Button>();
            button.targetGraphic = item.graphics;
            // The paint the car wears cannot be picked, but must still show its true colour.
            button.colors.disabledColor = Color.white;
        }
        item.onSelect.AddListener(() => worn.SetActive(true));
        item.onDeselect.AddListener(() => worn.SetActive(false));
        item.onHighlight.AddListener(() => picked.SetActive(true));
        item.onUnhighlight.AddListener(() => picked.SetActive(false));
    }, ui: true);

    /// <summary>The coin balance, top right, as on the main menu; above the heading's letters, so a long heading never runs under it.</summary>
    internal static void CoinBadge(Transform t) =>
        MenuScene.CoinBalance(t, new Vector2(-UiTheme.margin - 140, -28 - 45), new Vector2(280, 90), 64, UiTheme.bodySize);

    private static void CoinMark(Transform t, Vector2 offset)
    {
        var img = Icon(t, "CoinIcon", "icon_coin", 1f, 0.5f, offset, new Vector2(56, 56));
    }
}
