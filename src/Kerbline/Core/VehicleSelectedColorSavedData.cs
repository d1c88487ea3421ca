namespace Kerbline.Core;

/// <summary>The chosen paint of one vehicle, stored by its enumerator name.</summary>
public sealed class VehicleSelectedColorSavedData
{
    public string vehicleID = "";
    public string colorID = "";
}
