using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>
/// The best run's ghost, a small binary file next to the save. Little-endian: "KGHO", a version byte, the seed,
/// the run's distance, the car (its id, length-prefixed, and its paint), the sample count, then per sample x, y
/// and rotation as 32-bit floats (12 bytes, about 7 KB a minute), and a CRC-32 of everything before it. Written
/// as the save is (<see cref="DurableFiles.Replace"/>), so a crash mid-write keeps the previous ghost whole.
/// A file that does not read back whole is ignored, with one log line.
/// </summary>
public static class GhostFile
{
    public const string fileName = "best_run.ghost";
    public const byte version = 1;
    private static readonly byte[] Magic = "KGHO"u8.ToArray();
    private const int maxSamples = 10 * 60 * 60 * 4; // four hours of racing: anything longer is not a ghost of ours

    public static string PathIn(string folder) => Path.Combine(folder, fileName);

    public static byte[] Encode(GhostRecording ghost)
    {
        var id = Encoding.UTF8.GetBytes(ghost.vehicleID ?? "");
        if (id.Length > 255) id = id[..255];
        var size = 4 + 1 + 4 + 4 + 1 + id.Length + 4 + 4 + ghost.count * 12 + 4;
        var bytes = new byte[size];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        var at = 4;
        span[at++] = version;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], ghost.seed); at += 4;
        BinaryPrimitives.WriteSingleLittleEndian(span[at..], ghost.distance); at += 4;
        span[at++] = (byte)id.Length;
        id.CopyTo(span[at..]); at += id.Length;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], ghost.color); at += 4;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], ghost.count); at += 4;
        for (var i = 0; i < ghost.count; i++)
        {
            var p = ghost.PositionAt(i);
            BinaryPrimitives.WriteSingleLittleEndian(span[at..], p.X); at += 4;
            BinaryPrimitives.WriteSingleLittleEndian(span[at..], p.Y); at += 4;
            BinaryPrimitives.WriteSingleLittleEndian(span[at..], ghost.RotationAt(i)); at += 4;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(span[at..], Crc32.Of(span[..at]));
        return bytes;
    }

    /// <summary>The ghost in <paramref name="bytes"/>, or null with the reason when they are not a whole ghost.</summary>
    public static GhostRecording? Decode(ReadOnlySpan<byte> bytes, out string problem)
    {
        problem = "";
        const int header = 4 + 1 + 4 + 4 + 1;
        if (bytes.Length < header + 4 + 4 + 4) { problem = "too short"; return null; }
        if (!bytes[..4].SequenceEqual(Magic)) { problem = "not a ghost file"; return null; }
        if (bytes[4] != version) { problem = $"version {bytes[4]} is not {version}"; return null; }
        var stored = BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]);
        if (Crc32.Of(bytes[..^4]) != stored) { problem = "checksum does not match"; return null; }
        var at = 5;
        var seed = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]); at += 4;
        var distance = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]); at += 4;
        int idLength = bytes[at++];
        if (bytes.Length < at + idLength + 8 + 4) { problem = "too short"; return null; }
        var id = Encoding.UTF8.GetString(bytes.Slice(at, idLength)); at += idLength;
        var color = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]); at += 4;
        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]); at += 4;
        if (count < 0 || count > maxSamples || bytes.Length != at + count * 12 + 4) { problem = "sample count does not match the size"; return null; }
        if (!float.IsFinite(distance)) { problem = "distance is not a number"; return null; }
        var ghost = new GhostRecording(Math.Max(1, count)) { seed = seed, distance = distance, vehicleID = id, color = color };
        for (var i = 0; i < count; i++)
        {
            var x = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]); at += 4;
            var y = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]); at += 4;
            var r = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]); at += 4;
            if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(r)) { problem = $"sample {i} is not a number"; return null; }
            ghost.Add(new Vector2(x, y), r);
        }
        return ghost;
    }

    /// <summary>The ghost in <paramref name="folder"/>; null when there is none or it is damaged (logged once).</summary>
    public static GhostRecording? Load(string folder)
    {
        var file = PathIn(folder);
        if (!File.Exists(file)) return null;
        if (DurableFiles.IsSpecial(file))
        {
            Log.Warning($"Ghost file {file} is not a regular file; it is ignored");
            return null;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Ghost file {file} cannot be read ({e.Message}); racing without a ghost");
            return null;
        }
        var ghost = Decode(bytes, out var problem);
        if (ghost == null) Log.Warning($"Ghost file {file} is damaged ({problem}); it is ignored");
        return ghost;
    }

    /// <summary>Replaces the ghost in <paramref name="folder"/>. A failed write is logged; the old ghost stays whole.</summary>
    public static bool Save(string folder, GhostRecording ghost)
    {
        var file = PathIn(folder);
        try
        {
            Directory.CreateDirectory(folder);
            DurableFiles.Replace(file, Encode(ghost));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Ghost file {file} could not be written: {e.Message}");
            return false;
        }
    }
}
