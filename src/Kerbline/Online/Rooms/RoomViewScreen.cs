using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Multiplayer;

namespace Kerbline.Online.Rooms;

/// <summary>
/// The players gathered in the room, each with their car; the master starts the race. Rows follow the room
/// while the screen is closed too, and opening rebuilds them all in actor-number order.
/// </summary>
public sealed partial class RoomViewScreen : MenuScreen
{
    public Text? playerCountField;
    public Template<RoomPlayerWidget>? widgetPrefab;
    public RectTransform? widgetsParent;
    /// <summary>The run's online session, handed over by the scene builder.</summary>
    public OnlineSession? session;
    /// <summary>Shown to the master while a bot can be started and the room has a free seat.</summary>
    public SceneObject? addBotButton;
    /// <summary>Shown only to the master, who alone can start the race.</summary>
    public SceneObject? startButton;
    /// <summary>Shown instead of <see cref="startButton"/> to everybody else.</summary>
    public SceneObject? waitingForMaster;

    private readonly List<RoomPlayerWidget> widgets = new();
    private Action<RoomPlayer>? _entered, _left, _master, _changed;
    private Action? _leftRoom;
    private Action<int>? _raceLoading;
    private bool _loadingRace;

    public IReadOnlyList<RoomPlayerWidget> rows => widgets;

    private IMultiplayerService? service => session?.created;

    protected override void Awake()
    {
        base.Awake();
        _entered = AddPlayerWidget;
        _left = OnPlayerLeftRoom;
        _master = OnMasterSwitched;
        ConnectionManager.onPlayerEnteredRoom += _entered;
        ConnectionManager.onPlayerLeftRoom += _left;
        ConnectionManager.onMasterSwitched += _master;
        if (session == null) return;
        _changed = OnPlayerPropertiesChanged;
        _leftRoom = OnLeftRoom;
        _raceLoading = OnRaceLoading;
        session.onPlayerPropertiesChanged += _changed;
        session.onLeftRoom += _leftRoom;
        session.onRaceLoading += _raceLoading;
        _spectatorsChanged = RefreshSpectators;
        session.onSpectatorsChanged += _spectatorsChanged;
    }

    public override void Open()
    {
        base.Open();
        foreach (var row in widgets) SceneObject.Destroy(row.sceneObject);
        GameManager.instance?.currentPlayers.Clear();
        widgets.Clear();
        if (service is not { } s) return;
        foreach (var player in s.playerList) AddPlayerWidget(player);
        Refresh();
        RefreshCode();
    }

    /// <summary>Starts a bot of this game on the same server; it joins a random open room, which is this one while it is the only one.</summary>
    public void AddBot()
    {
        var start = session?.addBot;
        if (start == null || service is not { isMasterClient: true } s) return;
        if (s.playerList.Count >= IMultiplayerService.maxPlayersPerRoom) return;
        // A private room takes no random join: its bot comes by the code.
        var code = session!.roomCode;
        if (code.Length > 0 && session.addBotByCode is { } byCode) byCode(code);
        else start();
    }

    public override void Close()
    {
        base.Close();
        // Only the room the player is in is left: the race starting closes this screen on its way out too.
        if (!_loadingRace) ConnectionManager.instance?.LeaveRoom();
    }

    public void StartGame()
    {
        var refusal = session?.StartRace() ?? StartRefusal.NOT_MASTER;
        if (refusal == StartRefusal.NOT_MASTER)
            GamesToastsController.ShowToast(Localization.Shown("ONLY MASTER CLIENT\n CAN START GAME"), IconStyle.FAIL);
        else if (refusal == StartRefusal.TOO_FEW_PLAYERS)
            GamesToastsController.ShowToast(Localization.Shown("NEED A MINIMUN\n OF 2 PLAYERS"), IconStyle.FAIL);
        else SetInteractable(false);
    }

    // The session stores the seed and loads the race; this screen only stops leaving the room as it closes.
    private void OnRaceLoading(int seed) => _loadingRace = true;

    public void AddPlayerWidget(RoomPlayer player)
    {
        if (widgetPrefab == null || widgetsParent == null) return;
        var row = widgetPrefab.Instantiate(widgetsParent);
        row.transform.localScale = System.Numerics.Vector3.One;
        row.SetData(player);
        row.MasterClientCheck();
        widgets.Add(row);
        Refresh();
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
        Refresh();
    }

    public void OnMasterSwitched(RoomPlayer newMaster)
    {
        foreach (var row in widgets) row.MasterClientCheck();
        Refresh();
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

    private void Refresh()
    {
        var s = service;
        var count = s?.playerList.Count ?? 0;
        var master = s is { isMasterClient: true };
        addBotButton?.SetActive(session?.addBot != null && master && count < IMultiplayerService.maxPlayersPerRoom);
        // The others are not offered a button that would only refuse them; a new master gets it at once.
        startButton?.SetActive(master);
        waitingForMaster?.SetActive(!master);
        if (playerCountField == null) return;
        playerCountField.text = count + "/" + IMultiplayerService.maxPlayersPerRoom;
    }

    protected override void OnDestroy()
    {
        ConnectionManager.onPlayerEnteredRoom -= _entered;
        ConnectionManager.onPlayerLeftRoom -= _left;
        ConnectionManager.onMasterSwitched -= _master;
        if (session == null) return;
        session.onPlayerPropertiesChanged -= _changed;
        session.onLeftRoom -= _leftRoom;
        session.onRaceLoading -= _raceLoading;
        session.onSpectatorsChanged -= _spectatorsChanged;
    }
}
