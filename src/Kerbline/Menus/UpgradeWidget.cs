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
            upgradeButton?.SetButtonText(Localization.Shown(fullLabel));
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
            upgradeButton?.SetButtonText(Localization.Shown("UPGRADE").Trim());
        }
        else
        {
            priceTag.SetValue(0);
            priceTag.SetState(false);
            upgradeButton?.SetButtonText(Localization.Shown(fullLabel));
        }
    }

    public void TryUpgrade()
    {
        var property = vehicleProperty;
        if (property == null) return;
        if (propertyTier + 1 >= property.tiers.Length)
        {
            GamesToastsController.ShowToast(Localization.Shown("PROPERTY IS ALREADY\nMAXED"), IconStyle.FAIL);
            return;
        }
        var next = property.tiers[propertyTier + 1];
        var coins = SavedData.current?.playersData.Coins ?? 0;
        if (coins < next.upgradePrice)
        {
            GamesToastsController.ShowToast(Localization.Shown("NOT EHOUGH COINS"), IconStyle.FAIL);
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

    /// <summary>
    /// "REALLY UPGRADE?" and, on the next line, the property in the player's words with what the tier adds, as
    /// the player feels it: "SPEED +13%".
    /// </summary>
    internal static string PromptText(VehicleProperty property, int tier) =>
        Localization.Shown("REALLY UPGRADE?\n") + Localization.Shown(PropertyWord(property.propertyType)) + " " +
        string.Format(CultureInfo.InvariantCulture, Localization.Shown("+{0}%"),
            GainPercent(property.propertyType, property.tiers[tier].value, property.tiers[tier + 1].value));

    /// <summary>The word the garage shows for a property.</summary>
    public static string PropertyWord(VehicleProperties property) => property switch
    {
        VehicleProperties.SPEED => "SPEED",
        VehicleProperties.FUEL => "FUEL",
        _ => "STEERING",
    };

    /// <summary>
    /// How much better the next tier is, in whole percent: speed and steering scale with their value; a fuel tier
    /// is the share of fuel saved, so what grows is how far a tank goes.
    /// </summary>
    internal static int GainPercent(VehicleProperties property, float now, float next)
    {
        var ratio = property == VehicleProperties.FUEL && 1f - next > 1e-4f ? (1f - now) / (1f - next)
            : Math.Abs(now) > 1e-6f ? next / now : 1f;
        var percent = (int)Math.Round((ratio - 1f) * 100f, MidpointRounding.AwayFromZero);
        // A real gain never reads as nothing.
        return next > now ? Math.Max(1, percent) : percent;
    }

    public void OnPropertyUpgraded(VehiclePropertiesSavedData savedData)
    {
        var vehicle = FindVehicle(savedData.vehicleID);
        if (vehicle != null) UpdateValue(vehicle);
    }
}
