using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>A boost of the inventory screen: its icon and count; a tap puts it into the first free slot.</summary>
public sealed class BoostShopWidgetTiny : Component
{
    /// <summary>The engine's standard grey, for boosts the player has none of.</summary>
    public static readonly Color noneTint = new(0.5f, 0.5f, 0.5f, 1f);

    public Image? icon;
    public PriceTag? quantityLabel;

    private BoostData? boostData;

    public BoostData? data => boostData;

    public void SetData(BoostData boostData)
    {
        this.boostData = boostData;
        if (icon != null) icon.sprite = boostData.icon;
    }

    public void UpdateQuantity()
    {
        if (boostData == null) return;
        var quantity = SavedData.current?.playersData.GetBoostQuantity(boostData.boostType.ToString()) ?? 0;
        if (quantityLabel != null)
        {
            quantityLabel.SetValue(quantity);
            quantityLabel.SetState(quantity != 0);
        }
        if (icon != null) icon.color = quantity != 0 ? Color.white : noneTint;
        // None owned: nothing to put in a slot, and the tile says so by refusing the tap.
        var button = GetComponent<Button>();
        if (button != null) button.interactable = quantity != 0;
    }

    public void AddToInventory()
    {
        if (boostData != null) BoostsInventoryScreen.instance?.AddBoostToInventory(boostData);
    }
}
