using System.Buffers.Binary;
using System.Text;
using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>
/// A run's inputs as a small binary file. Little-endian: "KRUN", a format version byte, the game version and the
/// car's id (each a length byte and UTF-8), the content's hash (64 bits), the seed, the three tiers (a byte each),
/// the claimed distance (32-bit float), coins, racing steps and the trace of the car's positions; the inventory the
/// run started with (a byte of slots, each a byte: 0 for an empty slot, else the boost's number plus one; a byte of
/// boosts owned, each its number and how many, a variable-length number); the number of control changes and of boosts;
/// then each change as the steps since the one before (a variable-length number), a byte that says how steering
/// and throttle are stored (0, 1 and −1 in the byte itself, any other value as a float after it), each boost as
/// the steps since the one before and its kind; and a CRC-32 of everything before it. A keyboard run changes its
/// controls a few times a second, so a minute takes a few hundred bytes.
/// </summary>
public static class RunInputsFile
{
    /// <summary>2: the starting inventory, which a replay fires boosts from.</summary>
    public const byte version = 2;
    /// <summary>Larger than any run of ours could make: four hours of a change every step.</summary>
    public const int maxBytes = 8 * 1024 * 1024;
    /// <summary>Four hours of racing at 50 steps a second.</summary>
    public const int maxSteps = 4 * 60 * 60 * 50;
    private static readonly byte[] Magic = "KRUN"u8.ToArray();

    private const int Zero = 0, One = 1, MinusOne = 2, Float = 3;

    public static byte[] Encode(RunInputs run)
    {
        var body = new MemoryStream(64 + run.changes.Count * 3 + run.boosts.Count * 2);
        body.Write(Magic);
        body.WriteByte(version);
        WriteText(body, run.gameVersion);
        WriteText(body, run.vehicleID);
        Span<byte> word = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(word, run.contentHash); body.Write(word);
        WriteInt(body, run.seed);
        body.WriteByte((byte)Math.Clamp(run.speedTier, 0, 255));
        body.WriteByte((byte)Math.Clamp(run.fuelTier, 0, 255));
        body.WriteByte((byte)Math.Clamp(run.steeringTier, 0, 255));
        WriteFloat(body, run.distance);
        WriteInt(body, run.coins);
        WriteInt(body, run.steps);
        WriteInt(body, (int)run.trace);
        body.WriteByte((byte)Math.Min(run.slots.Count, 255));
        for (var i = 0; i < Math.Min(run.slots.Count, 255); i++) body.WriteByte(run.slots[i] is { } slot ? (byte)((int)slot + 1) : (byte)0);
        body.WriteByte((byte)Math.Min(run.owned.Count, 255));
        for (var i = 0; i < Math.Min(run.owned.Count, 255); i++)
        {
            body.WriteByte((byte)run.owned[i].type);
            WriteCount(body, (uint)Math.Max(0, run.owned[i].quantity));
        }
        WriteCount(body, (uint)run.changes.Count);
        WriteCount(body, (uint)run.boosts.Count);
        var at = 0;
        foreach (var c in run.changes)
        {
            WriteCount(body, (uint)(c.step - at));
            at = c.step;
            var steer = Kind(c.steer);
            var throttle = Kind(c.throttle);
            body.WriteByte((byte)(steer | throttle << 2));
            if (steer == Float) WriteFloat(body, c.steer);
            if (throttle == Float) WriteFloat(body, c.throttle);
        }
        at = 0;
        foreach (var b in run.boosts)
        {
            WriteCount(body, (uint)(b.step - at));
            at = b.step;
            body.WriteByte((byte)b.type);
        }
        var crc = System.IO.Hashing.Crc32.HashToUInt32(body.GetBuffer().AsSpan(0, (int)body.Length));
        BinaryPrimitives.WriteUInt32LittleEndian(word, crc);
        body.Write(word[..4]);
        return body.ToArray();
    }

