using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>
/// One inventory slot: it names a boost type, the count is the save's. Filled only while the player owns at
/// least one of its type; a tap on a filled slot empties it.
/// </summary>
public sealed class MenuInventorySlot : Component
{
    public Image? icon;
    public bool isSet;

    private Button? button;
    private Sprite? defaultSprite;
    private BoostData? boostData;

    public BoostData? data => boostData;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        defaultSprite = icon?.sprite;
        if (button != null)
        {
            button.onClick.AddListener(RemoveFromInventory);
            button.interactable = isSet;
        }
    }

    public void SetData(string? boostType)
    {
        var quantity = SavedData.current?.playersData.GetBoostQuantity(boostType) ?? 0;
        if (quantity == 0) return;
        if (!Utils.TryToEnum<Boosts>(boostType, out var type) || GameManager.instance == null ||
            !GameManager.instance.boostsData.boostsFastAccess.TryGetValue(type, out var data))
        {
            Log.Warning($"Inventory slot names boost \"{boostType}\", which the content does not have; the slot stays free");
            return;
        }
        boostData = data;
        if (icon != null) icon.sprite = data.icon;
        isSet = true;
        if (button != null) button.interactable = true;
    }

    public void RemoveFromInventory()
    {
        // A free slot has nothing to give back (the keyboard can still press it).
        if (!isSet) return;
        if (icon != null) icon.sprite = defaultSprite;
        isSet = false;
        boostData = null;
        if (button != null) button.interactable = false;
        BoostsInventoryScreen.instance?.RemoveFromInventory(this);
    }
}
