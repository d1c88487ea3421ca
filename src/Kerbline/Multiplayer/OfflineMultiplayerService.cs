using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Multiplayer;

/// <summary>
/// The service used until online play exists: never connected, never in a room. Requests that need a
/// connection are answered with the matching failure on the next frame, so callers leave their waiting
/// states; networked creation makes a plain local object owned here.
/// </summary>
public sealed class OfflineMultiplayerService : IMultiplayerService, INetworkViewHost
{
    private const string offlineReason = "online play is not available";
    private readonly Queue<Action> _pending = new();
    private readonly Action _pump;
    private readonly OfflinePlayer _local = new();
    private SceneLoad? _load;
    private int _nextViewId = 1;

    public OfflineMultiplayerService()
    {
        _pump = Pump;
        GameHost.AddMessagePump(_pump);
    }

    public string gameVersion { get; set; } = "";
    public int sendRate { get; set; } = IMultiplayerService.defaultRate;
    public int serializationRate { get; set; } = IMultiplayerService.defaultRate;
    public string appId => "offline";
    public bool isConnected => false;
    public bool isConnectedAndReady => false;
    public bool inRoom => false;
    public RoomInfo? currentRoom => null;
    public RoomPlayer localPlayer => _local;
    public IReadOnlyList<RoomPlayer> playerList => [];
    public IReadOnlyList<RoomPlayer> playerListOthers => [];
    public bool isMasterClient => false;

    // Nothing of these ever happens offline, so listeners are not even kept.
    public event Action? onConnectedToMaster { add { } remove { } }
    public event Action<string>? onDisconnected;
    public event Action? onJoinedRoom { add { } remove { } }
    public event Action? onCreatedRoom { add { } remove { } }
    public event Action<string>? onJoinRandomFailed;
    public event Action? onLeftRoom { add { } remove { } }
    public event Action<RoomPlayer>? onPlayerEnteredRoom { add { } remove { } }
    public event Action<RoomPlayer>? onPlayerLeftRoom { add { } remove { } }
    public event Action<RoomPlayer>? onMasterClientSwitched { add { } remove { } }
    public event Action<RoomPlayer>? onPlayerPropertiesChanged { add { } remove { } }

    public void ConnectUsingSettings()
    {
        Log.Info("Offline: no multiplayer service to connect to");
        _pending.Enqueue(() => onDisconnected?.Invoke(offlineReason));
    }

    public void Disconnect() { }

    public void JoinRandomRoom() => _pending.Enqueue(() => onJoinRandomFailed?.Invoke(offlineReason));

    public void CreateRoom() => _pending.Enqueue(() => onDisconnected?.Invoke(offlineReason));

    public void LeaveRoom() { }

    public void SetRoomOpen(bool open) { }

    public void RaiseEvent(byte code, int? content, ReceiverGroup receivers) { }

    public void AddEventListener(IRoomEventListener listener) { }

    public void RemoveEventListener(IRoomEventListener listener) { }

    // Nothing arrives offline but the answers to this client's own requests, which wait for the scene as the network's would.
    public void HoldMessagesWhile(SceneLoad load) => _load = load;

    public NetworkView Instantiate(string templateName, Vector3 position, Quaternion rotation, NetValue[]? data)
    {
        var template = Template.Find(templateName);
        SceneObject obj;
        if (template == null)
        {
            Log.Error($"Offline: no template named {templateName}; an empty object stands in");
            obj = new SceneObject(templateName);
            obj.transform.position = position;
            obj.transform.rotation = rotation;
        }
        else
        {
            obj = template.InstantiateUntyped(null).sceneObject;
            obj.transform.position = position;
            obj.transform.rotation = rotation;
        }
        var view = obj.GetComponent<NetworkView>() ?? obj.AddComponent<NetworkView>();
        view.viewId = _nextViewId++;
        view.owner = _local;
        view.isMine = true;
        view.templateName = templateName;
        view.instantiationData = data ?? [];
        view.host = this;
        return view;
    }

    public void Destroy(NetworkView view) => SceneObject.Destroy(view.sceneObject);

    void INetworkViewHost.SendRemoteCall(NetworkView view, string method, NetValue[] args) { }

    void INetworkViewHost.OnViewDestroyed(NetworkView view) { }

    /// <summary>Stops delivering; for a host being torn down.</summary>
    public void Dispose() => GameHost.RemoveMessagePump(_pump);

    private void Pump()
    {
        if (_load is { isDone: false }) return;
        _load = null;
        var n = _pending.Count;
        for (var i = 0; i < n; i++) _pending.Dequeue()();
    }

    private sealed class OfflinePlayer : RoomPlayer
    {
        public OfflinePlayer() : base(-1, true) { }
        public override bool isMasterClient => false;
        protected override void PublishNickName(string name) { }
        protected override void PublishProperties(IReadOnlyDictionary<string, NetValue> changed) { }
    }
}
