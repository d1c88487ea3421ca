using System.Net;
using LiteNetLib.Layers;

namespace Kerbline.Rooms.Net;

/// <summary>
/// Marks the sender of each datagram before the network library parses it, so its complaints about the
/// datagram (which name no address) are counted against whoever sent it; and counts the datagrams from
/// addresses with no connection that are not asking for one, which the library drops without a word.
/// Another layer may be put inside.
/// </summary>
public sealed class SenderMarkLayer(Func<IPEndPoint, bool>? isPeer = null, PacketLayerBase? inner = null)
    : PacketLayerBase(inner?.ExtraPacketSizeForLayer ?? 0)
{
    // The network library's packet kinds (the low five bits of the first byte) that a stranger may send.
    private const int connectRequest = 6, unconnectedMessage = 9, broadcast = 12, kinds = 19;

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        DatagramTally.MarkSender(endPoint);
        inner?.ProcessInboundPacket(ref endPoint, ref data, ref length);
        if (isPeer == null || length <= 0) return;
        var kind = data[0] & 0x1F;
        if (kind < kinds && kind is not (connectRequest or unconnectedMessage or broadcast) && !isPeer(endPoint))
            DatagramTally.shared.Count(DatagramFault.UNKNOWN_SENDER);
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) =>
        inner?.ProcessOutBoundPacket(ref endPoint, ref data, ref offset, ref length);
}
