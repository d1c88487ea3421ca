using System.Text.Json;
using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>
/// Reads a save field by field, so one wrong value costs that value and not the whole save: a field of the
/// wrong type or out of range gets its default and one warning that names it; a record that is not an object
/// is dropped with a warning; everything else is kept. Only text that is not JSON at all, or JSON that is not
/// an object, fails the whole file.
/// </summary>
internal sealed partial class SaveReader
{
    private readonly string _file;

    /// <summary>How many values were replaced or dropped.</summary>
    public int repairs { get; private set; }

    private SaveReader(string file) => _file = file;

    /// <summary>The save in <paramref name="json"/>; throws <see cref="JsonException"/> when it is not a JSON object.</summary>
    public static SavedData Read(ReadOnlyMemory<byte> json, string file, out int repairs)
    {
        using var doc = JsonDocument.Parse(DurableFiles.WithoutByteOrderMark(json), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"the file holds {Describe(root)}, not a save");
        var reader = new SaveReader(file);
        var save = new SavedData
        {
            playersData = reader.Object(root, "playersData", reader.Player) ?? new PlayerSavedData(),
            vehiclesData = reader.Object(root, "vehiclesData", reader.Vehicles) ?? new VehiclesSavedData(),
            runHistory = reader.Object(root, "runHistory", reader.Runs) ?? new RunHistorySavedData(),
            daily = reader.Object(root, "daily", reader.Daily) ?? new DailySavedData(),
        };
        repairs = reader.repairs;
        return save;
    }

    private PlayerSavedData Player(JsonElement e, string at) => new()
    {
        boostsData = Array(e, at, "boostsData", Boost) ?? [],
        inventory = Strings(e, at, "inventory", nullable: true) ?? new string?[PlayerSavedData.MAX_INVENTORY_SIZE],
        playerName = String(e, at, "playerName", null),
        coins = Int(e, at, "coins", 0, 0, int.MaxValue),
    };

    private BoostSavedData Boost(JsonElement e, string at) => new()
    {
        boostType = String(e, at, "boostType", "") ?? "",
        quantity = Int(e, at, "quantity", 0, 0, PlayerSavedData.maxBoostQuantity),
    };

    private VehiclesSavedData Vehicles(JsonElement e, string at) => new()
    {
        selectedVehicle = String(e, at, "selectedVehicle", null),
        unlockedVehicles = Strings(e, at, "unlockedVehicles", nullable: false) is { } ids ? System.Array.ConvertAll(ids, id => id!) : [],
        properties = Array(e, at, "properties", (p, pat) => new VehiclePropertiesSavedData
        {
            vehicleID = String(p, pat, "vehicleID", "") ?? "",
            propertyID = String(p, pat, "propertyID", "") ?? "",
            propertyTier = Int(p, pat, "propertyTier", 0, 0, int.MaxValue),
        }) ?? [],
        savedColors = Array(e, at, "savedColors", (c, cat) => new VehicleSelectedColorSavedData
        {
            vehicleID = String(c, cat, "vehicleID", "") ?? "",
            colorID = String(c, cat, "colorID", "") ?? "",
        }) ?? [],
    };

    private T? Object<T>(JsonElement parent, string name, Func<JsonElement, string, T> read) where T : class
    {
        if (!parent.TryGetProperty(name, out var e) || e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind == JsonValueKind.Object) return read(e, name);
        Repaired(name, e, "its default");
        return null;
    }

    private T[]? Array<T>(JsonElement parent, string at, string name, Func<JsonElement, string, T> read) where T : class
    {
        var path = $"{at}.{name}";
        if (!parent.TryGetProperty(name, out var e) || e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array)
        {
            Repaired(path, e, "an empty list");
            return null;
        }
        var list = new List<T>(e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var itemPath = $"{path}[{i++}]";
            if (item.ValueKind == JsonValueKind.Object) list.Add(read(item, itemPath));
            else Repaired(itemPath, item, "nothing (the entry is dropped)");
        }
        return list.ToArray();
    }

    private string?[]? Strings(JsonElement parent, string at, string name, bool nullable)
    {
        var path = $"{at}.{name}";
        if (!parent.TryGetProperty(name, out var e) || e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array)
        {
            Repaired(path, e, "an empty list");
            return null;
        }
        var list = new List<string?>(e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var itemPath = $"{path}[{i++}]";
            if (item.ValueKind == JsonValueKind.String) list.Add(item.GetString());
            else if (item.ValueKind == JsonValueKind.Null && nullable) list.Add(null);
            else if (nullable)
            {
                Repaired(itemPath, item, "an empty slot");
                list.Add(null);
            }
            else Repaired(itemPath, item, "nothing (the entry is dropped)");
        }
        return list.ToArray();
    }

    private string? String(JsonElement parent, string at, string name, string? fallback)
    {
        if (!parent.TryGetProperty(name, out var e) || e.ValueKind == JsonValueKind.Null) return fallback;
        if (e.ValueKind == JsonValueKind.String) return e.GetString();
        Repaired($"{at}.{name}", e, fallback == null ? "nothing" : $"\"{fallback}\"");
        return fallback;
    }

    private int Int(JsonElement parent, string at, string name, int fallback, int min, int max)
    {
        if (!parent.TryGetProperty(name, out var e)) return fallback;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) && v >= min && v <= max) return v;
        Repaired($"{at}.{name}", e, fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
    }

    private void Repaired(string path, JsonElement value, string replacement)
    {
        repairs++;
        Log.Warning($"Save file {_file}: {path} held {Describe(value)}; using {replacement}");
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => e.GetString() is { Length: <= 40 } s ? $"the text \"{s}\"" : "a long text",
        JsonValueKind.Number => e.GetRawText() is { Length: <= 40 } n ? n : "a long number",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };
}
