using System.Collections.ObjectModel;

namespace Kerbline.Rooms;

// The rooms as other threads may see them. The hub's own dictionary belongs to its thread; once a turn the owner
// publishes a fresh read-only copy, built only when a seat or an open flag changed since the last one.
public sealed partial class RoomHub
{
    private static readonly ReadOnlyCollection<RoomListing> noRooms = new([]);
    private bool _roomsChanged;
    private ReadOnlyCollection<RoomListing> _published = noRooms;

    /// <summary>The rooms as of the last <see cref="PublishRooms"/>, never changed once published. Read from any thread.</summary>
    public IReadOnlyList<RoomListing> rooms => Volatile.Read(ref _published);

    /// <summary>Called by the hub's thread at the end of each turn; costs nothing when no room changed.</summary>
    public void PublishRooms()
    {
        if (!_roomsChanged) return;
        _roomsChanged = false;
        var list = new RoomListing[_rooms.Count];
        var i = 0;
        foreach (var room in _rooms.Values) list[i++] = room.listing;
        Volatile.Write(ref _published, new ReadOnlyCollection<RoomListing>(list));
    }
}
