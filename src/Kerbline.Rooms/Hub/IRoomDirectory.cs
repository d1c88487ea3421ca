namespace Kerbline.Rooms;

/// <summary>
/// Matchmaking, kept apart from the hub that runs the rooms so a directory shared by several servers can
/// take the place of the in-memory one. The hub tells it about every room it holds; random joins ask it for
/// a seat.
/// </summary>
/// <remarks>
/// Every member but <see cref="List"/> is called by the hub, from the hub's one thread, in the middle of a turn:
/// a directory must not make that thread wait. Only <see cref="TryTakeSeat"/>, the code steps (and a fleet's seat-taking and
/// ticket-spending steps) may wait for an answer, since the player's seat depends on it; the reports
/// (<see cref="Add"/>, <see cref="Update"/>, <see cref="Remove"/>, <see cref="ReleaseSeat"/>) are sent on
/// without waiting, and a directory that cannot be reached logs it and lets the hub go on.
/// Other threads never call the directory: what they show of the rooms is the hub's published
/// <see cref="RoomHub.rooms"/>.
/// </remarks>
public interface IRoomDirectory
{
    /// <summary>A room name that no other room of the directory has, now or before. Answers at once.</summary>
    string NewRoomName();

    void Add(in RoomListing room);

    /// <summary>Seats or the open flag changed.</summary>
    void Update(in RoomListing room);

    /// <summary>A room went away; its code, when it had one, now names a room gone and is given to no other room for a while.</summary>
    void Remove(string name);

    /// <summary>
    /// Takes <paramref name="code"/> for a private room about to be listed, in one step with every other node, so no
    /// two rooms of the directory ever hold one code while they live. False when it is taken (the hub draws
    /// another) or the directory cannot answer; true again for the room that holds it (a room made again). Waits for
    /// the answer: the room's code depends on it.
    /// </summary>
    bool TryClaimCode(string code, string roomName);

    /// <summary>
    /// The room a code names. For a join (<paramref name="watch"/> false) a seat is taken in the same step, as
    /// <see cref="TryTakeSeat"/> does; a watch takes no seat. <see cref="CodeRefusal.NONE"/> when found; then, if the
    /// room lives on another node, <paramref name="handOver"/> says where to go, with a ticket. Waits for the answer.
    /// </summary>
    CodeRefusal FindByCode(string code, bool watch, out string roomName, out RoomHandOver? handOver);

    /// <summary>
    /// Finds an open room that is not full and takes one of its seats in the same step, so two players can
    /// never both be given the last seat. The hub then seats the player and reports the room with
    /// <see cref="Update"/>.
    /// </summary>
    bool TryTakeSeat(out string roomName);

    /// <summary>Gives back a seat taken with <see cref="TryTakeSeat"/> that the hub could not use.</summary>
    void ReleaseSeat(string roomName);

    /// <summary>
    /// Copies every listed room into <paramref name="into"/>, waiting for the answer: for tests and tools on a
    /// thread of their own, never the hub's. Reports sent before it are included.
    /// </summary>
    void List(List<RoomListing> into);
}
