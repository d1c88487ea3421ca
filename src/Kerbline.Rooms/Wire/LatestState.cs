namespace Kerbline.Rooms;

/// <summary>
/// An object's newest state-stream payload, kept for players who come back or come in later: one buffer that only
/// grows, so following the stream allocates nothing once warm. Held as a mutable field, never copied.
/// </summary>
internal struct LatestState
{
    private byte[]? _buffer;
    private int _length;

    public readonly ReadOnlySpan<byte> span => _buffer.AsSpan(0, _length);

    public void Set(ReadOnlySpan<byte> state)
    {
        if (_buffer == null || state.Length > _buffer.Length) _buffer = new byte[Math.Max(state.Length, 32)];
        state.CopyTo(_buffer);
        _length = state.Length;
    }
}
