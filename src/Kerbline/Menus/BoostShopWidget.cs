using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>One boost of the shop: icon, name, description, price, the number owned and a buy button.</summary>
public sealed class BoostShopWidget : Component
{
    public AudioTypes cantBuySfx = AudioTypes.NEGATIVE;
    public Image? icon;
    public Text? nameField;
    public Text? quantityField;
    public Text? descriptionField;
    public PriceTag? priceTag;
    /// <summary>Dimmed while the price is out of reach; optional.</summary>
    public ButtonExtended? buyButton;

    private BoostData? boostData;
    private int shownQuantity = -1;
    private readonly CoinWatch coinWatch = new();

    protected override void Start() => coinWatch.Watch(ShowAffordable);

    protected override void OnDestroy()
    {
        coinWatch.Stop();
        Localization.onLanguageChanged -= ShowTexts;
    }

    private void ShowAffordable(int coins)
    {
        if (boostData != null) buyButton?.SetLooksAvailable(coins >= boostData.price);
    }

    public BoostData? data => boostData;

    protected override void Awake() => Localization.onLanguageChanged += ShowTexts;

    public void SetData(BoostData boostData)
    {
        this.boostData = boostData;
        if (icon != null) icon.sprite = boostData.icon;
        ShowTexts();
        priceTag?.SetValue(boostData.price);
        shownQuantity = -1;
        ShowAffordable(CoinWatch.coins);
    }

    // The shop shows its names in capitals, in whichever spelling the language's table keys them.
    private void ShowTexts()
    {
        if (boostData == null) return;
        if (nameField != null) nameField.text = Localization.GetEquivalentInCapitals(boostData.name);
        if (descriptionField != null) descriptionField.text = Localization.GetEquivalentInCapitals(boostData.description);
    }

    public void UpdateQuantity()
    {
        if (boostData == null) return;
        ShowAffordable(CoinWatch.coins);
        if (quantityField == null) return;
        var quantity = SavedData.current?.playersData.GetBoostQuantity(boostData.boostType.ToString()) ?? 0;
        if (quantity == shownQuantity) return;
        shownQuantity = quantity;
        quantityField.text = "x" + quantity;
    }

    /// <summary>Sells one at once, without asking; a short purse gets the refusal sound and a toast.</summary>
    public void TryBuy()
    {
        var save = SavedData.current;
        if (boostData == null || save == null) return;
        var player = save.playersData;
        var name = boostData.boostType.ToString();
        if (player.GetBoostQuantity(name) >= PlayerSavedData.maxBoostQuantity)
        {
            // Full up: nothing to sell, so nothing is charged.
            MenuSounds.PlaySelf(cantBuySfx);
            return;
        }
        if (player.Coins < boostData.price)
        {
            MenuSounds.PlaySelf(cantBuySfx);
            GamesToastsController.ShowToast(Localization.Shown("NOT ENOUGH COINS"), IconStyle.FAIL);
            return;
        }
        player.Coins -= boostData.price;
        player.BuyBoost(name);
        SavedData.Save();
        UpdateQuantity();
    }
}
