using System.Text.Json.Serialization;
using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>Vehicle-level progress: owned and selected vehicles, their tiers and their paints.</summary>
public sealed class VehiclesSavedData
{
    public static event Action<VehiclePropertiesSavedData>? onPropertyUpgraded;
    public static event Action<VehicleSelectedColorSavedData>? onColorUpdated;

    public string? selectedVehicle;
    public string[] unlockedVehicles = [];
    public VehiclePropertiesSavedData[] properties = [];
    public VehicleSelectedColorSavedData[] savedColors = [];

    [JsonIgnore] public Dictionary<string, Dictionary<VehicleProperties, VehiclePropertiesSavedData>> savedPropertiesFastAccesss = new();
    [JsonIgnore] public Dictionary<string, VehicleSelectedColorSavedData> savedColorsFastAccess = new();

    /// <summary>For the serializer.</summary>
    public VehiclesSavedData() { }

    /// <summary>The vehicle part of a new save: what the content gives away, every property at its first tier.</summary>
    public VehiclesSavedData(VehiclesDataHolder data)
    {
        var unlocked = new List<string>();
        var props = new List<VehiclePropertiesSavedData>();
        var colors = new List<VehicleSelectedColorSavedData>();
        foreach (var v in data.vehiclesData) AddRecordsFor(v, unlocked, props, colors);
        unlockedVehicles = unlocked.ToArray();
        properties = props.ToArray();
        savedColors = colors.ToArray();
    }

    /// <summary>Appends the starting records of one vehicle (also used for vehicles new to an old save).</summary>
    internal void AddRecordsFor(VehicleData v, List<string> unlocked, List<VehiclePropertiesSavedData> props, List<VehicleSelectedColorSavedData> colors)
    {
        if (v.unlocked)
        {
            unlocked.Add(v.vehicleID);
            if (string.IsNullOrEmpty(selectedVehicle)) selectedVehicle = v.vehicleID;
        }
        Log.Info($"New save records for vehicle {v.vehicleID}");
        foreach (var p in v.vehicleProperties)
            props.Add(new VehiclePropertiesSavedData { vehicleID = v.vehicleID, propertyID = p.propertyType.ToString(), propertyTier = p.unlockedTier });
        var color = v.GetDefaultColor() ?? (v.vehicleColors.Length > 0 ? v.vehicleColors[0] : null);
        colors.Add(new VehicleSelectedColorSavedData { vehicleID = v.vehicleID, colorID = (color?.colorType ?? VehicleColors.WHITE).ToString() });
    }

    public void Init()
    {
        savedPropertiesFastAccesss = new Dictionary<string, Dictionary<VehicleProperties, VehiclePropertiesSavedData>>();
        foreach (var p in properties)
        {
            if (!savedPropertiesFastAccesss.TryGetValue(p.vehicleID, out var inner))
            {
                inner = new Dictionary<VehicleProperties, VehiclePropertiesSavedData>(3);
                savedPropertiesFastAccesss.Add(p.vehicleID, inner);
            }
            // A name this game no longer knows stays in the file but is not reachable.
            if (!Utils.TryToEnum<VehicleProperties>(p.propertyID, out var type))
            {
                Log.Warning($"Save file: vehicle {p.vehicleID} has an unknown property \"{p.propertyID}\"; it is kept but ignored");
                continue;
            }
            inner.TryAdd(type, p);
        }
        savedColorsFastAccess = new Dictionary<string, VehicleSelectedColorSavedData>();
        foreach (var c in savedColors) savedColorsFastAccess.TryAdd(c.vehicleID, c);
    }

    /// <summary>Marks the vehicle as owned. Does not save: the garage pays through GameManager.AddCoins, which saves.</summary>
    public void UnlockVehicle(VehicleData vehicle)
    {
        if (IsVehicleUnlocked(vehicle.vehicleID)) return;
        unlockedVehicles = Utils.AddElement(unlockedVehicles, vehicle.vehicleID);
    }

    public void SelectVehicle(VehicleData vehicle)
    {
        selectedVehicle = vehicle.vehicleID;
        SavedData.Save();
    }

    public bool IsVehicleUnlocked(string vehicleID) => Array.IndexOf(unlockedVehicles, vehicleID) >= 0;

    /// <summary>Raises the tier by one and saves; false (and nothing changes) at the top tier or without a record.</summary>
    public bool UpgradeTier(VehicleData vehicle, VehicleProperty property)
    {
        if (!savedPropertiesFastAccesss.TryGetValue(vehicle.vehicleID, out var inner) || !inner.TryGetValue(property.propertyType, out var entry))
            return false;
        if (entry.propertyTier >= property.tiers.Length - 1) return false;
        entry.propertyTier++;
        onPropertyUpgraded?.Invoke(entry);
        SavedData.Save();
        return true;
    }

    /// <summary>Repaints and saves; false (and nothing changes) when the vehicle does not offer the colour.</summary>
    public bool ChangeColor(VehicleData vehicle, VehicleColors color)
    {
        if (!vehicle.HaveColor(color)) return false;
        if (!savedColorsFastAccess.TryGetValue(vehicle.vehicleID, out var entry))
        {
            entry = new VehicleSelectedColorSavedData { vehicleID = vehicle.vehicleID };
            savedColors = Utils.AddElement(savedColors, entry);
            savedColorsFastAccess.Add(vehicle.vehicleID, entry);
        }
        entry.colorID = color.ToString();
        onColorUpdated?.Invoke(entry);
        SavedData.Save();
        return true;
    }

    /// <summary>The saved tier of a property, 0 when the save has none.</summary>
    public int GetTier(string vehicleID, VehicleProperties property) =>
        savedPropertiesFastAccesss.TryGetValue(vehicleID, out var inner) && inner.TryGetValue(property, out var e) ? e.propertyTier : 0;

    /// <summary>The saved paint of a vehicle, or null when the save has none or names no colour.</summary>
    public VehicleColors? GetColor(string vehicleID) =>
        savedColorsFastAccess.TryGetValue(vehicleID, out var e) && Utils.TryToEnum<VehicleColors>(e.colorID, out var c) ? c : null;

    internal static void ResetEvents()
    {
        onPropertyUpgraded = null;
        onColorUpdated = null;
    }
}
