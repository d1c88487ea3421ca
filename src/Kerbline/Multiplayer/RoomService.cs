using Kerbline.Core;
using Kerbline.Engine;
using Kerbline.Rooms;

namespace Kerbline.Multiplayer;

/// <summary>
/// The multiplayer service over the room protocol: a thin adapter from <see cref="RoomClient"/> to the game's
/// seam. Subclasses bring the way to the server (a socket, or a hub in this process); everything else, the
/// players, the objects, the state stream and the holding of messages during a scene load, is here, so the
/// loopback and the network behave alike. Polled once per frame on the main thread.
/// </summary>
public abstract partial class RoomService : IMultiplayerService, INetworkViewHost, IRoomSender, IPrivateRooms
{
    /// <summary>More than a scene load ever gathers; a flood past it ends the connection rather than memory.</summary>
    public const int maxHeldMessages = 4096;

    private readonly Action _pump;
    private readonly ServicePlayer _local;
    private readonly List<RoomPlayer> _players = new(IMultiplayerService.maxPlayersPerRoom);
    private readonly List<RoomPlayer> _others = new(IMultiplayerService.maxPlayersPerRoom);
    private readonly List<IRoomEventListener> _listeners = new();
    private IRoomEventListener[] _listenerSnapshot = new IRoomEventListener[8];
    private readonly Queue<Action> _held = new();
    private readonly Dictionary<string, NetValue> _localProperties = new(StringComparer.Ordinal);
    private readonly KeyValuePair<string, RoomValue>[] _propertyBuffer = new KeyValuePair<string, RoomValue>[RoomLimits.standard.maxPropertiesPerWrite];
    private SceneLoad? _hold;
    private bool _pumpRegistered;
    private bool _wasLive;
    private string? _handOverTicket;

    /// <param name="remoteMethods">The methods the game registers: the only ones its objects call and answer.</param>
    protected RoomService(RemoteMethods remoteMethods, bool pumpedByHost = true)
    {
        client = new RoomClient(this, new Listener(this), remoteMethods, EngineLogger.instance);
        _local = new ServicePlayer(this, -1, true);
        _pump = Pump;
        if (pumpedByHost)
        {
            GameHost.AddMessagePump(_pump);
            _pumpRegistered = true;
        }
    }

    /// <summary>The protocol codec this service speaks through.</summary>
    protected RoomClient client { get; }

    public string gameVersion { get; set; } = RoomProtocol.defaultGameVersion;
    public int sendRate { get; set; } = IMultiplayerService.defaultRate;
    public int serializationRate { get; set; } = IMultiplayerService.defaultRate;
    public abstract string appId { get; }
    public abstract bool isConnected { get; }
    public bool isConnectedAndReady => isConnected && client.isReady;
    public bool inRoom { get; private set; }
    public RoomInfo? currentRoom { get; private set; }
    public RoomPlayer localPlayer => _local;
    public IReadOnlyList<RoomPlayer> playerList => _players;
    public IReadOnlyList<RoomPlayer> playerListOthers => _others;
    public bool isMasterClient => inRoom && !isSpectator && masterActor == _local.actorNumber;
    /// <summary>The master as this client has been told so far (held messages included only once delivered).</summary>
    public int masterActor { get; private set; }
    /// <summary>Messages waiting for a scene load to end.</summary>
    public int heldMessages => _held.Count;

    public event Action? onConnectedToMaster;
    public event Action<string>? onDisconnected;
    public event Action? onJoinedRoom;
    public event Action? onCreatedRoom;
    public event Action<string>? onJoinRandomFailed;
    public event Action? onLeftRoom;
    public event Action<RoomPlayer>? onPlayerEnteredRoom;
    public event Action<RoomPlayer>? onPlayerLeftRoom;
    public event Action<RoomPlayer>? onMasterClientSwitched;
    public event Action<RoomPlayer>? onPlayerPropertiesChanged;

    public abstract void ConnectUsingSettings();

    /// <summary>Leaves on purpose: the seat goes at once, and a seat being taken back is given up.</summary>
    public void Disconnect()
    {
        _leaving = true;
        if (isReconnecting) AbandonSeat();
        CloseTransport();
    }

