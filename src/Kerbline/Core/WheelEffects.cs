namespace Kerbline.Core;

/// <summary>Timed effects on wheels.</summary>
public enum WheelEffects
{
    VEHICLE_BOOST = 0,
    WHEEL_DAMAGE = 1,
    WHEEL_OIL = 2,
}
