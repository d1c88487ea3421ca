using System.Numerics;
using Kerbline.Engine;
using static Kerbline.UI.UiKit;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.UI;

namespace Kerbline.Scenes;

/// <summary>The power-up shop, one row per boost, and the inventory page with its three slots.</summary>
public static class ShopScene
{
    private const float RowHeight = 178f;

    /// <summary>The free slot: a dashed frame around a plus, painted by the game.</summary>
    public static readonly Picture emptySlot = new("inventory_empty_slot", 96, 96, PaintEmptySlot);

    public static BoostsShopScreen BuildShop(PageContext page)
    {
        var screen = MenuScene.Screen<BoostsShopScreen>(page.parent, "ShopScreen", shown: false);
        var controller = page.controller;
        var t = screen.transform;
        MenuScene.Heading(t, "POWER-UPS");
        GarageScene.CoinBadge(t);

        var list = Column(t, "Rows", -300, new Vector2(980, RowHeight * 6 + 14 * 5), 14);
        screen.widgetsParent = list.transform;
        screen.widgetPrefab = ShopRow();

        var toInventory = Button(t, "InventoryButton", "INVENTORY", ButtonStyle.Primary, page.Open(PageKeys.inventory));
        Place(toInventory.sceneObject, 0.5f, 0f, new Vector2(0, UiTheme.margin + 110 + UiTheme.buttonHeight + UiTheme.spacing), new Vector2(UiTheme.buttonWidth, UiTheme.buttonHeight));

        MenuScene.BackButton(t, controller);
        screen.onBack.AddListener(() => controller.CloseCurrentScreen(true));
        return screen;
    }

    private static Template<BoostShopWidget> ShopRow() => new("BoostShopRow", w =>
    {
        var obj = w.sceneObject;
        obj.rectTransform.sizeDelta = new Vector2(980, RowHeight);
        Fill(obj, UiTheme.panelEdge, catchPointer: true);
        var face = Node(obj.transform, "Face");
        Stretch(face, UiTheme.edge, UiTheme.edge, UiTheme.edge, UiTheme.edge);
        Fill(face, UiTheme.panel);

        var icon = Node(obj.transform, "Icon");
        Place(icon, 0f, 0.5f, new Vector2(95, 0), new Vector2(120, 120));
        w.icon = Fill(icon, Color.white);
        w.icon.preserveAspect = true;

        w.nameField = Label(obj.transform, "Name", "", UiTheme.bodySize, UiTheme.text, TextAnchor.MiddleLeft, translate: false);
        // The name ends where the count's own column begins, so a long name shrinks instead of running into it.
        Stretch(w.nameField.sceneObject, 180, 86, 410, 18);
        w.descriptionField = Label(obj.transform, "Description", "", UiTheme.smallSize * 0.78f, UiTheme.textMuted, TextAnchor.UpperLeft, translate: false);
        w.descriptionField.wrap = true;
        // Room for two lines at full size; a longer text shrinks a little.
        Stretch(w.descriptionField.sceneObject, 180, 8, 430, 84);
        w.quantityField = Label(obj.transform, "Quantity", "x0", UiTheme.bodySize, UiTheme.coin, TextAnchor.MiddleRight, translate: false);
        w.quantityField.wrap = false;
        var quantity = w.quantityField.rectTransform;
        quantity.anchorMin = new Vector2(1, 0);
        quantity.anchorMax = new Vector2(1, 1);
        quantity.offsetMin = new Vector2(-400, 0);
        quantity.offsetMax = new Vector2(-300, 0);

        var buy = Button(obj.transform, "BuyButton", "", ButtonStyle.Primary, w.TryBuy);
        Place(buy.sceneObject, 1f, 0.5f, new Vector2(-150, 0), new Vector2(260, 120));
        var label = buy.GetComponentInChildren<Text>(true)!;
        label.alignment = TextAnchor.MiddleLeft;
        label.fontSize = UiTheme.bodySize;
        Stretch(label.sceneObject, 92, UiTheme.edge * 2, 16, UiTheme.edge);
        var coinImg = Icon(buy.transform, "CoinIcon", "icon_coin", 0f, 0.5f, new Vector2(52, 3), new Vector2(56, 56));
        var price = buy.sceneObject.AddComponent<PriceTag>();
        price.priceText = label;
        w.priceTag = price;
        w.buyButton = buy;
        w.cantBuySfx = AudioTypes.NEGATIVE;
    }, ui: true);

