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
    /// <summary>Joins and watches by code that seated nobody (wrong codes and rationed tries among them).</summary>
    public long codeRefusals;
}
