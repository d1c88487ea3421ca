namespace Kerbline.Rooms.Net;

/// <summary>Why a datagram was thrown away before it reached a room (see <see cref="DatagramTally"/>).</summary>
public enum DatagramFault
{
    /// <summary>The network library's header or framing did not check out.</summary>
    MALFORMED = 0,
    /// <summary>The network library threw while handling it.</summary>
    LIBRARY_FAULT = 1,
    /// <summary>A message outside any connection that is not the reachability probe.</summary>
    UNCONNECTED = 2,
    /// <summary>Part of a connection the server does not have (a stranger's replay, or a client already gone).</summary>
    UNKNOWN_SENDER = 3,
    /// <summary>Its checksum did not match its bytes: altered on the way, or not sent by a client of this protocol.</summary>
    CHECKSUM = 4,
}
