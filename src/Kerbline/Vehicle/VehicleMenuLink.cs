namespace Kerbline.Vehicle;

/// <summary>Where showroom models find the menu scene; the menu scene's manager sets it while it lives.</summary>
public static class VehicleMenuLink
{
    public static IVehicleShowroom? showroom { get; set; }

    public static void Clear() => showroom = null;
}
