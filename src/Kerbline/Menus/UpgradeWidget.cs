using System.Globalization;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>The price and upgrade button of one property of the vehicle on display.</summary>
public sealed class UpgradeWidget : BasePropertyWidget
{
    public const string fullLabel = "FULL";

    public VehicleProperties propertyType;
    public ButtonExtended? upgradeButton;
    public PriceTag? priceTag;

    private VehicleProperty? vehicleProperty;
    private int propertyTier;
    private readonly CoinWatch coinWatch = new();

    protected override void Awake() => VehiclesSavedData.onPropertyUpgraded += OnPropertyUpgraded;

    // The price of the next tier may come into or go out of reach while the page is open (an upgrade paid).
    protected override void Start() => coinWatch.Watch(_ => ShowButtonState());

    protected override void OnDestroy()
    {
        VehiclesSavedData.onPropertyUpgraded -= OnPropertyUpgraded;
        coinWatch.Stop();
    }

    /// <summary>Whether the property is at its last tier (or has none to climb).</summary>
    public bool isFull => vehicleProperty == null || propertyTier + 1 >= vehicleProperty.tiers.Length;

    // A full property is done: its button no longer takes taps. Otherwise it dims while the price is out of reach.
    private void ShowButtonState()
    {
        if (upgradeButton == null) return;
        var full = isFull;
        upgradeButton.interactable = !full;
        upgradeButton.SetLooksAvailable(!full && CoinWatch.coins >= vehicleProperty!.tiers[propertyTier + 1].upgradePrice);
    }

    /// <summary>
    /// The saved tier of a property, kept inside the property's tiers: a save edited by hand or written for
    /// other content must not index past them.
    /// </summary>
    internal static int SavedTier(VehicleData vehicle, VehicleProperty property)
    {
        var tier = SavedData.current?.vehiclesData.GetTier(vehicle.vehicleID, property.propertyType) ?? 0;
        return Math.Clamp(tier, 0, Math.Max(0, property.tiers.Length - 1));
    }

    public override void UpdateValue(VehicleData vehicleData)
    {
        if (!vehicleData.vehiclePropertiesFastAccess.TryGetValue(propertyType, out var property) || property.tiers.Length == 0)
        {
            Log.Warning($"Vehicle {vehicleData.vehicleID} has no {propertyType} tiers; it cannot be upgraded");
            vehicleProperty = null;
            propertyTier = 0;
            if (priceTag != null) priceTag.SetState(false);
            upgradeButton?.SetButtonText(fullLabel);
            ShowButtonState();
            return;
        }
        vehicleProperty = property;
        propertyTier = SavedTier(vehicleData, property);
        if (priceTag == null) return;
        ShowButtonState();
        if (propertyTier + 1 < property.tiers.Length)
        {
            priceTag.SetValue(property.tiers[propertyTier + 1].upgradePrice);
            priceTag.SetState(true);
            upgradeButton?.SetButtonText(Localization.GetEquivalent("UPGRADE").Trim());
        }
        else
        {
            priceTag.SetValue(0);
            priceTag.SetState(false);
            upgradeButton?.SetButtonText(fullLabel);
        }
    }

    public void TryUpgrade()
    {
        var property = vehicleProperty;
        if (property == null) return;
        if (propertyTier + 1 >= property.tiers.Length)
        {
            GamesToastsController.ShowToast(Localization.GetEquivalent("PROPERTY IS ALREADY\nMAXED"), IconStyle.FAIL);
            return;
        }
        var next = property.tiers[propertyTier + 1];
        var coins = SavedData.current?.playersData.Coins ?? 0;
        if (coins < next.upgradePrice)
        {
            GamesToastsController.ShowToast(Localization.GetEquivalent("NOT EHOUGH COINS"), IconStyle.FAIL);
            return;
        }
        var controller = MenuController.instance;
        if (controller == null) return;
        controller.Prompt(PromptText(property, propertyTier), () =>
        {
            // Coins are only taken once the tier was raised, so a failed upgrade costs nothing.
            var screen = UpgradeScreen.instance;
            if (screen != null && screen.UpgradeProperty(property)) GameManager.AddCoins(-next.upgradePrice);
            else Log.Warning($"Upgrade of {property.propertyType} could not be applied; nothing was charged");
            MenuController.instance?.CloseCurrentScreen(true);
        }, null);
    }

    /// <summary>"REALLY UPGRADE?" and, on the next line, the property with its value now and after.</summary>
    internal static string PromptText(VehicleProperty property, int tier) =>
        Localization.GetEquivalent("REALLY UPGRADE?\n") + property.propertyType + " " +
        Number(property.tiers[tier].value) + " -> " + Number(property.tiers[tier + 1].value);

    /// <summary>At most 7 significant digits, no trailing zeros, a dot on every device.</summary>
    internal static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public void OnPropertyUpgraded(VehiclePropertiesSavedData savedData)
    {
        var vehicle = FindVehicle(savedData.vehicleID);
        if (vehicle != null) UpdateValue(vehicle);
    }
}
