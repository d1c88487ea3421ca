namespace Kerbline.Core;

/// <summary>Upgradable properties of a vehicle. Saved by name; LENGTH only counts them.</summary>
public enum VehicleProperties
{
    SPEED = 0,
    FUEL = 1,
    STEERING_SPEED = 2,
    LENGTH = 3,
}
