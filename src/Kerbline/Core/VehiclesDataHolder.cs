namespace Kerbline.Core;

/// <summary>Every vehicle of the showroom and the driving constants they share.</summary>
public sealed class VehiclesDataHolder
{
    public float baseVehiclesSpeed = 20f;
    public float maxBoostAddedSpeed = 0.5f;
    public float wheelsSteeringEffectPower = 0.8f;
    public float baseFuelEconomyScale = 10f;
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
