using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>One boost of the shop. What <see cref="boostPower"/> means depends on the kind.</summary>
public sealed class BoostData
{
    public Boosts boostType;
    public string name = "";
    public string description = "";
    public int price;
    public Sprite? icon;
    public float boostPower;
    public float boostDuration;
}