    public static BoostsInventoryScreen BuildInventory(PageContext page)
    {
        var screen = MenuScene.Screen<BoostsInventoryScreen>(page.parent, "InventoryScreen", shown: false);
        var controller = page.controller;
        var t = screen.transform;
        MenuScene.Heading(t, "INVENTORY");

        var hint = Label(t, "Hint", "", UiTheme.bodySize * 0.85f, UiTheme.textMuted, translate: false);
        LanguageFollower.Add(hint.sceneObject, () => hint.text = Localization.GetEquivalentInCapitals("Add power-ups to inventory"));
        Place(hint.sceneObject, 0.5f, 1f, new Vector2(0, -330), new Vector2(960, 80));

        var grid = Panel(t, "Boosts", UiTheme.panel, UiTheme.panelEdge);
        Place(grid, 0.5f, 1f, new Vector2(0, -680), new Vector2(960, 560));
        var rows = Node(grid.transform, "Grid");
        Stretch(rows, 30, 30, 30, 30);
        screen.widgetsParent = rows.transform;
        screen.widgetPrefab = TinyWidget();
        // Two rows of three, placed as they are created (the layout groups here are one-dimensional).
        rows.AddComponent<GridPlacer>().cell = new Vector2(300, 250);

        var slotsLabel = Label(t, "SlotsLabel", "BOOSTS", UiTheme.bodySize * 0.85f, UiTheme.textMuted);
        Place(slotsLabel.sceneObject, 0.5f, 1f, new Vector2(0, -1030), new Vector2(960, 80));
        var slots = Node(t, "Slots");
        Place(slots, 0.5f, 1f, new Vector2(0, -1210), new Vector2(900, 240));
        var row = slots.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 60;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = false;
        row.childControlHeight = false;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        screen.inventorySlotsParent = slots.transform;
        screen.inventorySlotPrefab = Slot();

        MenuScene.BackButton(t, controller);
        screen.onBack.AddListener(() => controller.CloseCurrentScreen(true));
        return screen;
    }

    private static Template<BoostShopWidgetTiny> TinyWidget() => new("BoostTiny", w =>
    {
        var obj = w.sceneObject;
        obj.rectTransform.sizeDelta = new Vector2(260, 220);
        var frame = Fill(obj, UiTheme.secondaryEdge, catchPointer: true);
        var face = Node(obj.transform, "Face");
        Stretch(face, UiTheme.edge, UiTheme.edge, UiTheme.edge, UiTheme.edge);
        Fill(face, UiTheme.secondary);
        var icon = Node(obj.transform, "Icon");
        Place(icon, 0.5f, 0.5f, new Vector2(0, 10), new Vector2(150, 150));
        w.icon = Fill(icon, Color.white);
        w.icon.preserveAspect = true;
        var count = Node(obj.transform, "Count");
        Place(count, 1f, 0f, new Vector2(-60, 40), new Vector2(110, 60));
        Fill(count, UiTheme.primaryDark);
        var countText = Label(count.transform, "Amount", "", UiTheme.smallSize, UiTheme.text, translate: false);
        var tag = count.AddComponent<PriceTag>();
        tag.priceText = countText;
        tag.format = "x{0}";
        w.quantityLabel = tag;
        var button = obj.AddComponent<ButtonExtended>();
        button.targetGraphic = frame;
        button.events.AddListener(w.AddToInventory);
    }, ui: true);

    private static Template<MenuInventorySlot> Slot() => new("InventorySlot", s =>
    {
        var obj = s.sceneObject;
        obj.rectTransform.sizeDelta = new Vector2(220, 220);
        var frame = Fill(obj, UiTheme.panelEdge, catchPointer: true);
        var face = Node(obj.transform, "Face");
        Stretch(face, UiTheme.edge, UiTheme.edge, UiTheme.edge, UiTheme.edge);
        Fill(face, UiTheme.panel);
        var icon = Node(obj.transform, "Icon");
        Stretch(icon, 30, 30, 30, 30);
        s.icon = Fill(icon, Color.white);
        s.icon.sprite = new Sprite(emptySlot);
        s.icon.preserveAspect = true;
        var button = obj.AddComponent<ButtonExtended>();
        button.targetGraphic = frame;
        button.playOnClick = AudioTypes.MENU_BACK;
    }, ui: true);

    private static void PaintEmptySlot(Color32[] pixels, int w, int h)
    {
        var line = new Color32(0x55, 0x64, 0xA8, 255);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var border = x < 4 || y < 4 || x >= w - 4 || y >= h - 4;
            var dash = ((x + y) / 10) % 2 == 0;
            var cx = Math.Abs(x - w / 2) <= 3 && Math.Abs(y - h / 2) <= 22;
            var cy = Math.Abs(y - h / 2) <= 3 && Math.Abs(x - w / 2) <= 22;
            pixels[y * w + x] = (border && dash) || cx || cy ? line : default;
        }
    }
}
