using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Unicode;

namespace Kerbline.Rooms;

/// <summary>
/// Reads a message from untrusted bytes. Every read says whether it succeeded; nothing throws, and the
/// checking reads (<see cref="TrySkipValue"/>, <see cref="TryReadUtf8"/>) allocate nothing, so the server can
/// validate what it relays without building objects.
/// </summary>
public ref struct RoomReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _position;

    public RoomReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
    }

    public int position => _position;
    public int remaining => _data.Length - _position;
    public ReadOnlySpan<byte> rest => _data[_position..];

    public bool TryReadByte(out byte b)
    {
        if (remaining < 1)
        {
            b = 0;
            return false;
        }
        b = _data[_position++];
        return true;
    }

    /// <summary>Only 0 and 1 are booleans; anything else is malformed.</summary>
    public bool TryReadBool(out bool b)
    {
        b = false;
        if (!TryReadByte(out var raw) || raw > 1) return false;
        b = raw == 1;
        return true;
    }

    public bool TryReadInt(out int v)
    {
        if (remaining < 4)
        {
            v = 0;
            return false;
        }
        v = BinaryPrimitives.ReadInt32LittleEndian(_data.Slice(_position, 4));
        _position += 4;
        return true;
    }

    /// <summary>Finite floats only: a NaN position would poison every receiver's physics.</summary>
    public bool TryReadFloat(out float v)
    {
        if (remaining < 4)
        {
            v = 0;
            return false;
        }
        v = BinaryPrimitives.ReadSingleLittleEndian(_data.Slice(_position, 4));
        _position += 4;
        return float.IsFinite(v);
    }

    public bool TryReadVector3(out Vector3 v)
    {
        v = default;
        if (!TryReadFloat(out var x) || !TryReadFloat(out var y) || !TryReadFloat(out var z)) return false;
        v = new Vector3(x, y, z);
        return true;
    }

    public bool TryReadQuaternion(out Quaternion q)
    {
        q = Quaternion.Identity;
        if (!TryReadFloat(out var x) || !TryReadFloat(out var y) || !TryReadFloat(out var z) || !TryReadFloat(out var w)) return false;
        q = new Quaternion(x, y, z, w);
        return true;
    }

    public bool TryReadBytes(int n, out ReadOnlySpan<byte> bytes)
    {
        if (n < 0 || remaining < n)
        {
            bytes = default;
            return false;
        }
        bytes = _data.Slice(_position, n);
        _position += n;
        return true;
    }

    /// <summary>A length-prefixed string that is valid UTF-8 of at most <paramref name="maxChars"/> UTF-16 characters.</summary>
    public bool TryReadUtf8(int maxChars, out ReadOnlySpan<byte> utf8)
    {
        utf8 = default;
        if (!TryReadByte(out var n) || !TryReadBytes(n, out utf8)) return false;
        if (!Utf8.IsValid(utf8)) return false;
        // A UTF-8 byte is at most one UTF-16 character, so short strings need no counting.
        return utf8.Length <= maxChars || Encoding.UTF8.GetCharCount(utf8) <= maxChars;
    }

    public bool TryReadString(int maxChars, out string s)
    {
        s = "";
        if (!TryReadUtf8(maxChars, out var utf8)) return false;
        s = utf8.Length == 0 ? "" : Encoding.UTF8.GetString(utf8);
        return true;
    }

    /// <summary>Checks one value and steps over it without building it.</summary>
    public bool TrySkipValue(int maxStringChars, out RoomValueKind kind, out int intValue)
    {
        intValue = 0;
        kind = RoomValueKind.NONE;
        if (!TryReadByte(out var tag)) return false;
        kind = (RoomValueKind)tag;
        switch (kind)
        {
            case RoomValueKind.NONE: return true;
            case RoomValueKind.BOOL: return TryReadBool(out _);
            case RoomValueKind.INT: return TryReadInt(out intValue);
            case RoomValueKind.FLOAT: return TryReadFloat(out _);
            case RoomValueKind.STRING: return TryReadUtf8(maxStringChars, out _);
            case RoomValueKind.VECTOR2: return TryReadFloat(out _) && TryReadFloat(out _);
            case RoomValueKind.VECTOR3: return TryReadVector3(out _);
            case RoomValueKind.QUATERNION: return TryReadQuaternion(out _);
            default: return false;
        }
    }

    public bool TryReadValue(int maxStringChars, out RoomValue value)
    {
        value = default;
        if (!TryReadByte(out var tag)) return false;
        switch ((RoomValueKind)tag)
        {
            case RoomValueKind.NONE: return true;
            case RoomValueKind.BOOL:
                if (!TryReadBool(out var b)) return false;
                value = RoomValue.From(b);
                return true;
            case RoomValueKind.INT:
                if (!TryReadInt(out var i)) return false;
                value = RoomValue.From(i);
                return true;
            case RoomValueKind.FLOAT:
                if (!TryReadFloat(out var f)) return false;
                value = RoomValue.From(f);
                return true;
            case RoomValueKind.STRING:
                if (!TryReadString(maxStringChars, out var s)) return false;
                value = RoomValue.From(s);
                return true;
            case RoomValueKind.VECTOR2:
                if (!TryReadFloat(out var x) || !TryReadFloat(out var y)) return false;
                value = RoomValue.From(new Vector2(x, y));
                return true;
            case RoomValueKind.VECTOR3:
                if (!TryReadVector3(out var v3)) return false;
                value = RoomValue.From(v3);
                return true;
            case RoomValueKind.QUATERNION:
                if (!TryReadQuaternion(out var q)) return false;
                value = RoomValue.From(q);
                return true;
            default: return false;
        }
    }
}
