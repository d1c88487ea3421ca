namespace Kerbline.Rooms;

/// <summary>
/// A room directory shared by several servers (nodes). A seat or a new room may then be on another node: the
/// player is handed a one-time ticket and that node's address, reconnects there and presents the ticket.
/// Called from the hub's one thread; these steps decide a seat, so they are the ones allowed to wait for the
/// directory's answer (see <see cref="IRoomDirectory"/>).
/// </summary>
public interface IRoomFleet
{
    /// <summary>
    /// Like <see cref="IRoomDirectory.TryTakeSeat"/>, over every node: the seat is taken in the same step as it is
    /// found. When the room lives on another node, <paramref name="handOver"/> says where to go, with a ticket
    /// that holds the seat until it is used or expires.
    /// </summary>
    bool TryTakeSeatAnywhere(out string roomName, out RoomHandOver? handOver);

    /// <summary>True, with a ticket for it, when another node carries less load and should make the room.</summary>
    bool TryCreateElsewhere(int maxPlayers, out RoomHandOver handOver);

    /// <summary>
    /// Uses a ticket once: the room it seats its bearer in (held by this node), or an empty name and the size of a
    /// room to create here. False for a ticket used, expired, unknown or for another node. A spectator's ticket (from a
    /// watch by code) gives its room and <see cref="RoomHub.watchTicket"/> as the size.
    /// </summary>
    bool TryRedeem(string ticket, out string roomName, out int maxPlayers);

    /// <summary>Gives up a ticket its holder no longer wants (it asked again): a seat it held is free at once.</summary>
    void CancelTicket(string ticket);

    /// <summary>False while the shared directory does not answer (from the first failure until it answers again).</summary>
    bool isReachable { get; }

    /// <summary>How long a ticket holds its seat when it is not used.</summary>
    TimeSpan ticketLifetime { get; }

    /// <summary>
    /// Where a room that this node does not hold is, for a player claiming its seat back after the room's node went
    /// away. <see cref="FleetPlace.ELSEWHERE"/>, with the node to send the player to, when a live node holds it or was
    /// chosen to make it again. With <paramref name="rebuild"/> (the player brought the room's snapshot), a room whose
    /// node is gone or was never known gets a node in the same step, once for the whole fleet however many players
    /// ask at once: the live node with the lowest load, which lists the room from then on; <see cref="FleetPlace.HERE"/>
    /// when that is this node. <see cref="FleetPlace.UNKNOWN"/>: nothing known and nothing to make it from, or the
    /// directory does not answer (the node then does what a server on its own would).
    /// </summary>
    FleetPlace LocateClaim(string roomName, RoomListing? rebuild, out RoomHandOver handOver);
}
