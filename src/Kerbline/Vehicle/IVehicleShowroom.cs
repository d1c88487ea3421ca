using Kerbline.Core;

namespace Kerbline.Vehicle;

/// <summary>What a showroom model asks of the menus: which vehicle they are looking at, now and whenever it changes.</summary>
public interface IVehicleShowroom
{
    event Action<VehicleData>? onViewedVehicleUpdate;

    /// <summary>A paint tried on a vehicle in the menus, not bought: models show it without it being saved.</summary>
    event Action<VehicleData, VehicleColors>? onPaintPreview;

    /// <summary>The index of the viewed vehicle in the content, or -1.</summary>
    int GetViewedVehicleIndex();
}
