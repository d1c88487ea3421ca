using System.Text.Json;
using Kerbline.Engine;

namespace Kerbline;

/// <summary>
/// Writes the save file as JSON and reads it back. A save is written to a temporary file next to the real
/// one, flushed to disk and then renamed over it, so a crash or a full disk mid-save leaves the previous
/// save whole instead of a half-written one.
/// </summary>
public static class ClassSerializer
{
    public const string temporarySuffix = ".tmp";

    /// <summary>Replaces <paramref name="path"/>/<paramref name="name"/> with the save. Failures are raised to the caller.</summary>
    public static void Save(string path, string name, SavedData obj)
    {
        Directory.CreateDirectory(path);
        var target = Path.Combine(path, name);
        var temp = target + temporarySuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                JsonSerializer.Serialize(stream, obj, SaveJsonContext.Default.SavedData);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The save, or null when the file is missing or cannot be read (the reason is logged).</summary>
    public static SavedData? Load(string path, string name) => Load(path, name, out _);

    /// <param name="damaged">True when a file was there but could not be read as a save.</param>
    public static SavedData? Load(string path, string name, out bool damaged)
    {
        damaged = false;
        var file = Path.Combine(path, name);
        if (!File.Exists(file))
        {
            Log.Info($"No save file at {file}");
            return null;
        }
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            var data = JsonSerializer.Deserialize(stream, SaveJsonContext.Default.SavedData);
            if (data == null) throw new JsonException("the file holds no save");
            return data;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            damaged = true;
            Log.Warning($"Save file {file} is damaged ({e.Message.ReplaceLineEndings(" ")})");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Save file {file} cannot be read ({e.Message})");
            return null;
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Temporary save {file} could not be removed: {e.Message}"); }
    }
}
