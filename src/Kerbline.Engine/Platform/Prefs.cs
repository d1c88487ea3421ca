using System.Text.Json;

namespace Kerbline.Engine;

/// <summary>
/// The player's preferences: ints, floats and strings by key, kept in <c>prefs.json</c> in the data folder.
/// Loaded on first use; every change is written at once, atomically (a temp file in the same folder, flushed
/// to disk, then moved over the old file), so a crash or a full disk never leaves half a file behind.
/// A damaged file is kept aside as <c>prefs.json.damaged-&lt;UTC time&gt;</c> and the game starts with none.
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

    public static string filePath => Path.Combine(AppPaths.persistentDataPath, fileName);

    public static int GetInt(string key, int defaultValue = 0) =>
        Entries.TryGetValue(key, out var e) && e.kind == Kind.Int ? e.i : defaultValue;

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

    /// <summary>Writes the store now (every change already does; kept for callers that want to be sure).</summary>
    public static void Save()
    {
        var entries = Entries;
        var path = filePath;
        // Per process: several game processes (headless race clients) may share one data folder.
        var temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    WriteGroup(writer, entries, Kind.Int, "ints");
                    WriteGroup(writer, entries, Kind.Float, "floats");
                    WriteGroup(writer, entries, Kind.String, "strings");
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory and the old file stays whole; the next change tries again.
            Log.Error($"Prefs: {path} cannot be written: {e.Message}");
            TryDelete(temp);
        }
    }

    /// <summary>Forgets what is in memory; the next use reads the file again (tests, a changed data folder).</summary>
    public static void Reload()
    {
        _entries = null;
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
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return entries;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Prefs: {path} cannot be read ({e.Message}); starting with no preferences");
            return entries;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            ReadGroup(root, "ints", Kind.Int, entries);
            ReadGroup(root, "floats", Kind.Float, entries);
            ReadGroup(root, "strings", Kind.String, entries);
            return entries;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            var aside = KeepAside(path);
            Log.Warning($"Prefs: {path} is damaged ({e.Message.ReplaceLineEndings(" ")}); starting with no preferences" +
                        (aside != null ? $", the damaged file is kept as {Path.GetFileName(aside)}" : ""));
            entries.Clear();
            return entries;
        }
    }

    private static void ReadGroup(JsonElement root, string name, Kind kind, Dictionary<string, Entry> entries)
    {
        if (!root.TryGetProperty(name, out var group)) return;
        if (group.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{name}\" is not an object");
        foreach (var p in group.EnumerateObject())
        {
            var v = p.Value;
            entries[p.Name] = kind switch
            {
                Kind.Int => new Entry(Kind.Int, v.GetInt32(), 0f, null),
                Kind.Float => new Entry(Kind.Float, 0, FiniteSingle(v), null),
                _ => new Entry(Kind.String, 0, 0f, v.GetString() ?? throw new FormatException($"{p.Name} is null")),
            };
        }
    }

    private static float FiniteSingle(JsonElement v)
    {
        var f = v.GetSingle();
        return float.IsFinite(f) ? f : throw new FormatException("a float is out of range");
    }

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

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