    /// <summary>Ends the transport with a goodbye that gives the seat up.</summary>
    protected abstract void CloseTransport();

    /// <summary>Sends one encoded message to the server.</summary>
    public abstract void Send(ReadOnlySpan<byte> message, RoomChannel channel);

    /// <summary>A connection attempt is under way: its end, refused or lost, is reported as a disconnection.</summary>
    protected void MarkConnecting()
    {
        _wasLive = true;
        _farewell = null;
        if (!isReconnecting) _leaving = false;
    }

    /// <summary>Asked to connect and not yet connected or refused.</summary>
    protected virtual bool isConnecting => false;

    /// <summary>Why the transport ended, for the disconnection's report.</summary>
    protected virtual string closeReason => client.isReady ? "the connection was lost" : "the server refused the connection";

    /// <summary>Reads what arrived and hands it to <see cref="client"/>; also sends what the transport keeps back.</summary>
    protected abstract void PollTransport();

    public void JoinRandomRoom()
    {
        if (isConnectedAndReady) client.JoinRandomRoom();
    }

    public void CreateRoom()
    {
        if (isConnectedAndReady) client.CreateRoom(IMultiplayerService.maxPlayersPerRoom);
    }

    public void LeaveRoom()
    {
        if (isReconnecting && inRoom)
        {
            AbandonSeat();
            return;
        }
        if (!isConnectedAndReady || !client.inRoom) return;
        _leaving = true;
        ForgetClaim();
        client.LeaveRoom();
    }

    public void SetRoomOpen(bool open)
    {
        if (isConnectedAndReady) client.SetRoomOpen(open);
    }

    public void RaiseEvent(byte code, int? content, ReceiverGroup receivers)
    {
        if (!isConnectedAndReady || !client.inRoom) return;
        client.RaiseEvent(code, content, receivers == ReceiverGroup.ALL ? RoomReceivers.ALL : RoomReceivers.OTHERS);
        NoteRaceEvent(code);
    }

