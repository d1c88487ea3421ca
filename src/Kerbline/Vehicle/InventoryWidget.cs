using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Vehicle;

/// <summary>
/// The race HUD's row of boost slots, one per saved inventory slot. Each slot fires once per race; the race
/// controller listens to <see cref="onBoostClicked"/> and hands each boost to the player's car.
/// </summary>
public sealed class InventoryWidget : Component
{
    public static InventoryWidget? instance { get; private set; }

    /// <summary>Raised with each boost the player fires from the bar.</summary>
    public static event Action<Boosts>? onBoostClicked;

    public Template<InventorySlot>? slotPrefab;
    public Transform? slotsParent;

    private List<InventorySlot> slots = new();

    public IReadOnlyList<InventorySlot> Slots => slots;

    protected override void Start()
    {
        instance = this;
        slots = new List<InventorySlot>(PlayerSavedData.MAX_INVENTORY_SIZE);
        var inventory = SavedData.current?.playersData.inventory;
        if (inventory == null || slotPrefab == null)
        {
            if (slotPrefab == null) Log.Warning("InventoryWidget: no slot template; the bar stays empty");
            return;
        }
        for (var i = 0; i < inventory.Length; i++)
        {
            var slot = slotPrefab.Instantiate(slotsParent ?? transform);
            slot.transform.localScale = System.Numerics.Vector3.One;
            slot.AssignBoost(inventory[i] ?? "", i);
            slots.Add(slot);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Fires the slot's boost and closes every other slot whose boost has just run out.</summary>
    public void InvokeBoost(InventorySlot boost)
    {
        if (Utils.TryToEnum<Boosts>(boost.boostType, out var type)) onBoostClicked?.Invoke(type);
        else Log.Warning($"InventoryWidget: slot boost \"{boost.boostType}\" is unknown; nothing fired");
        for (var i = 0; i < slots.Count; i++)
        {
            var other = slots[i];
            if (other != boost && !other.IsAvailable) other.Hide(-1f);
        }
    }

    /// <summary>Fires the slot at <paramref name="index"/> as its button would; a closed or missing slot does nothing.</summary>
    public void InvokeSlot(int index)
    {
        if ((uint)index < (uint)slots.Count && slots[index].opened) slots[index].InvokeBoost();
    }

    // The boost keys and buttons (1, 2 and 3 unless the player chose others) stand for tapping the slots.
    protected override void Update()
    {
        if (Controls.Down(GameAction.BOOST_1)) InvokeSlot(0);
        if (Controls.Down(GameAction.BOOST_2)) InvokeSlot(1);
        if (Controls.Down(GameAction.BOOST_3)) InvokeSlot(2);
    }

    /// <summary>Forgets every listener, as a new process starts without any.</summary>
    internal static void ResetForNewProcess()
    {
        onBoostClicked = null;
        instance = null;
    }
}
