/*
 * Tests buying boosts in the shop and placing them in the three inventory slots, both on screen
 * and in the save file. Start must run first in a test: it creates the content and the save, then
 * builds a small menu whose widgets carry just the parts needed here. Tests then act through the
 * shop rows, tiny widgets and slots, and compare the live save with a copy read back by OnDisk.
 * The test class is created anew for each case, so the fields are not shared between tests.
 */
using Kerbline.Engine;
using Kerbline.Tests.Core;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Scenes;

namespace Kerbline.Tests;

/// <summary>The boost shop and the inventory slots the race reads.</summary>
public sealed class ShopTests : IDisposable
{
    private readonly CoreHost core = new();
    private MenuController controller = null!;
    private BoostsShopScreen shop = null!;
    private BoostsInventoryScreen inventory = null!;

    /// <summary>
    /// Looked up on each use instead of being kept in a field, so the tests follow whatever save is
    /// current.
    /// </summary>
    private SavedData save => SavedData.current!;

    public void Dispose() => core.Dispose();

    /// <summary>Speed 150, shield 250, magnet 220; <paramref name="prepare"/> edits the save before the screens start.</summary>
    private void Start(Action<PlayerSavedData>? prepare = null)
    {
        var content = new GameContent
        {
            vehicles = TestContent.Holder(TestContent.Vehicle("pebble", unlocked: true)),
            boosts = new BoostsDataHolder
            {
                boosts =
                [
                    new BoostData { boostType = Boosts.SPEED_BOOST, name = "Speed Boost", description = "Increases speed for 10 seconds.", price = 150 },
                    new BoostData { boostType = Boosts.INVINCIBLE_BOOST, name = "Invincible Shield", price = 250 },
                    new BoostData { boostType = Boosts.MONEY_MAGNET_BOOST, name = "Money Magnet", price = 220 },
                ],
            },
        };
        GameScenes.CreateGameManager(content);
        ToastLog.Ensure();
        // The edit goes before Init so that Init works on the prepared entries, and the result is
        // written before the screens exist, so they start from the same state as the file.
        prepare?.Invoke(save.playersData);
        save.playersData.Init();
        SavedData.Save();

        // The root stays inactive while the tree is built, because the screens need their
        // templates in place by the time they start. SetActive(true) below then wakes the finished
        // menu in one go.
        var root = new SceneObject("Menu", null, active: false, ui: true);
        root.AddComponent<Canvas>();
        controller = root.AddComponent<MenuController>();
        var home = new SceneObject("Home", root.transform, ui: true).AddComponent<MenuScreen>();
        home.@default = true;
        shop = new SceneObject("Shop", root.transform, ui: true).AddComponent<BoostsShopScreen>();
        shop.widgetPrefab = new Template<BoostShopWidget>("ShopRow", w =>
        {
            w.quantityField = w.sceneObject.AddComponent<Text>();
            w.nameField = new SceneObject("Name", w.transform, ui: true).AddComponent<Text>();
            w.priceTag = new SceneObject("Price", w.transform, ui: true).AddComponent<PriceTag>();
        }, ui: true);
        inventory = new SceneObject("Inventory", root.transform, ui: true).AddComponent<BoostsInventoryScreen>();
        inventory.widgetPrefab = new Template<BoostShopWidgetTiny>("Tiny", w =>
        {
            w.icon = w.sceneObject.AddComponent<Image>();
            w.sceneObject.AddComponent<Button>();
            var label = new SceneObject("Count", w.transform, ui: true);
            w.quantityLabel = label.AddComponent<PriceTag>();
            w.quantityLabel.priceText = label.AddComponent<Text>();
            // A count of 2 reads "x2", the text the inventory test looks for.
            w.quantityLabel.format = "x{0}";
        }, ui: true);
        inventory.inventorySlotPrefab = new Template<MenuInventorySlot>("Slot", s =>
        {
            s.icon = s.sceneObject.AddComponent<Image>();
            // Gives the slot a known empty picture, so a test can tell by reference that a cleared
            // slot went back to it.
            s.icon.sprite = EmptySlot;
            s.sceneObject.AddComponent<Button>();
        }, ui: true);
        root.SetActive(true);
        // One frame lets the screens start, so widgets and slots can be used as soon as Start
        // returns.
        core.host.Step();
    }

    private static readonly Sprite EmptySlot = new(new Picture("empty", 4, 4, (_, _, _) => { }));

