using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Multiplayer;

/// <summary>
/// What online play needs of a room-based realtime service. Every notification, room event, remote call
/// and state-stream read is delivered on the main thread, from the frame's message step, never from inside
/// the call that caused it. The server assigns actor numbers and stamps every message with its sender.
/// </summary>
public interface IMultiplayerService
{
    public const int maxPlayersPerRoom = 4;
    public const int defaultRate = 10;

    // Connection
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

    // Rooms
    RoomInfo? currentRoom { get; }
    void JoinRandomRoom();
    /// <summary>A room without a name, for at most <see cref="maxPlayersPerRoom"/> players, visible and open.</summary>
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

    // Players
    /// <summary>Always there, even before connecting, so a nickname can be set first.</summary>
    RoomPlayer localPlayer { get; }
    /// <summary>Everybody in the room by actor number, ascending: the same order on every client.</summary>
    IReadOnlyList<RoomPlayer> playerList { get; }
    IReadOnlyList<RoomPlayer> playerListOthers { get; }
    bool isMasterClient { get; }

    // Room events: reliable, not kept for players who join later.
    void RaiseEvent(byte code, int? content, ReceiverGroup receivers);
    void AddEventListener(IRoomEventListener listener);
    void RemoveEventListener(IRoomEventListener listener);

    // Scenes: messages arriving while a scene loads are held until it has loaded.
    void LoadLevel(int buildIndex);
    /// <summary>0 … 1; exactly 1 once the scene is loaded.</summary>
    float levelLoadingProgress { get; }

    // Networked objects
    /// <summary>Creates the template here, owned by this client, and a copy on every other client.</summary>
    NetworkView Instantiate(string templateName, Vector3 position, Quaternion rotation, NetValue[]? data);
    /// <summary>Removes the object here and its copies elsewhere.</summary>
    void Destroy(NetworkView view);
}
