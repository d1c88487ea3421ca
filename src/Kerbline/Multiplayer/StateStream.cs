using System.Buffers.Binary;
using System.Numerics;

namespace Kerbline.Multiplayer;

/// <summary>
/// One networked object's state for one update: the owner writes values, the copies read them back in the
/// same order. A reusable byte buffer, so streaming allocates nothing per update. Reading past the end gives
/// zeros and flags <see cref="overrun"/> instead of throwing, as a short packet must never crash a copy.
/// </summary>
public sealed class StateStream
{
    private byte[] _buffer;
    private int _length;
    private int _position;

    public bool isWriting { get; private set; }
    public bool isReading => !isWriting;
    public bool overrun { get; private set; }
    public int length => _length;

    public StateStream(int capacity = 64)
    {
        _buffer = new byte[Math.Max(8, capacity)];
        isWriting = true;
    }

    /// <summary>Empties the stream for the owner to write.</summary>
    public void BeginWrite()
    {
        isWriting = true;
        _length = 0;
        _position = 0;
        overrun = false;
    }

    /// <summary>Loads received bytes for a copy to read.</summary>
    public void BeginRead(ReadOnlySpan<byte> data)
    {
        Ensure(data.Length);
        data.CopyTo(_buffer);
        _length = data.Length;
        _position = 0;
        isWriting = false;
        overrun = false;
    }

    /// <summary>Rewinds what was written so it can be read back (a loopback copy reads the owner's bytes).</summary>
    public void BeginReadOfWritten()
    {
        isWriting = false;
        _position = 0;
        overrun = false;
    }

    public ReadOnlySpan<byte> written => _buffer.AsSpan(0, _length);

    public void Write(float v) => BinaryPrimitives.WriteSingleLittleEndian(Grow(4), v);
    public void Write(int v) => BinaryPrimitives.WriteInt32LittleEndian(Grow(4), v);
    public void Write(bool v) => Grow(1)[0] = v ? (byte)1 : (byte)0;

    public void Write(Vector2 v)
    {
        Write(v.X);
        Write(v.Y);
    }

    public void Write(Vector3 v)
    {
        Write(v.X);
        Write(v.Y);
        Write(v.Z);
    }

    public void Write(Quaternion q)
    {
        Write(q.X);
        Write(q.Y);
        Write(q.Z);
        Write(q.W);
    }

    public float ReadFloat() => Take(4, out var s) ? BinaryPrimitives.ReadSingleLittleEndian(s) : 0f;
    public int ReadInt() => Take(4, out var s) ? BinaryPrimitives.ReadInt32LittleEndian(s) : 0;
    public bool ReadBool() => Take(1, out var s) && s[0] != 0;
    public Vector2 ReadVector2() => new(ReadFloat(), ReadFloat());
    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Quaternion ReadQuaternion()
    {
        var q = new Quaternion(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());
        return overrun ? Quaternion.Identity : q;
    }

    private Span<byte> Grow(int n)
    {
        if (!isWriting) throw new InvalidOperationException("The stream is being read; only the owner writes");
        Ensure(_length + n);
        var span = _buffer.AsSpan(_length, n);
        _length += n;
        return span;
    }

    private bool Take(int n, out ReadOnlySpan<byte> span)
    {
        if (isWriting || _position + n > _length)
        {
            overrun = true;
            span = default;
            return false;
        }
        span = _buffer.AsSpan(_position, n);
        _position += n;
        return true;
    }

    private void Ensure(int size)
    {
        if (size <= _buffer.Length) return;
        Array.Resize(ref _buffer, Math.Max(size, _buffer.Length * 2));
    }
}
