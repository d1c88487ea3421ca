using Kerbline.Engine;
using Kerbline.Race;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Multiplayer;
using Kerbline.Online.Rooms;
using Kerbline.Vehicle;

namespace Kerbline.Online.Race;

/// <summary>
/// A car's bar on the online HUD: it fills towards the finish and keeps the race order, the leader's bar last.
/// A player who leaves freezes their bar where it stood.
/// </summary>
public sealed class PlayerProgressWidget : Component
{
    public Image? playerImage;
    public Text? playerName;
    public int maxNameLength = 9;
    public EventList onDisable { get; } = new();

    private Slider? slider;
    private VehicleController? assignedController;
    private bool disabled;
    private GameSceneManager? _race;
    private Action<RoomPlayer>? _onLeft;
    private Action<List<VehicleController>>? _onOrder;
    private string _name = "";
    private bool _shownAway;

    public VehicleController? car => assignedController;
    public bool isDisabled => disabled;
    public float value => slider?.value ?? 0f;
    /// <summary>The bar says its player is reconnecting: the connection dropped and the seat waits.</summary>
    public bool showsAway => _shownAway;
    /// <summary>What the bar's name field shows now.</summary>
    public string shownName => playerName?.text ?? "";

    protected override void Awake()
    {
        slider = GetComponent<Slider>();
        _race = GameSceneManager.instance;
        _onLeft = OnPlayerLeftRoom;
        _onOrder = OnOrderChanged;
        ConnectionManager.onPlayerLeftRoom += _onLeft;
        if (_race != null) _race.onOrderChanged += _onOrder;
    }

    public void SetData(VehicleController controller)
    {
        assignedController = controller;
        var owner = controller.assignedPlayer;
        var players = GameManager.instance?.currentPlayers;
        if (playerImage != null && owner != null && players != null && players.TryGetValue(owner, out var data) && data.image != null)
            playerImage.sprite = data.image;
        if (playerName == null) return;
        _name = controller.isMine ? Localization.Shown("YOU") : RoomPlayerWidget.Shorten(owner?.nickName, maxNameLength);
        playerName.text = _name;
    }

    // Shown only when it changes: a bar's text is not rebuilt every frame.
    private void ShowAway(bool away)
    {
        if (away == _shownAway) return;
        _shownAway = away;
        if (playerName != null) playerName.text = away ? Localization.Shown("RECONNECTING") : _name;
    }

    protected override void Update()
    {
        if (slider == null || disabled || _race?.multiplayer is not { inRoom: true }) return;
        var car = assignedController;
        var race = _race;
        if (car == null || car.destroyed || race == null || race.multiplayerGameTrackLength <= 0f) return;
        ShowAway(car.assignedPlayer is { isAway: true });
        slider.value = car.transform.position.Y / race.multiplayerGameTrackLength;
    }

    /// <summary>Takes the bar's place by its car's place in the race: the leader's bar is the last child.</summary>
    public void OnOrderChanged(List<VehicleController> places)
    {
        if (disabled || assignedController == null) return;
        var index = places.IndexOf(assignedController);
        if (index < 0) return;
        transform.SetSiblingIndex(places.Count - index - 1);
    }

    private void OnPlayerLeftRoom(RoomPlayer player)
    {
        if (disabled || assignedController == null) return;
        var owner = assignedController.assignedPlayer;
        if (owner == null || (!ReferenceEquals(owner, player) && owner.actorNumber != player.actorNumber)) return;
        // Past the grace the seat is let go: the greyed bar names who left instead of saying they are coming back.
        ShowAway(false);
        disabled = true;
        onDisable.Invoke();
    }

    protected override void OnDestroy()
    {
        if (_onLeft != null) ConnectionManager.onPlayerLeftRoom -= _onLeft;
        if (_race != null && _onOrder != null) _race.onOrderChanged -= _onOrder;
    }
}
