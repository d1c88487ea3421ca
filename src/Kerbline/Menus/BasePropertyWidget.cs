using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>A part of the garage pages that shows one aspect of the vehicle on display.</summary>
public abstract class BasePropertyWidget : Component
{
    public abstract void UpdateValue(VehicleData vehicleData);

    /// <summary>The content's vehicle behind a saved record, or null (logged) when the content lacks it.</summary>
    protected static VehicleData? FindVehicle(string vehicleID)
    {
        var manager = GameManager.instance;
        if (manager != null && manager.vehicles.vehiclesDataFastAccess.TryGetValue(vehicleID, out var v)) return v;
        Log.Warning($"Saved data names vehicle \"{vehicleID}\", which the content does not have");
        return null;
    }
}
