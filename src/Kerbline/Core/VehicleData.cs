using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>One vehicle of the showroom.</summary>
public sealed class VehicleData
{
    public string vehicleID = "";
    public string vehicleName = "";
    public int price;
    /// <summary>Name of the template spawned for a race; also its spawn key online.</summary>
    public string vehiclePrefabName = "";
    public bool unlocked;
    public int defaultColor;
    public float accelerationSpeed = 0.3f;
    public float maxSteeringValue = 15f;
    /// <summary>Which body the car pictures are painted with (hatchback, pickup, …).</summary>
    public string bodyStyle = "";
    public VehicleProperty[] vehicleProperties = [];
    public VehicleColor[] vehicleColors = [];
    public Dictionary<VehicleColors, VehicleColor> vehicleColorsFastAccess = new();
    public Dictionary<VehicleProperties, VehicleProperty> vehiclePropertiesFastAccess = new();

    private Template? _prefab;

    /// <summary>The race template, looked up by name when first needed so scenes may register it late.</summary>
    public Template? vehiclePrefab
    {
        get => _prefab ??= string.IsNullOrEmpty(vehiclePrefabName) ? null : Template.Find(vehiclePrefabName);
        set => _prefab = value;
    }

    public void Init()
    {
        vehicleColorsFastAccess = new Dictionary<VehicleColors, VehicleColor>(vehicleColors.Length);
        foreach (var c in vehicleColors) vehicleColorsFastAccess.TryAdd(c.colorType, c);
        vehiclePropertiesFastAccess = new Dictionary<VehicleProperties, VehicleProperty>(vehicleProperties.Length);
        foreach (var p in vehicleProperties) vehiclePropertiesFastAccess.TryAdd(p.propertyType, p);
    }

    public VehicleColor? GetDefaultColor() =>
        defaultColor >= 0 && defaultColor < vehicleColors.Length ? vehicleColors[defaultColor] : null;

    public bool HaveColor(VehicleColors color)
    {
        foreach (var c in vehicleColors)
        {
            if (c.colorType == color) return true;
        }
        return false;
    }

    public override string ToString() => vehicleID;
}