    /// <summary>The run in <paramref name="bytes"/>, or null with the reason when they are not a whole recording.</summary>
    public static RunInputs? Decode(ReadOnlySpan<byte> bytes, out string problem)
    {
        problem = "";
        if (bytes.Length > maxBytes) { problem = $"larger than {maxBytes} bytes"; return null; }
        if (bytes.Length < Magic.Length + 1 + 4 || !bytes[..4].SequenceEqual(Magic)) { problem = "not a run recording"; return null; }
        if (bytes[4] != version) { problem = $"format version {bytes[4]} is not {version}"; return null; }
        if (System.IO.Hashing.Crc32.HashToUInt32(bytes[..^4]) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..])) { problem = "checksum does not match"; return null; }
        var r = new Reader(bytes[5..^4]);
        try
        {
            var run = new RunInputs { gameVersion = r.Text(), vehicleID = r.Text() };
            run.contentHash = r.UInt64();
            run.seed = r.Int();
            run.speedTier = r.Byte();
            run.fuelTier = r.Byte();
            run.steeringTier = r.Byte();
            run.distance = r.Float();
            run.coins = r.Int();
            run.steps = r.Int();
            run.trace = (uint)r.Int();
            var slots = r.Byte();
            for (var i = 0; i < slots; i++)
            {
                var slot = r.Byte();
                if (slot > (int)Boosts.MONEY_MAGNET_BOOST + 1) { problem = $"slot {i} holds no boost"; return null; }
                run.slots.Add(slot == 0 ? null : (Boosts)(slot - 1));
            }
            var owned = r.Byte();
            for (var i = 0; i < owned; i++)
            {
                var type = r.Byte();
                var quantity = r.Count();
                if (type > (int)Boosts.MONEY_MAGNET_BOOST || quantity > int.MaxValue) { problem = $"owned boost {i} is not a boost"; return null; }
                run.owned.Add(new RunInputs.Owned((Boosts)type, (int)quantity));
            }
            var changes = r.Count();
            var boosts = r.Count();
            if (run.steps < 0 || run.steps > maxSteps) { problem = $"{run.steps} steps is no run of ours"; return null; }
            if (changes > (uint)run.steps + 1 || boosts > (uint)run.steps + 1) { problem = "more entries than steps"; return null; }
            if (!float.IsFinite(run.distance) || run.coins < 0) { problem = "the claimed result is not a result"; return null; }
            var at = 0L;
            for (var i = 0; i < changes; i++)
            {
                at += r.Count();
                if (at > run.steps || (i > 0 && at == run.changes[^1].step)) { problem = $"change {i} is out of order"; return null; }
                var kinds = r.Byte();
                if (kinds > 15) { problem = $"change {i} has no such kind"; return null; }
                var steer = Value(kinds & 3, ref r);
                var throttle = Value(kinds >> 2, ref r);
                if (!float.IsFinite(steer) || !float.IsFinite(throttle)) { problem = $"change {i} is not a number"; return null; }
                run.changes.Add(new RunInputs.Change((int)at, steer, throttle));
            }
            at = 0;
            for (var i = 0; i < boosts; i++)
            {
                at += r.Count();
                var type = r.Byte();
                if (at > run.steps || type > (int)Boosts.MONEY_MAGNET_BOOST) { problem = $"boost {i} is not a boost of this run"; return null; }
                run.boosts.Add(new RunInputs.Boost((int)at, (Boosts)type));
            }
            if (!r.atEnd) { problem = "bytes after the last entry"; return null; }
            return run;
        }
        catch (EndOfStreamException)
        {
            problem = "ends early";
            return null;
        }
    }

    /// <summary>Reads a recording; null with the reason when the file is missing, unreadable, too big or damaged.</summary>
    public static RunInputs? Load(string path, out string problem)
    {
        try
        {
            if (!File.Exists(path)) { problem = "no such file"; return null; }
            if (DurableFiles.IsSpecial(path)) { problem = "not a regular file"; return null; }
            if (new FileInfo(path).Length > maxBytes) { problem = $"larger than {maxBytes} bytes"; return null; }
            return Decode(File.ReadAllBytes(path), out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Writes the recording as the save is written; a failure is logged and leaves any old file whole.</summary>
    public static bool Save(string path, RunInputs run)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            DurableFiles.Replace(Path.GetFullPath(path), Encode(run));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Run recording {path} could not be written: {e.Message}");
            return false;
        }
    }

    private static int Kind(float v) =>
        RunInputs.Same(v, 0f) ? Zero : RunInputs.Same(v, 1f) ? One : RunInputs.Same(v, -1f) ? MinusOne : Float;

    private static float Value(int kind, ref Reader r) => kind switch
    {
        Zero => 0f,
        One => 1f,
        MinusOne => -1f,
        _ => r.Float(),
    };

    private static void WriteText(Stream s, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text ?? "");
        if (bytes.Length > 255) bytes = bytes[..255];
        s.WriteByte((byte)bytes.Length);
        s.Write(bytes);
    }

    private static void WriteInt(Stream s, int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        s.Write(b);
    }

    private static void WriteFloat(Stream s, float v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, v);
        s.Write(b);
    }

    // Seven bits a byte, low first; the top bit says another follows.
    private static void WriteCount(Stream s, uint v)
    {
        while (v >= 0x80)
        {
            s.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        s.WriteByte((byte)v);
    }

    private ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at;

        public readonly bool atEnd => _at == _bytes.Length;

        private ReadOnlySpan<byte> Take(int n)
        {
            if (_bytes.Length - _at < n) throw new EndOfStreamException();
            var s = _bytes.Slice(_at, n);
            _at += n;
            return s;
        }

        public int Byte() => Take(1)[0];
        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        public string Text() => Encoding.UTF8.GetString(Take(Byte()));

        public uint Count()
        {
            uint v = 0;
            for (var shift = 0; shift < 35; shift += 7)
            {
                var b = Byte();
                v |= (uint)(b & 0x7F) << shift;
                if (b < 0x80) return v;
            }
            throw new EndOfStreamException();
        }
    }
}
