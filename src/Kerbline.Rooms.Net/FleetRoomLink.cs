using System.Net;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Kerbline.Rooms.Net;

/// <summary>
/// A client's link to a room server that follows the server when it hands the player over to another node of
/// its fleet: it leaves the node quietly, starts the codec afresh and connects to the other node with the same
/// hello; the ticket is shown there once that node welcomes the player. Polled from the caller's loop, like the
/// <see cref="LiteNetRoomLink"/> it holds (a new one for every node).
/// </summary>
public sealed class FleetRoomLink : IRoomSender, IDisposable
{
    private readonly Func<LiteNetRoomLink> _newLink;
    private readonly ILogger _log;
    private byte[] _hello = [];
    private string _asked = "";
    private string? _ticket;

    /// <param name="newLink">Makes the link to each node (settings such as a lossy layer or statistics); a plain one when null.</param>
    public FleetRoomLink(ILogger? log = null, Func<LiteNetRoomLink>? newLink = null)
    {
        _log = log ?? NullLogger.Instance;
        _newLink = newLink ?? (() => new LiteNetRoomLink(log));
        link = _newLink();
    }

    /// <summary>The link to the node this client talks to now.</summary>
    public LiteNetRoomLink link { get; private set; }
    public RoomLinkState state => link.state;
    public string lastReason => link.lastReason;
    public FarewellCode? lastFarewell => link.lastFarewell;
    /// <summary>The port of the node this client talks to now.</summary>
    public int port { get; private set; }
    /// <summary>Hand-overs followed since this link was made.</summary>
    public int handOvers { get; private set; }

    /// <summary>Starts connecting to the server the player asked for; the welcome arrives through a later <see cref="Poll"/>.</summary>
    public bool Connect(string host, int port, byte[] hello)
    {
        _asked = host;
        _hello = hello;
        _ticket = null;
        this.port = port;
        return link.Connect(host, port, hello);
    }

    /// <summary>Before connecting: the next connection goes through a fresh link from the factory (for settings it takes only then).</summary>
    public void Renew()
    {
        link.Dispose();
        link = _newLink();
    }

    public void Poll(RoomClient client) => link.Poll(client);

    public void Send(ReadOnlySpan<byte> message, RoomChannel channel) => link.Send(message, channel);

    /// <summary>Says goodbye to the node this client talks to now.</summary>
    public void Disconnect() => link.Disconnect();

    /// <summary>
    /// Called from the listener's <see cref="IRoomClientListener.OnHandOver"/>: leaves this node and connects to
    /// the other one. The ticket, when given, waits for <see cref="ShowTicket"/>; a caller that shows it itself
    /// passes none. False, with a log line, when the hand-over is not followed: the caller reports a failed join.
    /// </summary>
    public bool Follow(RoomClient client, string address, int port, string? ticket = null)
    {
        if (!IsFollowable(_asked, address) || port is <= 0 or > 65535)
        {
            _log.LogWarning("A hand-over to {Address}:{Port} was not followed", address, port);
            return false;
        }
        var old = link;
        link = _newLink();
        old.Disconnect();
        old.Dispose();
        client.Reset();
        handOvers++;
        this.port = port;
        _ticket = ticket;
        if (link.Connect(address, port, _hello)) return true;
        _ticket = null;
        _log.LogWarning("No connection to {Address}:{Port} for a hand-over ({Reason})", address, port, link.lastReason);
        return false;
    }

    /// <summary>
    /// Called from the listener's <see cref="IRoomClientListener.OnWelcome"/>, after anything the player sends
    /// first (its nickname, its properties): shows a hand-over's ticket to the node that holds the seat, or the
    /// player's seat claim when the hand-over answered one. False on a welcome that no hand-over led to.
    /// </summary>
    public bool ShowTicket(RoomClient client)
    {
        // A hand-over that answered a claim: the node is shown the claim again, not a ticket.
        if (client.ClaimAgain())
        {
            _ticket = null;
            return true;
        }
        if (_ticket is not { } ticket) return false;
        _ticket = null;
        client.JoinWithTicket(ticket);
        return true;
    }

    /// <summary>
    /// A client that asked for a server on this machine follows only to this machine: a server cannot send it
    /// elsewhere. One that asked for a server beyond follows anywhere its fleet says.
    /// </summary>
    public static bool IsFollowable(string asked, string address)
    {
        static bool Loopback(string host) => host == "localhost" || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
        return Loopback(address) || (!Loopback(asked) && address.Length > 0);
    }

    public void Dispose() => link.Dispose();
}
