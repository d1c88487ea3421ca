using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Presentation;

namespace Kerbline.Vehicle;

/// <summary>
/// One boost slot of the race HUD. It opens at the start of a race when its boost is in stock, fires once, and
/// stays closed for the rest of the race. Closing a slot whose boost ran out clears its saved entry.
/// </summary>
public sealed class InventorySlot : Component
{
    public Image? boostIcon;
    /// <summary>The slot's button; wired to <see cref="InvokeBoost"/> when the slot is created.</summary>
    public Button? button;

    private SizeTween? sizeTween;
    private CanvasGroup? canvasGroup;
    private float defaultPlaybackTime;
    private int slotIndex;
    private Action _invoke = null!;

    public bool opened { get; private set; }

    /// <summary>The boost's enumerator name; empty for an empty slot.</summary>
    public string boostType { get; private set; } = "";

    public int index => slotIndex;

    public bool IsAvailable => SavedData.current?.playersData.GetBoostQuantity(boostType) > 0;

    protected override void Awake()
    {
        sizeTween = GetComponentInChildren<SizeTween>(true);
        canvasGroup = GetComponent<CanvasGroup>();
        defaultPlaybackTime = sizeTween?.playbackTime ?? 0f;
        _invoke = InvokeBoost;
        button ??= GetComponentInChildren<Button>(true);
        button?.onClick.AddListener(_invoke);
        SetInput(false);
    }

    public void AssignBoost(string boostType, int slotIndex)
    {
        this.boostType = boostType ?? "";
        this.slotIndex = slotIndex;
        if (!IsAvailable)
        {
            Hide(0f);
            return;
        }
        Show();
        if (boostIcon == null) return;
        boostIcon.color = Color.white;
        var boosts = GameManager.instance?.boostsData.boostsFastAccess;
        if (boosts != null && Utils.TryToEnum<Boosts>(this.boostType, out var type) && boosts.TryGetValue(type, out var data))
            boostIcon.sprite = data.icon;
    }

    public void Show()
    {
        if (opened) return;
        opened = true;
        SetInput(true);
        if (sizeTween == null) return;
        sizeTween.playbackTime = defaultPlaybackTime;
        sizeTween.PlayForward(true);
    }

    /// <summary>Closes the slot at <paramref name="speed"/> seconds (below 0: the tween's own length).</summary>
    public void Hide(float speed)
    {
        if (!opened) return;
        opened = false;
        SetInput(false);
        if (sizeTween != null)
        {
            sizeTween.playbackTime = speed >= 0f ? speed : defaultPlaybackTime;
            sizeTween.PlayBackward(true);
        }
        if (IsAvailable) return;
        var save = SavedData.current;
        var inventory = save?.playersData.inventory;
        if (inventory == null || (uint)slotIndex >= (uint)inventory.Length) return;
        inventory[slotIndex] = "";
        SavedData.Save();
    }

    /// <summary>The slot's button: spends one unit and fires it; the slot closes even if more remain.</summary>
    public void InvokeBoost()
    {
        // Each slot fires once per race; a closed slot ignores keys and calls as well as taps.
        var player = SavedData.current?.playersData;
        if (!opened || player == null || !player.boostsSavedDataFastAccess.TryGetValue(boostType, out var owned) || owned.quantity <= 0) return;
        owned.quantity--;
        SavedData.Save();
        Hide(defaultPlaybackTime);
        InventoryWidget.instance?.InvokeBoost(this);
    }

    private void SetInput(bool on)
    {
        if (canvasGroup == null) return;
        canvasGroup.interactable = on;
        canvasGroup.blocksRaycasts = on;
    }
}
