using System.Text.Json;
using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>
/// Writes the save file as JSON and reads it back. A save replaces the file atomically (see
/// <see cref="DurableFiles.Replace"/>), so a crash or a full disk mid-save leaves the previous save whole.
/// Reading repairs field by field (see <see cref="SaveReader"/>).
/// </summary>
public static class ClassSerializer
{
    public const string temporarySuffix = DurableFiles.temporarySuffix;

    /// <summary>Replaces <paramref name="path"/>/<paramref name="name"/> with the save now. Failures are raised to the caller.</summary>
    public static void Save(string path, string name, SavedData obj)
    {
        Directory.CreateDirectory(path);
        DurableFiles.Replace(Path.Combine(path, name), SaveJsonWriter.ToUtf8Bytes(obj));
    }

    /// <summary>The save, or null when the file is missing or cannot be read (the reason is logged).</summary>
    public static SavedData? Load(string path, string name) => Load(path, name, out _);

    /// <param name="outcome">Damaged when a file was there but held no save; Repaired when values in it were replaced.</param>
    public static SavedData? Load(string path, string name, out SaveLoadOutcome outcome)
    {
        // Saves of this process may still be on their way to the file: read what was saved, not what was.
        SavedData.Flush();
        var file = Path.Combine(path, name);
        if (Directory.Exists(file))
        {
            outcome = SaveLoadOutcome.Unreadable;
            Log.Warning($"Save file {file} is a folder; starting a fresh save, which cannot be written while the folder is there");
            return null;
        }
        if (!File.Exists(file))
        {
            outcome = SaveLoadOutcome.Missing;
            Log.Info($"No save file at {file}");
            return null;
        }
        if (DurableFiles.IsSpecial(file))
        {
            // Opening a named pipe would wait for a writer for good, and a device never ends.
            outcome = SaveLoadOutcome.Unreadable;
            Log.Warning($"Save file {file} is a pipe or a device, not a file: not read, and progress cannot be saved there");
            return null;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = SaveLoadOutcome.Unreadable;
            Log.Warning($"Save file {file} cannot be read ({e.Message})");
            return null;
        }
        try
        {
            var data = SaveReader.Read(bytes, file, out var repairs);
            outcome = repairs > 0 ? SaveLoadOutcome.Repaired : SaveLoadOutcome.Read;
            return data;
        }
        catch (JsonException e)
        {
            outcome = SaveLoadOutcome.Damaged;
            Log.Warning($"Save file {file} is damaged ({e.Message.ReplaceLineEndings(" ")})");
            return null;
        }
    }
}
