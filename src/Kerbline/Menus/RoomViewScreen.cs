using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Multiplayer;

namespace Kerbline.Menus;

/// <summary>
/// The players gathered in the room, each with their car; the master starts the race. Rows follow the room
/// while the screen is closed too, and opening rebuilds them all in actor-number order.
/// </summary>
public sealed class RoomViewScreen : MenuScreen, IRoomEventListener
{
    public const byte LOAD_GAME_SCENE = 0;
    public const int minPlayers = 2;

    public Text? playerCountField;
    public Template<RoomPlayerWidget>? widgetPrefab;
    public RectTransform? widgetsParent;
    /// <summary>Where the seed of the next race goes (the track builder's next seed).</summary>
    public Action<int>? onSeed;
    /// <summary>Shown to the master while a bot can be started and the room has a free seat.</summary>
    public SceneObject? addBotButton;

    private readonly List<RoomPlayerWidget> widgets = new();
    private IMultiplayerService? _service;
    private Action<RoomPlayer>? _entered, _left, _master, _changed;
    private Action? _leftRoom;
    private Action<IMultiplayerService>? _bind;

    public IReadOnlyList<RoomPlayerWidget> rows => widgets;

    protected override void Awake()
    {
        base.Awake();
        _bind = Bind;
        MultiplayerLink.WhenMade(_bind);
    }

    // Once the service is made: building the menu does not make it.
    private void Bind(IMultiplayerService service)
    {
        if (destroyed || _service != null) return;
        _service = service;
        _entered = AddPlayerWidget;
        _left = OnPlayerLeftRoom;
        _master = OnMasterSwitched;
        _changed = OnPlayerPropertiesChanged;
        ConnectionManager.onPlayerEnteredRoom += _entered;
        ConnectionManager.onPlayerLeftRoom += _left;
        ConnectionManager.onMasterSwitched += _master;
        _service.onPlayerPropertiesChanged += _changed;
        _leftRoom = OnLeftRoom;
        _service.onLeftRoom += _leftRoom;
        _service.AddEventListener(this);
    }

    public override void Open()
    {
        base.Open();
        foreach (var row in widgets) SceneObject.Destroy(row.sceneObject);
        GameManager.instance?.currentPlayers.Clear();
        widgets.Clear();
        if (_service == null) return;
        foreach (var player in _service.playerList) AddPlayerWidget(player);
        RefreshCount();
    }

    /// <summary>Starts a bot of this game on the same server; it joins a random open room, which is this one while it is the only one.</summary>
    public void AddBot()
    {
        var start = MultiplayerLink.addBot;
        if (start == null || _service == null || !_service.isMasterClient) return;
        if (_service.playerList.Count >= IMultiplayerService.maxPlayersPerRoom) return;
        start();
    }

    public override void Close()
    {
        base.Close();
        // Only the room the player is in is left: the race starting closes this screen on its way out too.
        if (!_loadingRace) ConnectionManager.instance?.LeaveRoom();
    }

    private bool _loadingRace;

    public void StartGame()
    {
        if (_service == null || !_service.isMasterClient)
        {
            GamesToastsController.ShowToast(Localization.Shown("ONLY MASTER CLIENT\n CAN START GAME"), IconStyle.FAIL);
            return;
        }
        if (_service.playerList.Count < minPlayers)
        {
            GamesToastsController.ShowToast(Localization.Shown("NEED A MINIMUN\n OF 2 PLAYERS"), IconStyle.FAIL);
            return;
        }
        SetInteractable(false);
        _service.SetRoomOpen(false);
        var seed = GameRandom.shared.Range(0, int.MaxValue);
        _service.RaiseEvent(LOAD_GAME_SCENE, seed, ReceiverGroup.ALL);
    }

    public void OnRoomEvent(RoomEvent roomEvent)
    {
        if (roomEvent.code != LOAD_GAME_SCENE) return;
        if (!FromMaster(roomEvent.senderActor))
        {
            Log.Warning($"Room: LOAD_GAME_SCENE from actor {roomEvent.senderActor}, who is not the master; ignored");
            return;
        }
        if (roomEvent.content is not { } seed || seed < 0 || seed == int.MaxValue)
        {
            Log.Warning($"Room: LOAD_GAME_SCENE without a valid seed ({roomEvent.content}); ignored");
            return;
        }
        if (_loadingRace) return;
        _loadingRace = true;
        onSeed?.Invoke(seed);
        MenuController.instance?.LoadMultiplayerScene(0.4f);
    }

    private bool FromMaster(int actor)
    {
        if (_service == null) return false;
        var players = _service.playerList;
        for (var i = 0; i < players.Count; i++)
            if (players[i].actorNumber == actor) return players[i].isMasterClient;
        return false;
    }

    public void AddPlayerWidget(RoomPlayer player)
    {
        if (widgetPrefab == null || widgetsParent == null) return;
        var row = widgetPrefab.Instantiate(widgetsParent);
        row.transform.localScale = System.Numerics.Vector3.One;
        row.SetData(player);
        row.MasterClientCheck();
        widgets.Add(row);
        RefreshCount();
    }

    public void OnPlayerLeftRoom(RoomPlayer player)
    {
        for (var i = 0; i < widgets.Count; i++)
        {
            if (!ReferenceEquals(widgets[i].player, player)) continue;
            SceneObject.Destroy(widgets[i].sceneObject);
            widgets.RemoveAt(i);
            break;
        }
        RefreshCount();
    }

    public void OnMasterSwitched(RoomPlayer newMaster)
    {
        foreach (var row in widgets) row.MasterClientCheck();
        RefreshCount();
    }

    // The room went away under the player (the connection was lost): back to joining or creating one.
    private void OnLeftRoom()
    {
        if (!isOpened || _loadingRace) return;
        GamesToastsController.ShowToast(Localization.Shown("FAILED, TRY LATER"), IconStyle.FAIL);
        MenuController.instance?.CloseCurrentScreen(true);
    }

    // A player's car may be published after they entered: their row repaints.
    private void OnPlayerPropertiesChanged(RoomPlayer player)
    {
        foreach (var row in widgets)
            if (ReferenceEquals(row.player, player)) row.ShowVehicle();
    }

    private void RefreshCount()
    {
        var count = _service?.playerList.Count ?? 0;
        addBotButton?.SetActive(MultiplayerLink.addBot != null && _service != null && _service.isMasterClient
            && count < IMultiplayerService.maxPlayersPerRoom);
        if (playerCountField == null) return;
        playerCountField.text = count + "/" + IMultiplayerService.maxPlayersPerRoom;
    }

    protected override void OnDestroy()
    {
        if (_bind != null) MultiplayerLink.Forget(_bind);
        if (_service == null) return;
        ConnectionManager.onPlayerEnteredRoom -= _entered;
        ConnectionManager.onPlayerLeftRoom -= _left;
        ConnectionManager.onMasterSwitched -= _master;
        _service.onPlayerPropertiesChanged -= _changed;
        _service.onLeftRoom -= _leftRoom;
        _service.RemoveEventListener(this);
    }
}
