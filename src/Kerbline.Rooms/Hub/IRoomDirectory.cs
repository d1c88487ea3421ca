namespace Kerbline.Rooms;

/// <summary>
/// Matchmaking, kept apart from the hub that runs the rooms so a directory shared by several servers can
/// take the place of the in-memory one. The hub tells it about every room it holds; random joins ask it for
/// a seat. All calls come from the hub's one thread.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>A room name that no other room of the directory has, now or before.</summary>
    string NewRoomName();

    void Add(in RoomListing room);

    /// <summary>Seats or the open flag changed.</summary>
    void Update(in RoomListing room);

    void Remove(string name);

    /// <summary>
    /// Finds an open room that is not full and takes one of its seats in the same step, so two players can
    /// never both be given the last seat. The hub then seats the player and reports the room with
    /// <see cref="Update"/>.
    /// </summary>
    bool TryTakeSeat(out string roomName);

    /// <summary>Gives back a seat taken with <see cref="TryTakeSeat"/> that the hub could not use.</summary>
    void ReleaseSeat(string roomName);

    /// <summary>Copies every listed room into <paramref name="into"/> (for status and tests).</summary>
    void List(List<RoomListing> into);
}
