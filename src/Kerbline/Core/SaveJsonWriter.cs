using System.Text.Json;

namespace Kerbline.Core;

/// <summary>
/// Writes the save exactly as the compiled serializer (<see cref="SaveJsonContext"/>) does, byte for byte, field
/// by field in the order the records declare them. The serializer's first use builds a description of every
/// record type, their attributes read through reflection, which the game thread paid at start (0.4–0.6 ms of a
/// published build's 8 ms to the menu); this needs none. A test holds the two to the same bytes, so a field added
/// to a record and not here fails there.
/// </summary>
internal static class SaveJsonWriter
{
    /// <summary>The serializer's own writer settings: no indents, the default escaping.</summary>
    public static readonly JsonWriterOptions options = new() { Indented = false };

    /// <summary>The save as the bytes of its file.</summary>
    public static byte[] ToUtf8Bytes(SavedData save)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(8192);
        using (var w = new Utf8JsonWriter(buffer, options)) Write(w, save);
        return buffer.WrittenSpan.ToArray();
    }

    public static void Write(Utf8JsonWriter w, SavedData save)
    {
        w.WriteStartObject();
        w.WritePropertyName("playersData"u8);
        Player(w, save.playersData);
        w.WritePropertyName("vehiclesData"u8);
        Vehicles(w, save.vehiclesData);
        w.WritePropertyName("runHistory"u8);
        Runs(w, save.runHistory);
        w.WritePropertyName("daily"u8);
        Daily(w, save.daily);
        w.WriteEndObject();
    }

    private static void Player(Utf8JsonWriter w, PlayerSavedData? p)
    {
        if (p == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WritePropertyName("boostsData"u8);
        if (p.boostsData == null) w.WriteNullValue();
        else
        {
            w.WriteStartArray();
            foreach (var b in p.boostsData)
            {
                if (b == null)
                {
                    w.WriteNullValue();
                    continue;
                }
                w.WriteStartObject();
                String(w, "boostType"u8, b.boostType);
                w.WriteNumber("quantity"u8, b.quantity);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        Strings(w, "inventory"u8, p.inventory);
        String(w, "playerName"u8, p.playerName);
        w.WriteNumber("coins"u8, p.coins);
        w.WriteEndObject();
    }

    private static void Vehicles(Utf8JsonWriter w, VehiclesSavedData? v)
    {
        if (v == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        String(w, "selectedVehicle"u8, v.selectedVehicle);
        Strings(w, "unlockedVehicles"u8, v.unlockedVehicles);
        w.WritePropertyName("properties"u8);
        if (v.properties == null) w.WriteNullValue();
        else
        {
            w.WriteStartArray();
            foreach (var p in v.properties)
            {
                if (p == null)
                {
                    w.WriteNullValue();
                    continue;
                }
                w.WriteStartObject();
                String(w, "vehicleID"u8, p.vehicleID);
                String(w, "propertyID"u8, p.propertyID);
                w.WriteNumber("propertyTier"u8, p.propertyTier);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WritePropertyName("savedColors"u8);
        if (v.savedColors == null) w.WriteNullValue();
        else
        {
            w.WriteStartArray();
            foreach (var c in v.savedColors)
            {
                if (c == null)
                {
                    w.WriteNullValue();
                    continue;
                }
                w.WriteStartObject();
                String(w, "vehicleID"u8, c.vehicleID);
                String(w, "colorID"u8, c.colorID);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private static void Runs(Utf8JsonWriter w, RunHistorySavedData? h)
    {
        if (h == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WritePropertyName("runs"u8);
        if (h.runs == null) w.WriteNullValue();
        else
        {
            w.WriteStartArray();
            foreach (var r in h.runs) Run(w, r);
            w.WriteEndArray();
        }
        w.WriteNumber("totalRuns"u8, h.totalRuns);
        w.WriteNumber("totalDistance"u8, h.totalDistance);
        w.WriteNumber("totalCoins"u8, h.totalCoins);
        w.WriteNumber("totalCrashes"u8, h.totalCrashes);
        w.WritePropertyName("best"u8);
        Run(w, h.best);
        w.WriteEndObject();
    }

    private static void Run(Utf8JsonWriter w, RunSavedData? r)
    {
        if (r == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteNumber("distance"u8, r.distance);
        w.WriteNumber("coins"u8, r.coins);
        w.WriteNumber("crashes"u8, r.crashes);
        w.WriteNumber("seed"u8, r.seed);
        w.WriteEndObject();
    }

    private static void Daily(Utf8JsonWriter w, DailySavedData? d)
    {
        if (d == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        String(w, "day"u8, d.day);
        w.WriteNumber("bestDistance"u8, d.bestDistance);
        w.WriteNumber("bestCoins"u8, d.bestCoins);
        w.WriteNumber("runs"u8, d.runs);
        w.WriteNumber("rank"u8, d.rank);
        w.WriteEndObject();
    }

    private static void Strings(Utf8JsonWriter w, ReadOnlySpan<byte> name, string?[]? values)
    {
        w.WritePropertyName(name);
        if (values == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartArray();
        foreach (var s in values)
        {
            if (s == null) w.WriteNullValue();
            else w.WriteStringValue(s);
        }
        w.WriteEndArray();
    }

    private static void String(Utf8JsonWriter w, ReadOnlySpan<byte> name, string? value)
    {
        if (value == null) w.WriteNull(name);
        else w.WriteString(name, value);
    }
}
