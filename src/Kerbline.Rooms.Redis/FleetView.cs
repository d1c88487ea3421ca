namespace Kerbline.Rooms.Redis;

/// <summary>
/// The whole fleet as one node last read it, for its status page: never changed once made, so any thread may
/// read it while the directory's own thread makes the next one.
/// </summary>
public sealed class FleetView(IReadOnlyList<FleetNode> nodes, IReadOnlyList<(RoomListing room, string node)> rooms)
{
    public static readonly FleetView empty = new([], []);

    public IReadOnlyList<FleetNode> nodes { get; } = nodes;
    /// <summary>Every listed room with the node that holds it.</summary>
    public IReadOnlyList<(RoomListing room, string node)> rooms { get; } = rooms;
}
