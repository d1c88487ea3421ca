using System.Text.Json;

namespace Kerbline.Engine;

/// <summary>
/// The player's preferences: ints, floats and strings by key, kept in <c>prefs.json</c> in the data folder.
/// Loaded on first use; every change is written at once (or at the end of a hold, see <see cref="HoldWrites"/>), atomically (a temp file in the same folder, flushed
/// to disk, then moved over the old file), so a crash or a full disk never leaves half a file behind.
/// A value that does not fit its kind reads as its default, with a warning naming it; only a file that is not a
/// JSON object is kept aside, as <c>prefs.json.damaged-&lt;UTC time&gt;</c> (never over an earlier copy).
/// </summary>
/// <remarks>
/// File layout: <c>{ "ints": { key: n }, "floats": { key: x }, "strings": { key: "s" } }</c>. A key holds one
/// type at a time; reading it as another type gives the default, as for a missing key.
/// </remarks>
public static class Prefs
{
    public const string fileName = "prefs.json";

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind kind, int i, float f, string? s);

    private static Dictionary<string, Entry>? _entries;
    private static readonly HashSet<string> FailedCauses = new();
    private static int _holds;
    private static bool _held;

    public static string filePath => Path.Combine(AppPaths.persistentDataPath, fileName);

    public static int GetInt(string key, int defaultValue = 0) =>
        Entries.TryGetValue(key, out var e) && e.kind == Kind.Int ? e.i : defaultValue;

    /// <summary>
    /// The int under <paramref name="key"/> when it lies in <paramref name="min"/> to <paramref name="max"/>;
    /// otherwise <paramref name="defaultValue"/>, stored in its place, with one warning naming the key (so the
    /// next run reads it quietly). A missing key reads as the default, silently.
    /// </summary>
    public static int GetInt(string key, int defaultValue, int min, int max)
    {
        if (!Entries.TryGetValue(key, out var e)) return defaultValue;
        if (e.kind == Kind.Int && e.i >= min && e.i <= max) return e.i;
        var held = e.kind switch { Kind.Int => e.i.ToString(System.Globalization.CultureInfo.InvariantCulture), Kind.Float => "a number", _ => "a text" };
        Log.Warning($"Prefs: {key} held {held}, outside {min} to {max}; it is {defaultValue} again");
        SetInt(key, defaultValue);
        return defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Entries.TryGetValue(key, out var e) && e.kind == Kind.Float ? e.f : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Entries.TryGetValue(key, out var e) && e.kind == Kind.String ? e.s! : defaultValue;

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            // JSON has no NaN or infinity; storing one would make the whole file unreadable next time.
            Log.Warning($"Prefs: {key} = {value} is not a finite number, not stored");
            return;
        }
        Set(key, new Entry(Kind.Float, 0, value, null));
    }

    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    public static bool HasKey(string key) => Entries.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Entries.Remove(key)) Save();
    }

    public static void DeleteAll()
    {
        Entries.Clear();
        Save();
    }

    /// <summary>
    /// Holds the writes of every change until the returned scope ends, then writes the store once if anything
    /// changed: a pass that sets several values (the start steps of a scene's toggles, each storing its default)
    /// pays one atomic write, not one per value. Scopes nest; only the outermost one writes.
    /// </summary>
    public static WriteHold HoldWrites()
    {
        _holds++;
        return new WriteHold();
    }

    /// <summary>The scope of <see cref="HoldWrites"/>; disposing it releases the hold.</summary>
    public readonly struct WriteHold : IDisposable
    {
        public void Dispose()
        {
            if (_holds == 0 || --_holds > 0 || !_held) return;
            _held = false;
            Save();
        }
    }

    /// <summary>Writes the store now (every change already does, unless writes are held; then it waits for the hold's end).</summary>
    public static void Save()
    {
        if (_holds > 0)
        {
            _held = true;
            return;
        }
        var entries = Entries;
        var path = filePath;
        var json = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(json, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            WriteGroup(writer, entries, Kind.Int, "ints");
            WriteGroup(writer, entries, Kind.Float, "floats");
            WriteGroup(writer, entries, Kind.String, "strings");
            writer.WriteEndObject();
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            DurableFiles.Replace(path, json.WrittenSpan);
            if (FailedCauses.Count == 0) return;
            FailedCauses.Clear();
            Log.Info($"Prefs: {path} is written again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory and the old file stays whole; the next change tries again. Said once per cause.
            if (FailedCauses.Add($"{e.GetType().Name}:{e.HResult}")) Log.Error($"Prefs: {path} cannot be written: {e.Message}");
        }
    }

    /// <summary>Forgets what is in memory; the next use reads the file again (tests, a changed data folder).</summary>
    public static void Reload()
    {
        _entries = null;
        FailedCauses.Clear();
        _holds = 0;
        _held = false;
    }

    private static Dictionary<string, Entry> Entries
    {
        get
        {
            if (_entries != null) return _entries;
            _entries = Load(filePath);
            return _entries;
        }
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        var entries = Entries;
        if (entries.TryGetValue(key, out var old) && old == entry) return;
        entries[key] = entry;
        Save();
    }

    private static void WriteGroup(Utf8JsonWriter w, Dictionary<string, Entry> entries, Kind kind, string name)
    {
        w.WriteStartObject(name);
        foreach (var (key, e) in entries)
        {
            if (e.kind != kind) continue;
            switch (kind)
            {
                case Kind.Int: w.WriteNumber(key, e.i); break;
                case Kind.Float: w.WriteNumber(key, e.f); break;
                default: w.WriteString(key, e.s); break;
            }
        }
        w.WriteEndObject();
    }

    private static Dictionary<string, Entry> Load(string path)
    {
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        // Temporary files of writes cut short by a kill; the folder has one owner, so none is in use.
        DurableFiles.RemoveLeftovers(path);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return entries;
            if (DurableFiles.IsSpecial(path))
            {
                // Opening a named pipe would wait for a writer for good, and a device never ends.
                Log.Warning($"Prefs: {path} is a pipe or a device, not a file: not read, and preferences cannot be kept there");
                return entries;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Prefs: {path} cannot be read ({e.Message}); starting with no preferences");
            return entries;
        }

        try
        {
            using var doc = JsonDocument.Parse(DurableFiles.WithoutByteOrderMark(bytes));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            ReadGroup(root, "ints", Kind.Int, entries);
            ReadGroup(root, "floats", Kind.Float, entries);
            ReadGroup(root, "strings", Kind.String, entries);
            return entries;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            var aside = KeepAside(path);
            Log.Warning($"Prefs: {path} is damaged ({e.Message.ReplaceLineEndings(" ")}); starting with no preferences" +
                        (aside != null ? $", the damaged file is kept as {Path.GetFileName(aside)}" : ""));
            entries.Clear();
            return entries;
        }
    }

    // One value that does not fit costs that value: it is left out, so it reads as its default, with a warning.
    private static void ReadGroup(JsonElement root, string name, Kind kind, Dictionary<string, Entry> entries)
    {
        if (!root.TryGetProperty(name, out var group)) return;
        if (group.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"Prefs: \"{name}\" is not an object; its values read as their defaults");
            return;
        }
        foreach (var p in group.EnumerateObject())
        {
            var v = p.Value;
            Entry? entry = kind switch
            {
                Kind.Int when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) => new Entry(Kind.Int, i, 0f, null),
                Kind.Float when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) => new Entry(Kind.Float, 0, f, null),
                Kind.String when v.ValueKind == JsonValueKind.String => new Entry(Kind.String, 0, 0f, v.GetString()!),
                _ => null,
            };
            if (entry is { } e) entries[p.Name] = e;
            else Log.Warning($"Prefs: {name}.{p.Name} held {Describe(v)}, not {KindName(kind)}; it reads as its default");
        }
    }

    private static string KindName(Kind kind) => kind switch { Kind.Int => "a whole number", Kind.Float => "a number", _ => "a text" };

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => v.GetRawText() is { Length: <= 40 } n ? n : "a long number",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.Null => "null",
        _ => v.GetRawText(),
    };

    private static string? KeepAside(string path)
    {
        var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        for (var n = 1; File.Exists(aside); n++) aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{n}";
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Prefs: the damaged {path} cannot be moved aside: {e.Message}");
            return null;
        }
    }
}