    public void AddEventListener(IRoomEventListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveEventListener(IRoomEventListener listener) => _listeners.Remove(listener);

    public void HoldMessagesWhile(SceneLoad load)
    {
        _hold = load;
        _awaitingLoad = false;
    }

    public void HoldUntilSceneLoads()
    {
        _awaitingLoad = true;
        _awaitingSince = Time.unscaledTime;
    }

    /// <summary>One frame's network step: deliver what a finished scene load held, read the transport, stream state.</summary>
    public void Pump()
    {
        if (_hold is { isDone: true })
        {
            _hold = null;
            while (_held.Count > 0 && _hold == null) _held.Dequeue()();
        }
        PollTransport();
        var live = isConnected || isConnecting;
        if (_wasLive && !live) TransportClosed(closeReason);
        _wasLive = live;
        if (_restorePending != null) BeginRestore();
        if (isReconnecting) KeepReconnecting();
        else KeepClaim();
        if (_awaitingLoad) ReleaseReplayHold();
        if (!holding) StreamOwnState(Time.unscaledDeltaTime);
    }

    /// <summary>Stops the frame pump; for a host being torn down.</summary>
    public virtual void Dispose()
    {
        if (_pumpRegistered) GameHost.RemoveMessagePump(_pump);
        _pumpRegistered = false;
    }

    /// <summary>The transport ended; the room is gone with it.</summary>
    protected void TransportClosed(string reason)
    {
        _wasLive = false;
        client.Reset();
        // An attempt of a reconnection that came to nothing: the next one follows when its wait is over.
        if (isReconnecting)
        {
            Log.Debug($"Multiplayer: a reconnection attempt ended ({reason})");
            return;
        }
        // The seat waits on the server: the room, the cars and what a scene load holds stay here for the return.
        if (MayResume())
        {
            LostInRoom(reason);
            return;
        }
        _held.Clear();
        var wasInRoom = inRoom;
        if (wasInRoom) ForgetClaim();
        // No seat to come back to (a server with no grace, a rule broken, the seat taken by another run of this
        // game): a race here must not go on alone.
        if (wasInRoom && !_leaving)
        {
            Log.Warning($"Connection lost: {reason}");
            onRoomLost?.Invoke(reason);
        }
        ClearRoom();
        Log.Info($"Multiplayer: disconnected ({reason})");
        if (wasInRoom) onLeftRoom?.Invoke();
        onDisconnected?.Invoke(reason);
    }

    internal void PublishNickName(string name)
    {
        if (isConnectedAndReady) client.SetNickname(name);
    }

    internal void PublishProperties(IReadOnlyDictionary<string, NetValue> changed)
    {
        foreach (var kv in changed) _localProperties[kv.Key] = kv.Value;
        if (isConnectedAndReady) SendProperties(changed);
    }

    private void SendProperties(IReadOnlyCollection<KeyValuePair<string, NetValue>> values)
    {
        if (values.Count == 0) return;
        var n = 0;
        foreach (var kv in values)
        {
            if (n == _propertyBuffer.Length)
            {
                client.SetProperties(new ArraySegment<KeyValuePair<string, RoomValue>>(_propertyBuffer, 0, n));
                n = 0;
            }
            _propertyBuffer[n++] = new KeyValuePair<string, RoomValue>(kv.Key, NetValues.ToRoom(kv.Value));
        }
        client.SetProperties(new ArraySegment<KeyValuePair<string, RoomValue>>(_propertyBuffer, 0, n));
    }

    // Runs now, or after the scene load when one is under way. Only used where a closure is affordable.
    private void Deliver(Action action)
    {
        if (_hold == null)
        {
            action();
            return;
        }
        Hold(action);
    }

    private void Hold(Action action)
    {
        if (_held.Count >= maxHeldMessages)
        {
            Log.Error($"Multiplayer: more than {maxHeldMessages} messages arrived during one scene load; disconnecting");
            Disconnect();
            return;
        }
        _held.Enqueue(action);
    }

    private bool holding => _hold != null || _awaitingLoad;

    /// <param name="kept">Replayed from the room's kept events, raised by whoever was master then.</param>
    private void DeliverEvent(RoomEvent roomEvent, bool kept = false)
    {
        NoteRaceEvent(roomEvent.code);
        if (!kept && RaceEvents.IsRaceEvent(roomEvent.code) && roomEvent.senderActor != masterActor)
        {
            Log.Warning($"Multiplayer: room event {roomEvent.code} from player {roomEvent.senderActor}, who is not the master; ignored");
            return;
        }
        var n = _listeners.Count;
        if (_listenerSnapshot.Length < n) _listenerSnapshot = new IRoomEventListener[n * 2];
        _listeners.CopyTo(_listenerSnapshot);
        for (var i = 0; i < n; i++)
        {
            var listener = _listenerSnapshot[i];
            _listenerSnapshot[i] = null!;
            if (_listeners.Contains(listener)) listener.OnRoomEvent(roomEvent);
        }
    }

    private ServicePlayer? FindPlayer(int actor)
    {
        for (var i = 0; i < _players.Count; i++)
        {
            if (_players[i].actorNumber == actor) return (ServicePlayer)_players[i];
        }
        return null;
    }

    private void InsertPlayer(ServicePlayer player)
    {
        var i = _players.Count;
        while (i > 0 && _players[i - 1].actorNumber > player.actorNumber) i--;
        _players.Insert(i, player);
        RebuildOthers();
    }

    private void RebuildOthers()
    {
        _others.Clear();
        for (var i = 0; i < _players.Count; i++)
        {
            if (!ReferenceEquals(_players[i], _local)) _others.Add(_players[i]);
        }
        if (currentRoom != null) currentRoom.playerCount = _players.Count;
    }

    private void ClearRoom()
    {
        inRoom = false;
        currentRoom = null;
        masterActor = 0;
        _players.Clear();
        _others.Clear();
        _local.SetActor(-1);
        _local.isAway = false;
        _raceOver = false;
        ForgetObjects();
        ForgetCode();
    }
}
