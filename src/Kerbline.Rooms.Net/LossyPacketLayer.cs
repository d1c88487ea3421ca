using System.Net;
using LiteNetLib.Layers;

namespace Kerbline.Rooms.Net;

/// <summary>
/// Drops a share of the datagrams a client sends and receives, for tests of play over a poor network.
/// LiteNetLib's own simulated loss works only in its debug builds, not in the package we use. The bytes that
/// do pass are untouched, so a lossy client talks to an ordinary server.
/// </summary>
public sealed class LossyPacketLayer : PacketLayerBase
{
    private readonly Random _random;
    private readonly double _chance;
    private readonly object _lock = new();

    /// <param name="chance">0 to 1: the share of datagrams lost each way.</param>
    /// <param name="seed">Seeded, so a test loses the same datagrams each run (as far as timing allows).</param>
    public LossyPacketLayer(double chance, int seed) : base(0)
    {
        _chance = Math.Clamp(chance, 0, 1);
        _random = new Random(seed);
    }

    public long dropped { get; private set; }
    /// <summary>Datagrams seen, both ways.</summary>
    public long seen { get; private set; }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        // A length of 0 makes LiteNetLib forget the datagram.
        if (Lose()) length = 0;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        // An empty datagram goes out instead, which the other side discards as malformed.
        if (Lose()) length = 0;
    }

    private bool Lose()
    {
        // LiteNetLib may call from its receive and send paths on different threads.
        lock (_lock)
        {
            seen++;
            if (_random.NextDouble() >= _chance) return false;
            dropped++;
            return true;
        }
    }
}
