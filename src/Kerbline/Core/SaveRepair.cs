using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>
/// Brings a loaded save in line with the content it is played with: the content may have gained vehicles
/// and properties since the save was made, or a hand-edited file may hold values out of range. Nothing the
/// player owned is dropped; records of vehicles the content no longer has stay untouched.
/// </summary>
internal sealed class SaveRepair
{
    /// <summary>Records of vehicles the content does not know, kept for at most this many of them.</summary>
    public const int maxUnknownVehicles = 64;

    // Changes made by this reconciliation; one instance per save read.
    private int _repairs;

    /// <summary>True when a value had to be changed or dropped (vehicles and properties new in the content are not repairs).</summary>
    public static bool Reconcile(SavedData save, VehiclesDataHolder content, string file = "") =>
        new SaveRepair().Run(save, content, file);

    private bool Run(SavedData save, VehiclesDataHolder content, string file)
    {
        save.playersData ??= new PlayerSavedData();
        save.vehiclesData ??= new VehiclesSavedData();
        save.runHistory ??= new RunHistorySavedData();
        save.daily ??= new DailySavedData();
        save.runHistory.Repair();
        RepairPlayer(save.playersData);
        RepairVehicles(save.vehiclesData, content);
        TrimUnknown(save.vehiclesData, content, file);
        return _repairs > 0;
    }

    private void Warn(string message)
    {
        _repairs++;
        Log.Warning(message);
    }

    /// <summary>
    /// Records nobody can use are kept, in case the content gets their vehicle back, but not without end: a save
    /// swollen by them would be rewritten whole on every coin. Duplicates are dropped (the first one is the one
    /// in use), and beyond <see cref="maxUnknownVehicles"/> unknown vehicles the rest go; the file as it was is
    /// kept aside first, so nothing is lost.
    /// </summary>
    private void TrimUnknown(VehiclesSavedData v, VehiclesDataHolder content, string file)
    {
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var d in content.vehiclesData) known.Add(d.vehicleID);
        var unknown = new HashSet<string>(StringComparer.Ordinal);
        bool Keep(string id) => known.Contains(id) || unknown.Count < maxUnknownVehicles && unknown.Add(id) || unknown.Contains(id);

        var seenProps = new HashSet<(string, string)>();
        var props = v.properties.Where(p => seenProps.Add((p.vehicleID, p.propertyID.ToUpperInvariant())) && Keep(p.vehicleID)).ToArray();
        var seenColors = new HashSet<string>(StringComparer.Ordinal);
        var colors = v.savedColors.Where(c => seenColors.Add(c.vehicleID) && Keep(c.vehicleID)).ToArray();
        var seenIds = new HashSet<string>(StringComparer.Ordinal);
        var ids = v.unlockedVehicles.Where(id => seenIds.Add(id) && Keep(id)).ToArray();
        var dropped = v.properties.Length - props.Length + v.savedColors.Length - colors.Length + v.unlockedVehicles.Length - ids.Length;
        if (dropped == 0) return;
        var aside = file.Length > 0 && File.Exists(file) ? SavedData.KeepAside(file, "trimmed") : null;
        Warn($"Save file: {dropped} duplicate records or records of more than {maxUnknownVehicles} unknown vehicles dropped" +
             (aside != null ? $"; the file as it was is kept as {aside}" : ""));
        v.properties = props;
        v.savedColors = colors;
        v.unlockedVehicles = ids;
    }

    private void RepairPlayer(PlayerSavedData p)
    {
        p.boostsData = Array.FindAll(p.boostsData ?? [], b => b != null && !string.IsNullOrEmpty(b.boostType));
        foreach (var b in p.boostsData)
        {
            if (b.quantity >= 0) continue;
            Warn($"Save file: boost {b.boostType} had quantity {b.quantity}; using 0");
            b.quantity = 0;
        }
        var inv = p.inventory ?? [];
        if (inv.Length > PlayerSavedData.MAX_INVENTORY_SIZE)
        {
            Warn($"Save file: {inv.Length} inventory slots; keeping the first {PlayerSavedData.MAX_INVENTORY_SIZE}");
            Array.Resize(ref inv, PlayerSavedData.MAX_INVENTORY_SIZE);
        }
        if (inv.Length < PlayerSavedData.MAX_INVENTORY_SIZE) Array.Resize(ref inv, PlayerSavedData.MAX_INVENTORY_SIZE);
        for (var i = 0; i < inv.Length; i++)
        {
            if (string.IsNullOrEmpty(inv[i]) || Utils.TryToEnum<Boosts>(inv[i], out _)) continue;
            Warn($"Save file: inventory slot {i} held an unknown boost \"{inv[i]}\"; the slot is emptied");
            inv[i] = null;
        }
        p.inventory = inv;
        if (p.coins < 0)
        {
            Warn($"Save file: {p.coins} coins; using 0");
            p.coins = 0;
        }
    }

    private void RepairVehicles(VehiclesSavedData v, VehiclesDataHolder content)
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
                    Warn($"Save file: {property.propertyType} of vehicle {vehicle.vehicleID} was at tier {entry.propertyTier}; using {clamped}");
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
                Warn($"Save file: vehicle {vehicle.vehicleID} wore \"{color.colorID}\", which it does not offer; using {fallback}");
                color.colorID = fallback.ToString();
            }
        }
        v.properties = props.ToArray();
        v.savedColors = colors.ToArray();
        v.unlockedVehicles = unlocked.ToArray();
        RepairSelection(v, content, known);
    }

    private void RepairSelection(VehiclesSavedData v, VehiclesDataHolder content, HashSet<string> known)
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
        Warn($"Save file: selected vehicle \"{v.selectedVehicle}\" is not available; selecting {pick}");
        v.selectedVehicle = pick;
    }
}
