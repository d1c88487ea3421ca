using System.Buffers;
using System.Text.Json;
using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>
/// Writes the save file as JSON and reads it back. A save is written to a temporary file next to the real
/// one, flushed to disk and then renamed over it, so a crash or a full disk mid-save leaves the previous
/// save whole instead of a half-written one.
/// </summary>
public static class ClassSerializer
{
    public const string temporarySuffix = ".tmp";

    // Saves come with every coin: the JSON goes into one reused buffer and is written in a single unbuffered
    // write, so a save leaves almost nothing behind for the collector. Main thread only, like every save.
    private static readonly ArrayBufferWriter<byte> Json = new(8192);
    private static Utf8JsonWriter? _writer;
    private static string? _lastPath, _lastName, _target, _temp;

    /// <summary>Replaces <paramref name="path"/>/<paramref name="name"/> with the save. Failures are raised to the caller.</summary>
    public static void Save(string path, string name, SavedData obj)
    {
        Directory.CreateDirectory(path);
        if (path != _lastPath || name != _lastName)
        {
            _lastPath = path;
            _lastName = name;
            _target = Path.Combine(path, name);
            _temp = _target + temporarySuffix;
        }
        var target = _target!;
        var temp = _temp!;
        Json.ResetWrittenCount();
        if (_writer == null)
        {
            // The same text a serializer writing straight to the file would produce.
            var options = SaveJsonContext.Default.Options;
            _writer = new Utf8JsonWriter(Json, new JsonWriterOptions { Encoder = options.Encoder, Indented = options.WriteIndented });
        }
        else _writer.Reset(Json);
        JsonSerializer.Serialize(_writer, obj, SaveJsonContext.Default.SavedData);
        _writer.Flush();
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 0, FileOptions.None))
            {
                stream.Write(Json.WrittenSpan);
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
