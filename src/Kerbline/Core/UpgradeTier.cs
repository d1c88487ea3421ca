namespace Kerbline.Core;

/// <summary>A property's value at one tier and the coins to reach it from the tier below.</summary>
public sealed class UpgradeTier
{
    public float value;
    public int upgradePrice;
}
