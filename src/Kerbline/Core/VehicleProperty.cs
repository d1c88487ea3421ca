namespace Kerbline.Core;

/// <summary>One upgradable property of one vehicle, tier 0 first.</summary>
public sealed class VehicleProperty
{
    public VehicleProperties propertyType = VehicleProperties.SPEED;
    public int unlockedTier;
    public float maxSliderValue = 10f;
    public UpgradeTier[] tiers = [];
}
