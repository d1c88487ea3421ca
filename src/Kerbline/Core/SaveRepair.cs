using Kerbline.Engine;
using Kerbline.Race;

namespace Kerbline.Core;

/// <summary>
/// Brings a loaded save in line with the content it is played with: the content may have gained vehicles
/// and properties since the save was made, or a hand-edited file may hold values out of range. Nothing the
/// player owned is dropped; records of vehicles the content no longer has stay untouched.
/// </summary>
internal static class SaveRepair
{
    public static void Reconcile(SavedData save, VehiclesDataHolder content)
    {
        save.playersData ??= new PlayerSavedData();
        save.vehiclesData ??= new VehiclesSavedData();
        save.runHistory ??= new RunHistorySavedData();
        save.runHistory.Repair();
        RepairPlayer(save.playersData);
        RepairVehicles(save.vehiclesData, content);
    }

    private static void RepairPlayer(PlayerSavedData p)
    {
        p.boostsData = Array.FindAll(p.boostsData ?? [], b => b != null && !string.IsNullOrEmpty(b.boostType));
        foreach (var b in p.boostsData)
        {
            if (b.quantity >= 0) continue;
            Log.Warning($"Save file: boost {b.boostType} had quantity {b.quantity}; using 0");
            b.quantity = 0;
        }
        var inv = p.inventory ?? [];
        if (inv.Length < PlayerSavedData.MAX_INVENTORY_SIZE) Array.Resize(ref inv, PlayerSavedData.MAX_INVENTORY_SIZE);
        for (var i = 0; i < inv.Length; i++)
        {
            if (string.IsNullOrEmpty(inv[i]) || Utils.TryToEnum<Boosts>(inv[i], out _)) continue;
            Log.Warning($"Save file: inventory slot {i} held an unknown boost \"{inv[i]}\"; the slot is emptied");
            inv[i] = null;
        }
        p.inventory = inv;
        if (p.coins < 0)
        {
            Log.Warning($"Save file: {p.coins} coins; using 0");
            p.coins = 0;
        }
    }

    private static void RepairVehicles(VehiclesSavedData v, VehiclesDataHolder content)
    {
        v.unlockedVehicles = Array.FindAll(v.unlockedVehicles ?? [], id => !string.IsNullOrEmpty(id));
        v.properties = Array.FindAll(v.properties ?? [], p => p != null && p.vehicleID != null);
        v.savedColors = Array.FindAll(v.savedColors ?? [], c => c != null && c.vehicleID != null);

        var props = new List<VehiclePropertiesSavedData>(v.properties);
        var colors = new List<VehicleSelectedColorSavedData>(v.savedColors);
        var unlocked = new List<string>(v.unlockedVehicles);
        var known = new HashSet<string>();
        foreach (var vehicle in content.vehiclesData)
        {
            if (!known.Add(vehicle.vehicleID)) continue;
            var hasProps = props.Exists(p => p.vehicleID == vehicle.vehicleID);
            var hasColor = colors.Exists(c => c.vehicleID == vehicle.vehicleID);
            if (!hasProps && !hasColor)
            {
                // A vehicle the save has never seen: start it exactly as a new save would, a free one included.
                var selected = v.selectedVehicle;
                v.AddRecordsFor(vehicle, unlocked, props, colors);
                v.selectedVehicle = selected;
                Log.Info($"Save file: added vehicle {vehicle.vehicleID} from newer content");
                continue;
            }
            foreach (var property in vehicle.vehicleProperties)
            {
                var entry = props.Find(p => p.vehicleID == vehicle.vehicleID && Utils.TryToEnum<VehicleProperties>(p.propertyID, out var t) && t == property.propertyType);
                if (entry == null)
                {
                    props.Add(new VehiclePropertiesSavedData { vehicleID = vehicle.vehicleID, propertyID = property.propertyType.ToString(), propertyTier = property.unlockedTier });
                    Log.Info($"Save file: added {property.propertyType} of vehicle {vehicle.vehicleID} from newer content");
                    continue;
                }
                var top = Math.Max(0, property.tiers.Length - 1);
                if (entry.propertyTier < 0 || entry.propertyTier > top)
                {
                    var clamped = Math.Clamp(entry.propertyTier, 0, top);
                    Log.Warning($"Save file: {property.propertyType} of vehicle {vehicle.vehicleID} was at tier {entry.propertyTier}; using {clamped}");
                    entry.propertyTier = clamped;
                }
            }
            var color = colors.Find(c => c.vehicleID == vehicle.vehicleID);
            var fallback = (vehicle.GetDefaultColor() ?? (vehicle.vehicleColors.Length > 0 ? vehicle.vehicleColors[0] : null))?.colorType ?? VehicleColors.WHITE;
            if (color == null)
            {
                colors.Add(new VehicleSelectedColorSavedData { vehicleID = vehicle.vehicleID, colorID = fallback.ToString() });
            }
            else if (!Utils.TryToEnum<VehicleColors>(color.colorID, out var c) || !vehicle.HaveColor(c))
            {
                Log.Warning($"Save file: vehicle {vehicle.vehicleID} wore \"{color.colorID}\", which it does not offer; using {fallback}");
                color.colorID = fallback.ToString();
            }
        }
        v.properties = props.ToArray();
        v.savedColors = colors.ToArray();
        v.unlockedVehicles = unlocked.ToArray();
        RepairSelection(v, content, known);
    }

    private static void RepairSelection(VehiclesSavedData v, VehiclesDataHolder content, HashSet<string> known)
    {
        if (v.selectedVehicle != null && known.Contains(v.selectedVehicle) && v.IsVehicleUnlocked(v.selectedVehicle)) return;
        string? pick = null;
        foreach (var id in v.unlockedVehicles)
        {
            if (!known.Contains(id)) continue;
            pick = id;
            break;
        }
        if (pick == null)
        {
            // Nothing owned is in the content any more: hand out the content's free car so there is something to drive.
            var free = Array.Find(content.vehiclesData, d => d.unlocked) ?? (content.vehiclesData.Length > 0 ? content.vehiclesData[0] : null);
            if (free == null) return;
            pick = free.vehicleID;
            if (!v.IsVehicleUnlocked(pick)) v.unlockedVehicles = Utils.AddElement(v.unlockedVehicles, pick);
        }
        Log.Warning($"Save file: selected vehicle \"{v.selectedVehicle}\" is not available; selecting {pick}");
        v.selectedVehicle = pick;
    }
}
