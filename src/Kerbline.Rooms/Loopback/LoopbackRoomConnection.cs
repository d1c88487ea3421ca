namespace Kerbline.Rooms;

/// <summary>
/// One in-process client's link to a <see cref="LoopbackRoomServer"/>: it sends straight to the hub and
/// keeps what the hub sends until <see cref="Poll"/>. The inbox is one reused buffer, so once warm the
/// traffic of a race allocates nothing.
/// </summary>
public sealed class LoopbackRoomConnection : IRoomSender
{
    private readonly LoopbackRoomServer _server;
    private byte[] _bytes = new byte[4096];
    private int _used;
    private readonly List<(int start, int length)> _messages = new();
    private byte[]? _farewell;
    private bool _farewellDelivered;

    internal LoopbackRoomConnection(LoopbackRoomServer server, int peerId)
    {
        _server = server;
        this.peerId = peerId;
        isConnected = true;
    }

    public int peerId { get; }
    /// <summary>False once either side ended the connection (messages already queued can still be polled).</summary>
    public bool isConnected { get; private set; }
    public int pendingMessages => _messages.Count + (_farewell != null && !_farewellDelivered ? 1 : 0);

    public void Send(ReadOnlySpan<byte> message, RoomChannel channel)
    {
        if (isConnected) _server.Receive(this, message, channel);
    }

    /// <summary>
    /// Hands the messages that were waiting when the call began to <paramref name="client"/>, in order (what
    /// they cause comes next time), then the farewell if the server ended the connection.
    /// </summary>
    public int Poll(RoomClient client)
    {
        var count = _messages.Count;
        for (var i = 0; i < count; i++)
        {
            var (start, length) = _messages[i];
            client.Receive(_bytes.AsSpan(start, length));
        }
        Compact(count);
        if (_farewell != null && !_farewellDelivered && _messages.Count == 0)
        {
            _farewellDelivered = true;
            client.Receive(_farewell);
            count++;
        }
        return count;
    }

    /// <summary>This client goes away on purpose, as a clean disconnect does: its seat goes at once.</summary>
    public void Disconnect()
    {
        if (!isConnected) return;
        isConnected = false;
        _server.Leave(this);
    }

    /// <summary>The link drops without a goodbye (a timeout, a network cut): the hub holds the seat for its grace.</summary>
    public void Cut()
    {
        if (!isConnected) return;
        isConnected = false;
        _server.Lose(this);
    }

    internal bool Enqueue(ReadOnlySpan<byte> message, int capacity)
    {
        if (_used + message.Length > capacity) return false;
        if (_used + message.Length > _bytes.Length) Array.Resize(ref _bytes, Math.Min(capacity, Math.Max(_used + message.Length, _bytes.Length * 2)));
        message.CopyTo(_bytes.AsSpan(_used));
        _messages.Add((_used, message.Length));
        _used += message.Length;
        return true;
    }

    internal void Close(byte[] farewell)
    {
        isConnected = false;
        _farewell ??= farewell;
    }

    private void Compact(int delivered)
    {
        if (delivered == 0) return;
        if (delivered == _messages.Count)
        {
            _messages.Clear();
            _used = 0;
            return;
        }
        var offset = _messages[delivered].start;
        Buffer.BlockCopy(_bytes, offset, _bytes, 0, _used - offset);
        _used -= offset;
        _messages.RemoveRange(0, delivered);
        for (var i = 0; i < _messages.Count; i++) _messages[i] = (_messages[i].start - offset, _messages[i].length);
    }
}
