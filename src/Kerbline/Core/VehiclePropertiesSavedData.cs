namespace Kerbline.Core;

/// <summary>The current tier of one property of one vehicle; the property is stored by its enumerator name.</summary>
public sealed class VehiclePropertiesSavedData
{
    public string vehicleID = "";
    public string propertyID = "";
    public int propertyTier;
}
