namespace Kerbline.Rooms;

/// <summary>
/// Clients, rooms and code tries per address counted across every hub of one process, so the process's caps hold whole however its
/// hubs share the load: a hub that is quiet takes newcomers while the process has room, and none takes more
/// once it is full. Each hub changes it from its own thread; the counts are read and changed atomically.
/// </summary>
/// <remarks>A cap is checked and then taken in two steps, so hubs taking in at the same instant may pass it by one each.</remarks>
public sealed class HubTally
{
    private int _clients;
    private int _rooms;

    public int clients => Volatile.Read(ref _clients);
    public int rooms => Volatile.Read(ref _rooms);

    /// <summary>Code tries per address, one ration whichever shard an address tries through.</summary>
    internal readonly Dictionary<string, RoomHub.CodeBucket> codeTries = new(StringComparer.Ordinal);

    internal void AddClient(int n) => Interlocked.Add(ref _clients, n);
    internal void AddRoom(int n) => Interlocked.Add(ref _rooms, n);
}
