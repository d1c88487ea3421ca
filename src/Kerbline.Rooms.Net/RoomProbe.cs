using System.Buffers.Binary;
using System.IO.Hashing;
using System.Net;
using System.Net.Sockets;

namespace Kerbline.Rooms.Net;

/// <summary>
/// Asks a room server whether it is there: one unconnected datagram out, the echo back. Polled, never
/// blocking, so a frame-driven caller can look at it every step and give up at its own deadline.
/// </summary>
/// <remarks>
/// A plain socket rather than a network library's manager: the game probes once a second all run, and the
/// manager's unconnected send and receive make an address and a packet each time. Here the server's address is
/// laid out once, and the answer is read into buffers kept for it, so a probe allocates nothing once the socket
/// is open. The datagrams are the library's unconnected messages as the server reads and writes them: the packet
/// kind, the payload, and the CRC-32 of both after them (<see cref="ChecksumLayer"/>).
/// </remarks>
public sealed class RoomProbe : IDisposable
{
    // The network library's packet kind of an unconnected message: the first byte, before the payload.
    internal const byte unconnectedMessage = 9;

    private static readonly byte[] Request = Framed(RoomProtocol.probeRequest);
    private static readonly byte[] Answer = Framed(RoomProtocol.probeAnswer);

    private readonly IPEndPoint _target;
    private readonly SocketAddress _targetAddress;
    private readonly SocketAddress _from;
    // Room for a datagram a little longer than the answer: a longer one is not the answer either way.
    private readonly byte[] _received = new byte[64];
    private Socket? _socket;

    public RoomProbe(IPEndPoint target)
    {
        _target = target;
        _targetAddress = target.Serialize();
        _from = new SocketAddress(target.AddressFamily);
    }

    public bool answered { get; private set; }

    /// <summary>Answers read so far: a probe kept open and sent again tells a new answer by this count.</summary>
    public int answers { get; private set; }

    /// <summary>Sends the request; false when no local socket could be opened or the request could not go.</summary>
    public bool Send()
    {
        var socket = Open();
        if (socket == null) return false;
        try { return socket.SendTo(Request, SocketFlags.None, _targetAddress) == Request.Length; }
        catch (SocketException) { return false; }
        catch (ObjectDisposedException) { return false; }
    }

    /// <summary>Reads what arrived; true once the server has answered.</summary>
    public bool Poll()
    {
        if (!answered) Read();
        return answered;
    }

    /// <summary>Reads what arrived, whatever was read before; the answers so far.</summary>
    public int PollAnswers()
    {
        Read();
        return answers;
    }

    public void Dispose()
    {
        _socket?.Dispose();
        _socket = null;
    }

    private Socket? Open()
    {
        if (_socket != null) return _socket;
        Socket? socket = null;
        try
        {
            socket = new Socket(_target.AddressFamily, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
            var any = _target.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any;
            socket.Bind(new IPEndPoint(any, 0));
            _socket = socket;
        }
        catch (SocketException)
        {
            socket?.Dispose();
        }
        return _socket;
    }

    private void Read()
    {
        var socket = _socket;
        if (socket == null) return;
        try
        {
            // Only what is there: asking an empty non-blocking socket would throw, and a throw allocates.
            while (socket.Available > 0)
            {
                var n = socket.ReceiveFrom(_received, SocketFlags.None, _from);
                if (FromTarget() && _received.AsSpan(0, n).SequenceEqual(Answer))
                {
                    answered = true;
                    answers++;
                }
            }
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    // The port the probe went to; the address may be another of the server's own.
    private bool FromTarget()
    {
        var from = _from.Buffer.Span;
        var target = _targetAddress.Buffer.Span;
        return from.Length >= 4 && target.Length >= 4 && from[2] == target[2] && from[3] == target[3];
    }

    private static byte[] Framed(ReadOnlySpan<byte> payload)
    {
        var body = payload.Length + 1;
        var framed = new byte[body + ChecksumLayer.checksumBytes];
        framed[0] = unconnectedMessage;
        payload.CopyTo(framed.AsSpan(1));
        BinaryPrimitives.WriteUInt32LittleEndian(framed.AsSpan(body), Crc32.HashToUInt32(framed.AsSpan(0, body)));
        return framed;
    }
}
