/*
 * Builds the boost icons and the slot row once, then writes changes of the row to the saved
 * inventory. Start and Open both call Build, and whichever runs first does the work; Open then
 * refreshes the counts. A tapped icon reaches AddBoostToInventory through the static instance,
 * which fills the slot and its saved entry together. RemoveFromInventory clears only the saved
 * entry and does not touch the slot widget.
 */
using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>Every boost as a small icon and the row of slots the race offers; slot i shows saved entry i.</summary>
public sealed class BoostsInventoryScreen : MenuScreen
{
    public static BoostsInventoryScreen? instance { get; private set; }

    public Template<BoostShopWidgetTiny>? widgetPrefab;
    public Transform? widgetsParent;
    public Template<MenuInventorySlot>? inventorySlotPrefab;
    public Transform? inventorySlotsParent;

    private readonly List<BoostShopWidgetTiny> boostWidgets = new();
    private readonly List<MenuInventorySlot> inventorySlots = new();
    /// <summary>
    /// Keeps the second of the Start and Open calls from adding another set of icons and slots.
    /// </summary>
    private bool built;

    public IReadOnlyList<BoostShopWidgetTiny> widgets => boostWidgets;
    public IReadOnlyList<MenuInventorySlot> slots => inventorySlots;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
        boostWidgets.Clear();
        inventorySlots.Clear();
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this screen's, so a successor that woke earlier
        // stays registered.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        base.Start();
        Build();
    }

    private void Build()
    {
        if (built) return;
        built = true;
        var manager = GameManager.instance;
        var save = SavedData.current;
        if (widgetPrefab != null && manager != null)
        {
            foreach (var boost in manager.boostsData.boosts)
            {
                var widget = widgetPrefab.Instantiate(widgetsParent ?? transform);
                widget.transform.localScale = Vector3.One;
                widget.SetData(boost);
                boostWidgets.Add(widget);
            }
        }
        if (inventorySlotPrefab != null && save != null)
        {
            var inventory = save.playersData.inventory;
            // One slot per saved entry, in array order; adding and removing use the list position
            // as the index into the save.
            for (var i = 0; i < inventory.Length; i++)
            {
                var slot = inventorySlotPrefab.Instantiate(inventorySlotsParent ?? transform);
                slot.transform.localScale = Vector3.One;
                slot.SetData(inventory[i]);
                inventorySlots.Add(slot);
            }
        }
    }

    public override void Open()
    {
        base.Open();
        // Open may come before Start, and the loop below needs the widgets to exist.
        Build();
        foreach (var w in boostWidgets) w.UpdateQuantity();
    }

    /// <summary>
    /// Puts the boost's type into the first free slot and saves; a full row, or a boost the player has none of,
    /// changes nothing (a slot naming a type owned 0 times would only wait in the save to surprise the race).
    /// </summary>
    public void AddBoostToInventory(BoostData boostData)
    {
        var save = SavedData.current;
        if (save == null) return;
        var type = boostData.boostType.ToString();
        if (save.playersData.GetBoostQuantity(type) <= 0) return;
        var inventory = save.playersData.inventory;
        // Stops at the shorter of row and saved array, so neither is overrun. With slots 0 and 1
        // set, the type goes into slot 2 and the return leaves later slots alone.
        for (var i = 0; i < inventorySlots.Count && i < inventory.Length; i++)
        {
            var slot = inventorySlots[i];
            if (slot.isSet) continue;
            slot.SetData(type);
            inventory[i] = type;
            SavedData.Save();
            return;
        }
    }

    public void RemoveFromInventory(MenuInventorySlot widget)
    {
        var save = SavedData.current;
        // A widget that is not in this row gives -1 and is ignored. Later entries are not moved
        // up, so the other slots keep their indices.
        var index = inventorySlots.IndexOf(widget);
        if (save == null || index < 0 || index >= save.playersData.inventory.Length) return;
        save.playersData.inventory[index] = "";
        SavedData.Save();
    }
}
