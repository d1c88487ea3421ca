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
}
