using Kerbline.Rooms;

namespace Kerbline.Multiplayer;

/// <summary>
/// Rooms for friends: made with a code to share, joined or watched by it. A service that cannot do this (offline)
/// simply does not offer it. Notifications come on the main thread, like every other of the service.
/// </summary>
public interface IPrivateRooms
{
    /// <summary>A room no random join enters; its code is <see cref="IRoomConnection.roomCode"/> once joined.</summary>
    void CreatePrivateRoom();
    /// <summary>A seat in the room of a code as the player typed it; joined, or <see cref="onCodeFailed"/>.</summary>
    void JoinRoomByCode(string code);
    /// <summary>Watches the room of a code without a seat (<see cref="IRoomConnection.isSpectator"/>).</summary>
    void WatchRoomByCode(string code);
    /// <summary>The nicknames of those watching this client's room, oldest first.</summary>
    IReadOnlyList<string> spectators { get; }
    /// <summary>A join or watch by code got nobody in, and why.</summary>
    event Action<CodeRefusal>? onCodeFailed;
    event Action? onSpectatorsChanged;
}