    private BoostShopWidget Row(Boosts type) => Find(shop.shopWidgets, w => w.data!.boostType == type);
    private BoostShopWidgetTiny Tiny(Boosts type) => Find(inventory.widgets, w => w.data!.boostType == type);
    /// <summary>
    /// First throws when nothing matches, so a widget that was not created fails the test at the
    /// lookup.
    /// </summary>
    private static T Find<T>(IReadOnlyList<T> list, Func<T, bool> match) => list.First(match);

    /// <summary>
    /// Reads a separate copy from the data file, so a change made only in memory does not show up
    /// in it. Init is run on the copy just as Start runs it on the live save.
    /// </summary>
    private SavedData OnDisk()
    {
        var loaded = ClassSerializer.Load(GameManager.dataPath, SavedData.dataFileName)!;
        loaded.playersData.Init();
        return loaded;
    }

    /// <summary>
    /// Saving at once makes file and memory agree, so after a refused purchase the file should
    /// still hold exactly this amount.
    /// </summary>
    private void Coins(int coins)
    {
        save.playersData.Coins = coins;
        SavedData.Save();
    }

    /// <summary>
    /// The boundary case: 150 coins against a price of 150 must be enough and leave 0.
    /// </summary>
    [Fact]
    public void Buying_with_exactly_the_price_sells_one_at_once_without_asking()
    {
        Start();
        Coins(150);
        controller.OpenScreen(shop);
        var row = Row(Boosts.SPEED_BOOST);
        Assert.Equal("x0", row.quantityField!.text);
        Assert.Equal(150f, row.priceTag!.price);
        Assert.Equal("SPEED BOOST", row.nameField!.text);

        // No frame is stepped after the purchase, so the count, the coins and the file must be up
        // to date when TryBuy returns.
        row.TryBuy();
        Assert.Same(shop, controller.screensStack.Peek());       // no question asked
        Assert.Null(ToastLog.Last());                             // and no success message
        Assert.Equal("x1", row.quantityField.text);
        var disk = OnDisk();
        Assert.Equal(0, disk.playersData.Coins);
        Assert.Equal(1, disk.playersData.GetBoostQuantity("SPEED_BOOST"));
    }

    /// <summary>
    /// Two rows are a single coin short, 149 of 150 and 249 of 250; the other has an empty purse.
    /// </summary>
    [Theory]
    [InlineData(149, Boosts.SPEED_BOOST)]
    [InlineData(0, Boosts.INVINCIBLE_BOOST)]
    [InlineData(249, Boosts.INVINCIBLE_BOOST)]
    public void A_short_purse_buys_nothing(int coins, Boosts type)
    {
        Start();
        Coins(coins);
        controller.OpenScreen(shop);
        Row(type).TryBuy();
        Assert.Equal("NOT ENOUGH COINS", ToastLog.Last());
        var disk = OnDisk();
        Assert.Equal(coins, disk.playersData.Coins);
        // The save keys boosts by the enum member's name, so ToString gives the text to look up.
        Assert.Equal(0, disk.playersData.GetBoostQuantity(type.ToString()));
        Assert.Equal("x0", Row(type).quantityField!.text);
    }

    [Fact]
    public void The_shop_recounts_what_is_owned_each_time_it_opens()
    {
        Start();
        // Opening once first matters: the rows have already shown their counts, so "x2" below can
        // come only from a recount.
        controller.OpenScreen(shop);
        // Buys on the save itself, going round the shop row, so no row is told of the change.
        save.playersData.BuyBoost("MONEY_MAGNET_BOOST");
        save.playersData.BuyBoost("MONEY_MAGNET_BOOST");
        controller.CloseCurrentScreen(true);
        controller.OpenScreen(shop);
        Assert.Equal("x2", Row(Boosts.MONEY_MAGNET_BOOST).quantityField!.text);
    }

    /// <summary>
    /// Appends an entry of two for each type by building a new array. Called from the prepare step,
    /// so the entries are there before Init and the screens.
    /// </summary>
    private static void Own(PlayerSavedData p, params string[] types)
    {
        foreach (var t in types) p.boostsData = [.. p.boostsData, new BoostSavedData { boostType = t, quantity = 2 }];
    }

