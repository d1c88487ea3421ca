using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>A bar showing one property's value at the vehicle's saved tier, against the property's scale.</summary>
public sealed class PropertySliderWidget : BasePropertyWidget
{
    public VehicleProperties propertyType;
    public Slider? slider;
    /// <summary>
    /// Shows how far the property is upgraded (full at its last tier) rather than its value against the
    /// property's scale, for pages where the player climbs the tiers.
    /// </summary>
    public bool showTierProgress;

    protected override void Awake() => VehiclesSavedData.onPropertyUpgraded += OnPropertyUpgraded;

    protected override void OnDestroy() => VehiclesSavedData.onPropertyUpgraded -= OnPropertyUpgraded;

    public override void UpdateValue(VehicleData vehicleData)
    {
        if (slider == null) return;
        if (!vehicleData.vehiclePropertiesFastAccess.TryGetValue(propertyType, out var property) || property.tiers.Length == 0)
        {
            Log.Warning($"Vehicle {vehicleData.vehicleID} has no {propertyType} tiers; its bar shows empty");
            slider.maxValue = 1f;
            slider.value = 0f;
            return;
        }
        var tier = UpgradeWidget.SavedTier(vehicleData, property);
        if (showTierProgress)
        {
            slider.maxValue = property.tiers.Length;
            slider.value = tier + 1;
            return;
        }
        slider.maxValue = property.maxSliderValue;
        slider.value = property.tiers[tier].value;
    }

    public void OnPropertyUpgraded(VehiclePropertiesSavedData savedData)
    {
        var vehicle = FindVehicle(savedData.vehicleID);
        if (vehicle != null) UpdateValue(vehicle);
    }
}
