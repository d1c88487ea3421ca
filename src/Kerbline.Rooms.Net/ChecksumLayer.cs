using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Hashing;
using System.Net;
using LiteNetLib.Layers;

namespace Kerbline.Rooms.Net;

/// <summary>
/// Puts a CRC-32 of every datagram's bytes after them on the way out, and on the way in lets through only the
/// datagrams whose last four bytes are the CRC-32 of the rest, without those four: UDP's own sum is too weak to
/// stop a bit flipped on the way, and one flipped in the network library's header can turn a reliable message
/// into a sequenced one, which the server takes for a violation. Anything else is dropped and counted before
/// the library reads a byte of it.
/// <para>
/// A server also keeps one narrow door open for clients of the protocol before the checksum, so they still hear
/// that they need an update: from an address with no connection, a connection request without a checksum that
/// carries our hello of an older protocol is let through as it is, and the refusal sent back to that address
/// within a few seconds goes out without one. Those addresses are few and soon forgotten.
/// </para>
/// <para>
/// The layer given as <c>wire</c> sits between this one and the socket (it sees the datagrams as they travel,
/// checksum included), so a test's layer that loses or alters datagrams does so on the way, after the sum.
/// </para>
/// </summary>
public sealed class ChecksumLayer : PacketLayerBase
{
    public const int checksumBytes = 4;
    /// <summary>Addresses of older clients remembered at once; more are refused until some are forgotten.</summary>
    public const int maxOldClients = 1024;
    private static readonly long oldClientLife = Stopwatch.Frequency * 5;

    // The network library's framing (protocol 13 of LiteNetLib 2): the packet kind in the low five bits of the
    // first byte, the connection number in the next two; a connection request has the library's protocol id,
    // its time, the peer id and the size of an address, that address, then the connection data (our hello).
    private const int kindMask = 0x1F, connectRequest = 6, disconnect = 8, shutdownOk = 14;
    private const int libraryProtocol = 13, requestHeader = 18;

    private readonly PacketLayerBase? _wire;
    private readonly Func<IPEndPoint, bool>? _isPeer;
    private readonly Dictionary<IPEndPoint, long> _oldClients = new();
    private int _oldCount;

    /// <param name="wire">A layer between this one and the socket, such as <see cref="LossyPacketLayer"/>.</param>
    /// <param name="isPeer">On a server: whether an address has a connection. Given, it opens the door for older clients' requests from any other address.</param>
    public ChecksumLayer(PacketLayerBase? wire = null, Func<IPEndPoint, bool>? isPeer = null)
        : base(checksumBytes + (wire?.ExtraPacketSizeForLayer ?? 0))
    {
        _wire = wire;
        _isPeer = isPeer;
    }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        _wire?.ProcessInboundPacket(ref endPoint, ref data, ref length);
        // A length of 0 makes the library forget the datagram.
        if (length <= 0) return;
        var body = length - checksumBytes;
        if (body > 0 && Crc32.HashToUInt32(data.AsSpan(0, body)) == BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(body, checksumBytes)))
        {
            length = body;
            return;
        }
        if (_isPeer != null && IsOldRequest(data.AsSpan(0, length)) && !_isPeer(endPoint) && Remember(endPoint)) return;
        // An older client answers the refusal with the library's one-byte acknowledgement: expected, not junk.
        var quiet = length == 1 && (data[0] & kindMask) == shutdownOk && Volatile.Read(ref _oldCount) > 0 && IsOldClient(endPoint);
        if (!quiet) DatagramTally.shared.Count(DatagramFault.CHECKSUM, endPoint);
        length = 0;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        // The library made room for the checksum after the datagram (the extra size this layer asks for).
        if (length > 0 && !IsOldAnswer(endPoint, data, offset, length))
        {
            BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(offset + length, checksumBytes), Crc32.HashToUInt32(data.AsSpan(offset, length)));
            length += checksumBytes;
        }
        _wire?.ProcessOutBoundPacket(ref endPoint, ref data, ref offset, ref length);
    }

    /// <summary>Whether a connection request from this address came in through the door for older clients.</summary>
    public bool IsOldClient(IPEndPoint endPoint)
    {
        if (Volatile.Read(ref _oldCount) == 0) return false;
        var now = Stopwatch.GetTimestamp();
        lock (_oldClients) return _oldClients.TryGetValue(new IPEndPoint(endPoint.Address, endPoint.Port), out var until) && until > now;
    }

    /// <summary>Closes the door for older clients at this address again (a current client's request came from it).</summary>
    public void Forget(IPEndPoint endPoint)
    {
        lock (_oldClients)
        {
            _oldClients.Remove(new IPEndPoint(endPoint.Address, endPoint.Port));
            Volatile.Write(ref _oldCount, _oldClients.Count);
        }
    }

    /// <summary>
    /// A connection request in the library's framing, unfragmented, whose connection data begins with our hello's
    /// magic and a protocol older than ours: what a client from before the checksum sends, and nothing else.
    /// </summary>
    internal static bool IsOldRequest(ReadOnlySpan<byte> datagram)
    {
        // Any connection number (bits 5 and 6), never a fragment (bit 7).
        if (datagram.Length < requestHeader || (datagram[0] & 0x9F) != connectRequest) return false;
        if (BinaryPrimitives.ReadInt32LittleEndian(datagram[1..]) != libraryProtocol) return false;
        int address = datagram[requestHeader - 1];
        if (address is not (16 or 28) || datagram.Length < requestHeader + address + 5) return false;
        var hello = datagram[(requestHeader + address)..];
        return BinaryPrimitives.ReadUInt32LittleEndian(hello) == RoomProtocol.magic && hello[4] < RoomProtocol.version;
    }

    private bool IsOldAnswer(IPEndPoint? endPoint, byte[] data, int offset, int length) =>
        endPoint != null && (data[offset] & kindMask) == disconnect && Volatile.Read(ref _oldCount) > 0 && IsOldClient(endPoint);

    private bool Remember(IPEndPoint endPoint)
    {
        var now = Stopwatch.GetTimestamp();
        lock (_oldClients)
        {
            foreach (var (key, until) in _oldClients)
                if (until <= now) _oldClients.Remove(key);
            if (_oldClients.Count >= maxOldClients) return false;
            _oldClients[new IPEndPoint(endPoint.Address, endPoint.Port)] = now + oldClientLife;
            Volatile.Write(ref _oldCount, _oldClients.Count);
        }
        return true;
    }
}
