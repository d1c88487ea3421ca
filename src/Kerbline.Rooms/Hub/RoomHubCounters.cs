namespace Kerbline.Rooms;

/// <summary>
/// Running totals of a hub, plain fields bumped on its thread so counting costs nothing per message; the
/// server publishes them as metrics.
/// </summary>
public sealed class RoomHubCounters
{
    public long messagesIn;
    /// <summary>Players sent to another node for their seat or their new room.</summary>
    public long handOvers;
    public long messagesOut;
    public long bytesIn;
    public long bytesOut;
    /// <summary>Clients disconnected for breaking a rule.</summary>
    public long rejects;
    /// <summary>Well-formed messages that no longer had a place (state for a view already gone, a room already left).</summary>
    public long dropped;
    public long roomsCreated;
    /// <summary>Seats kept for a player whose connection dropped.</summary>
    public long seatsHeld;
    /// <summary>Seats taken back with their token.</summary>
    public long resumes;
    /// <summary>Claims that seated nobody: wrong or spent tokens, other seats, other rooms, late.</summary>
    public long claimsRefused;
    public long roomsRebuilt;
    /// <summary>Joins and watches by code that seated nobody (wrong codes and rationed tries among them).</summary>
    public long codeRefusals;
}
