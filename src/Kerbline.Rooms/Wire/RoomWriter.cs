using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Kerbline.Rooms;

/// <summary>
/// Builds one message at a time in a buffer that is kept and reused, so writing allocates nothing once the
/// buffer has grown to the largest message seen. Strings longer than the wire allows are an error of the
/// caller: the codecs cut text to the caps before they get here.
/// </summary>
public sealed class RoomWriter
{
    private byte[] _buffer;
    private int _length;

    public RoomWriter(int capacity = 256) => _buffer = new byte[Math.Max(16, capacity)];

    public int length => _length;
    public ReadOnlySpan<byte> written => _buffer.AsSpan(0, _length);

    public RoomWriter Reset()
    {
        _length = 0;
        return this;
    }

    public void WriteByte(byte b) => Grow(1)[0] = b;
    public void WriteBool(bool b) => Grow(1)[0] = b ? (byte)1 : (byte)0;
    public void WriteInt(int v) => BinaryPrimitives.WriteInt32LittleEndian(Grow(4), v);
    public void WriteFloat(float v) => BinaryPrimitives.WriteSingleLittleEndian(Grow(4), v);

    public void WriteVector3(Vector3 v)
    {
        WriteFloat(v.X);
        WriteFloat(v.Y);
        WriteFloat(v.Z);
    }

    public void WriteQuaternion(Quaternion q)
    {
        WriteFloat(q.X);
        WriteFloat(q.Y);
        WriteFloat(q.Z);
        WriteFloat(q.W);
    }

    /// <summary>A one-byte length, then the UTF-8 bytes.</summary>
    public void WriteString(string s)
    {
        var n = Encoding.UTF8.GetByteCount(s);
        if (n > RoomProtocol.maxStringBytes) throw new ArgumentException("Text too long for the wire", nameof(s));
        WriteByte((byte)n);
        Encoding.UTF8.GetBytes(s, Grow(n));
    }

    /// <summary>Already encoded UTF-8, copied as it is (the server relays names it has checked).</summary>
    public void WriteStringBytes(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > RoomProtocol.maxStringBytes) throw new ArgumentException("Text too long for the wire", nameof(utf8));
        WriteByte((byte)utf8.Length);
        utf8.CopyTo(Grow(utf8.Length));
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Grow(bytes.Length));

    public void WriteValue(in RoomValue v)
    {
        WriteByte((byte)v.kind);
        switch (v.kind)
        {
            case RoomValueKind.BOOL: WriteBool(v.AsBool()); break;
            case RoomValueKind.INT: WriteInt(v.AsInt()); break;
            case RoomValueKind.FLOAT: WriteFloat(v.AsFloat()); break;
            case RoomValueKind.STRING: WriteString(v.AsString() ?? ""); break;
            case RoomValueKind.VECTOR2:
                var v2 = v.AsVector2();
                WriteFloat(v2.X);
                WriteFloat(v2.Y);
                break;
            case RoomValueKind.VECTOR3: WriteVector3(v.AsVector3()); break;
            case RoomValueKind.QUATERNION: WriteQuaternion(v.AsQuaternion()); break;
        }
    }

    private Span<byte> Grow(int n)
    {
        if (_length + n > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_length + n, _buffer.Length * 2));
        var span = _buffer.AsSpan(_length, n);
        _length += n;
        return span;
    }
}
