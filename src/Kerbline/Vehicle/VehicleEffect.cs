using Kerbline.Core;

namespace Kerbline.Vehicle;

/// <summary>One boost running on a car; the car counts it down in its physics step.</summary>
public sealed class VehicleEffect
{
    public Boosts boosType;
    public float durationLeft;
    public float boostPower;

    public VehicleEffect(Boosts boosType, float durationLeft, float boostPower)
    {
        this.boosType = boosType;
        this.durationLeft = durationLeft;
        this.boostPower = boostPower;
    }
}
