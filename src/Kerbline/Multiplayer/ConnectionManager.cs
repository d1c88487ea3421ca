using System.Collections;
using Kerbline.Core;
using Kerbline.Engine;
using Kerbline.Rooms;

namespace Kerbline.Multiplayer;

/// <summary>
/// Keeps the game connected to the room service in the background (a probe every second, a connection when
/// the server answers and none is up), carries out the room operations the screens ask for, and turns the
/// service's notifications into the static events the screens and the race listen to.
/// </summary>
public sealed class ConnectionManager : Component
{
    public const bool MULTIPLAYER_ON = true;
    public const byte LOAD_GAME_SCENE = 0;
    public const byte START_COUNTDOWN = 1;
    public const byte SET_GAME_GOING = 2;
    public const byte END_RACE = 3;
    public const string gameVersion = RoomProtocol.defaultGameVersion;
    public const float keeperInterval = 1f;
    public const float keeperPingDeadline = 0.5f;

    public static ConnectionManager? instance { get; private set; }

    public static event Action? onConnectedToMaster;
    public static event Action? onRoomJoinFailed;
    public static event Action? onRoomCreated;
    public static event Action? onRoomJoined;
    public static event Action<RoomPlayer>? onMasterSwitched;
    public static event Action<RoomPlayer>? onPlayerEnteredRoom;
    public static event Action<RoomPlayer>? onPlayerLeftRoom;

    /// <summary>The run's service, handed over by the scene builder before this wakes.</summary>
    public MultiplayerLink? link;

    private IMultiplayerService? _service;
    private Action<IMultiplayerService>? _bind;
    private readonly Action<bool> _onKeeperPing;
    private Routine? _keeper;
    private bool _probed;

    public ConnectionManager() => _onKeeperPing = OnKeeperPing;

    /// <summary>The service this manager speaks for; asking makes it.</summary>
    public IMultiplayerService? service => _service ?? link?.service;

    protected override void Awake()
    {
        if (!SurvivingSingleton.Claim(this, instance)) return;
        instance = this;
        // Bound once the service is made: the keeper's first answered probe or an online page makes it.
        _bind = Bind;
        link?.WhenMade(_bind);
        _keeper = StartRoutine(TryConnect(firstNow: false));
    }

    /// <summary>
    /// Whether the keeper leaves connecting for later: a race played offline holds it for its length. Making a
    /// connection builds the network library's peer, its channels and buffers on the game thread, and nothing in
    /// an offline race uses one. Probes go on (the local server's hand-over counts them); the first answered one
    /// after the hold is let go connects.
    /// </summary>
    public bool holdConnecting { get; set; }

    /// <summary>
    /// The keeper's first probe now, if it has not made one yet, and the next a second later: a race scene built
    /// within a second of the start makes it while it loads rather than in its first frames, where the first
    /// probe's socket and requests would be made.
    /// </summary>
    public void ProbeAhead()
    {
        if (_probed || destroyed || instance != this) return;
        StopRoutine(_keeper);
        _keeper = StartRoutine(TryConnect(firstNow: true));
    }

    private void Bind(IMultiplayerService service)
    {
        if (destroyed || instance != this || _service != null) return;
        _service = service;
        _service.onConnectedToMaster += ConnectedToMaster;
        _service.onJoinRandomFailed += JoinRandomFailed;
        _service.onCreatedRoom += CreatedRoom;
        _service.onJoinedRoom += JoinedRoom;
        _service.onLeftRoom += LeftRoom;
        _service.onPlayerEnteredRoom += PlayerEntered;
        _service.onPlayerLeftRoom += PlayerLeft;
        _service.onMasterClientSwitched += MasterSwitched;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        if (_bind != null) link?.Forget(_bind);
        if (_service == null) return;
        _service.onConnectedToMaster -= ConnectedToMaster;
        _service.onJoinRandomFailed -= JoinRandomFailed;
        _service.onCreatedRoom -= CreatedRoom;
        _service.onJoinedRoom -= JoinedRoom;
        _service.onLeftRoom -= LeftRoom;
        _service.onPlayerEnteredRoom -= PlayerEntered;
        _service.onPlayerLeftRoom -= PlayerLeft;
        _service.onMasterClientSwitched -= MasterSwitched;
    }

    /// <summary>Only the keeper calls this.</summary>
    public void Connect()
    {
        var s = service;
        if (s == null || s.isConnected) return;
        s.gameVersion = gameVersion;
        s.sendRate = IMultiplayerService.defaultRate;
        s.serializationRate = IMultiplayerService.defaultRate;
        s.ConnectUsingSettings();
    }

    public void JoinRandomRoom()
    {
        if (service is { isConnectedAndReady: true } s) s.JoinRandomRoom();
    }

    public void CreateRoom()
    {
        if (service is { isConnectedAndReady: true } s) s.CreateRoom();
    }

    public void LeaveRoom()
    {
        if (service is { isConnectedAndReady: true } s) s.LeaveRoom();
    }

    // The keeper: a probe every second, without waiting for the last one; a connection once the server answers.
    // While a connection is up it says the server is there, and a probe's answer would change nothing: none goes
    // out, so a race online or beside the local server sends no datagrams of the keeper's.
    private IEnumerator TryConnect(bool firstNow)
    {
        var interval = new WaitForSeconds(keeperInterval);
        if (!firstNow) yield return interval;
        while (true)
        {
            if (NetworkAccess.instance != null && _service is not { isConnected: true })
            {
                _probed = true;
                NetworkAccess.instance.Probe(_onKeeperPing, keeperPingDeadline);
            }
            yield return interval;
        }
    }

    private void OnKeeperPing(bool reachable)
    {
        // Held before the service is asked for: asking makes it, and that too waits for the race to end.
        if (!reachable || holdConnecting || service is not { } s || s.isConnected || string.IsNullOrEmpty(s.appId)) return;
        Connect();
    }

    private static void ConnectedToMaster()
    {
        onConnectedToMaster?.Invoke();
        Log.Info("Connected to master.");
    }

    private static void JoinRandomFailed(string reason) => onRoomJoinFailed?.Invoke();

    private static void CreatedRoom()
    {
        onRoomCreated?.Invoke();
        Log.Info("Room created.");
    }

    private static void JoinedRoom()
    {
        onRoomJoined?.Invoke();
        Log.Info("Room joined.");
    }

    private static void LeftRoom() => Log.Info("You left room");

    private static void PlayerEntered(RoomPlayer player)
    {
        onPlayerEnteredRoom?.Invoke(player);
        Log.Info("Player entered room.");
    }

    private static void PlayerLeft(RoomPlayer player)
    {
        onPlayerLeftRoom?.Invoke(player);
        Log.Info("Player left room.");
    }

    private static void MasterSwitched(RoomPlayer player)
    {
        Log.Info("Master changed");
        onMasterSwitched?.Invoke(player);
    }

    /// <summary>No listeners and no instance, as at the start of a run.</summary>
    public static void ResetForNewProcess()
    {
        instance = null;
        onConnectedToMaster = null;
        onRoomJoinFailed = null;
        onRoomCreated = null;
        onRoomJoined = null;
        onMasterSwitched = null;
        onPlayerEnteredRoom = null;
        onPlayerLeftRoom = null;
    }
}
