using System.Net;

namespace Kerbline.Rooms.Net;

/// <summary>
/// Endpoints told apart by address and port alone. The network library hands its layers a connected client's
/// endpoint as the client's own peer object, which hashes by its connection rather than its address: a set of
/// plain endpoints would never find it, and every datagram of every client would pass for a stranger's.
/// </summary>
internal sealed class AddressAndPort : IEqualityComparer<IPEndPoint>
{
    public static readonly AddressAndPort comparer = new();

    public bool Equals(IPEndPoint? x, IPEndPoint? y) =>
        ReferenceEquals(x, y) || x != null && y != null && x.Port == y.Port && x.Address.Equals(y.Address);

    public int GetHashCode(IPEndPoint endPoint) => HashCode.Combine(endPoint.Address, endPoint.Port);
}