    [Fact]
    public void A_fourth_boost_into_three_filled_slots_changes_nothing()
    {
        Start(p => Own(p, "SPEED_BOOST", "INVINCIBLE_BOOST", "MONEY_MAGNET_BOOST"));
        controller.OpenScreen(inventory);
        Tiny(Boosts.SPEED_BOOST).AddToInventory();
        Tiny(Boosts.INVINCIBLE_BOOST).AddToInventory();
        // The same type may fill a second slot, so two types are enough to take all three.
        Tiny(Boosts.SPEED_BOOST).AddToInventory();
        // Comparing the whole saved text catches a change anywhere in the save, not just in the
        // inventory.
        var before = core.SavedText();

        Tiny(Boosts.MONEY_MAGNET_BOOST).AddToInventory();

        Assert.Equal(new[] { "SPEED_BOOST", "INVINCIBLE_BOOST", "SPEED_BOOST" }, save.playersData.inventory);
        Assert.Equal(before, core.SavedText());
        Assert.All(inventory.slots, s => Assert.True(s.isSet));
        // A type in two slots is still one count.
        Assert.Equal(2, save.playersData.GetBoostQuantity("SPEED_BOOST"));
    }

    [Fact]
    public void Emptying_a_slot_saves_the_empty_text_and_keeps_the_count()
    {
        Start(p => Own(p, "SPEED_BOOST"));
        controller.OpenScreen(inventory);
        Tiny(Boosts.SPEED_BOOST).AddToInventory();
        var slot = inventory.slots[0];
        Assert.True(slot.isSet);
        Assert.True(slot.GetComponent<Button>()!.interactable);

        // The freed slot is stored as an empty string, and only the placement goes: the two owned
        // boosts stay owned.
        slot.RemoveFromInventory();

        Assert.False(slot.isSet);
        Assert.False(slot.GetComponent<Button>()!.interactable);
        Assert.Same(EmptySlot, slot.icon!.sprite);
        var disk = OnDisk();
        Assert.Equal("", disk.playersData.inventory[0]);
        Assert.Equal(2, disk.playersData.GetBoostQuantity("SPEED_BOOST"));
    }

    [Fact]
    public void A_boost_none_is_owned_of_is_grey_without_a_count_and_is_never_slotted()
    {
        Start(p => Own(p, "SPEED_BOOST"));
        controller.OpenScreen(inventory);
        // Only the speed boost was given to the player, so the magnet has no saved entry at all.
        var none = Tiny(Boosts.MONEY_MAGNET_BOOST);
        Assert.Equal(BoostShopWidgetTiny.noneTint, none.icon!.color);
        Assert.False(none.quantityLabel!.target!.activeSelf);
        var owned = Tiny(Boosts.SPEED_BOOST);
        Assert.Equal(Color.white, owned.icon!.color);
        Assert.Equal("x2", owned.quantityLabel!.priceText!.text);

        none.AddToInventory();
        // A free slot may be saved as null or as an empty string; both pass here.
        Assert.Equal("", OnDisk().playersData.inventory[0] ?? "");
        Assert.False(inventory.slots[0].isSet);
        Assert.False(none.GetComponent<Button>()!.interactable);

        // The owned boost lands in the first slot, which shows that the refused one did not use it
        // up.
        owned.AddToInventory();
        Assert.True(inventory.slots[0].isSet);
        Assert.Equal("SPEED_BOOST", OnDisk().playersData.inventory[0]);
    }

    /// <summary>
    /// Slot 0 names a boost with a count of zero and slot 2 a type the content does not have, so
    /// both start free. The shield keeps its saved place in slot 1 instead of moving up.
    /// </summary>
    [Fact]
    public void Saved_entries_of_types_no_longer_owned_or_unknown_start_as_free_slots()
    {
        Start(p =>
        {
            Own(p, "INVINCIBLE_BOOST");
            p.boostsData = [.. p.boostsData, new BoostSavedData { boostType = "SPEED_BOOST", quantity = 0 }];
            p.inventory = ["SPEED_BOOST", "INVINCIBLE_BOOST", "ROCKET_BOOST"];
        });
        // The inventory has not been opened, so the slots must already be filled from the save
        // when the screens start.
        Assert.False(inventory.slots[0].isSet);
        Assert.True(inventory.slots[1].isSet);
        Assert.False(inventory.slots[2].isSet);
        Assert.Equal(Boosts.INVINCIBLE_BOOST, inventory.slots[1].data!.boostType);
    }
}
