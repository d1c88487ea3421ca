using Kerbline.Core;

namespace Kerbline.Multiplayer;

/// <summary>
/// The connection to the room service, the room this client is in and its players. Every notification is
/// delivered on the main thread, from the frame's message step, never from inside the call that caused it.
/// </summary>
public interface IRoomConnection
{
    string gameVersion { get; set; }
    /// <summary>Outgoing messages per second.</summary>
    int sendRate { get; set; }
    /// <summary>State-stream updates per second.</summary>
    int serializationRate { get; set; }
    string appId { get; }
    bool isConnected { get; }
    /// <summary>Connected and ready for room operations.</summary>
    bool isConnectedAndReady { get; }
    bool inRoom { get; }
    void ConnectUsingSettings();
    void Disconnect();
    event Action? onConnectedToMaster;
    /// <summary>The connection ended or could not be made; the text says why.</summary>
    event Action<string>? onDisconnected;
    /// <summary>The server turned this client away for speaking an older protocol: the game needs an update.</summary>
    bool updateRequired => false;

    /// <summary>
    /// The connection dropped while in a room and this client is taking its seat back (the server holds it for
    /// its grace window): the room, the players and the cars stay as they were, nothing is sent, and nobody here
    /// is master until the server says again.
    /// </summary>
    bool isReconnecting => false;
    /// <summary>A reconnection began (after a drop, or with the claim a restarted game kept).</summary>
    event Action? onReconnecting { add { } remove { } }
    /// <summary>Back in the seat: players, master and objects are the room's as it is now; the missed room events follow.</summary>
    event Action? onRoomResumed { add { } remove { } }
    /// <summary>The seat could not be taken back in time; the room is gone and <see cref="onLeftRoom"/> follows.</summary>
    event Action<string>? onRoomLost { add { } remove { } }

    RoomInfo? currentRoom { get; }
    void JoinRandomRoom();
    /// <summary>A room without a name, for at most <see cref="IMultiplayerService.maxPlayersPerRoom"/> players, visible and open.</summary>
    void CreateRoom();
    void LeaveRoom();
    void SetRoomOpen(bool open);
    /// <summary>Also raised after creating a room.</summary>
    event Action? onJoinedRoom;
    event Action? onCreatedRoom;
    event Action<string>? onJoinRandomFailed;
    event Action? onLeftRoom;
    event Action<RoomPlayer>? onPlayerEnteredRoom;
    event Action<RoomPlayer>? onPlayerLeftRoom;
    event Action<RoomPlayer>? onMasterClientSwitched;
    event Action<RoomPlayer>? onPlayerPropertiesChanged;

    /// <summary>Always there, even before connecting, so a nickname can be set first.</summary>
    RoomPlayer localPlayer { get; }
    /// <summary>Everybody in the room by actor number, ascending: the same order on every client.</summary>
    IReadOnlyList<RoomPlayer> playerList { get; }
    IReadOnlyList<RoomPlayer> playerListOthers { get; }
    bool isMasterClient { get; }
    /// <summary>In the room as a spectator: no seat, no car, nothing to send, nothing to earn.</summary>
    bool isSpectator => false;
    /// <summary>The code of the private room this client is in or watches; empty for any other room.</summary>
    string roomCode => "";
}
