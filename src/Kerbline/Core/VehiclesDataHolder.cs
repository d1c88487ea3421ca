namespace Kerbline.Core;

/// <summary>Every vehicle of the showroom and the driving constants they share.</summary>
public sealed class VehiclesDataHolder
{
    public float baseVehiclesSpeed = 20f;
    public float maxBoostAddedSpeed = 0.5f;
    public float wheelsSteeringEffectPower = 0.8f;
    public float baseFuelEconomyScale = 10f;
    /// <summary>
    /// The throttle state a running car with fuel never falls below while its throttle is held, and the one a
    /// respawned car starts from: scrapes and knocks slow it, never stall it. 0: none.
    /// </summary>
    public float throttleFloor;
    /// <summary>Seconds after a respawn in which the car cannot crash, drawn see-through. 0: none.</summary>
    public float respawnGrace;
    /// <summary>
    /// Sideways speed every glance off a kerb, a wall or a parked car leaves with, units per second, on top of
    /// the surface's own bounce; for a short while after it the car does not press back in. 0: no glancing.
    /// </summary>
    public float glanceKick;
    public VehicleData[] vehiclesData = [];
    public Dictionary<string, VehicleData> vehiclesDataFastAccess = new();

    public float boostAddedSpeed => maxBoostAddedSpeed * baseVehiclesSpeed;

    /// <summary>Indexes by ID; the first record with an ID wins, later duplicates stay in the array only.</summary>
    public void Init()
    {
        vehiclesDataFastAccess = new Dictionary<string, VehicleData>(vehiclesData.Length);
        foreach (var v in vehiclesData)
        {
            v.Init();
            vehiclesDataFastAccess.TryAdd(v.vehicleID, v);
        }
    }

    public int GetVehicleIndex(VehicleData data)
    {
        for (var i = 0; i < vehiclesData.Length; i++)
        {
            if (ReferenceEquals(vehiclesData[i], data)) return i;
        }
        return -1;
    }

    /// <exception cref="KeyNotFoundException">The content has no vehicle with this ID.</exception>
    public int GetVehicleIndex(string vehicleID) => GetVehicleIndex(vehiclesDataFastAccess[vehicleID]);
}
