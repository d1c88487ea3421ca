namespace Kerbline.Vehicle;

/// <summary>
/// Where a run's showroom models find the menu scene: the run's services hold one, the menu's builder hands it to
/// the menu scene's manager, which points it at itself while it lives, and to the showroom rigs.
/// </summary>
public sealed class VehicleMenuLink
{
    public IVehicleShowroom? showroom { get; set; }
}
