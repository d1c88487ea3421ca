using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Multiplayer;

namespace Kerbline.Menus;

/// <summary>Chooses the kind of race: CRUISE, the distance run on one's own, DAILY RUN, the road of the day, or ONLINE.</summary>
public sealed class GameModeScreen : MenuScreen
{
    /// <summary>Where online play goes on: the name page when no name is saved, else joining or creating a room.</summary>
    public MenuScreen? loginScreen;
    public MenuScreen? roomOptionScreen;
    /// <summary>The run's service, handed over by the scene builder; asking it makes it, as choosing online play does.</summary>
    public MultiplayerLink? link;

    private Action? _onConnected;
    private Action<string>? _onDisconnected;
    /// <summary>
    /// The service subscribed to is remembered, so Unsubscribe detaches from that very object and
    /// not from whatever MultiplayerLink.service returns by then.
    /// </summary>
    private IRoomConnection? _waitingOn;
    private bool _waiting;

    /// <summary>Makes the next race the road of the day; set by the scene builder, which knows the run's services.</summary>
    public Action? chooseDaily;
    /// <summary>The player's best of the day, or null before the day's first run; read when the page opens.</summary>
    public Func<float?>? bestToday;
    /// <summary>The best's place on the board, 0 before the board has answered; read with <see cref="bestToday"/>.</summary>
    public Func<int>? rankToday;
    /// <summary>The line under DAILY RUN that shows <see cref="bestToday"/>.</summary>
    public Text? dailyBestLabel;

    public const string dailyBestText = "TODAY'S BEST {0} m";
    public const string noDailyRunText = "NO RUN TODAY YET";

    public override void Open()
    {
        base.Open();
        ShowBestToday();
    }

    public void ShowBestToday()
    {
        if (dailyBestLabel == null) return;
        var best = bestToday?.Invoke();
        var rank = rankToday?.Invoke() ?? 0;
        // The place needs no words: "#3" reads the same in every language.
        dailyBestLabel.text = best is { } m
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.Shown(dailyBestText), m.ToString("0", System.Globalization.CultureInfo.InvariantCulture))
                + (rank > 0 ? "   #" + rank.ToString(System.Globalization.CultureInfo.InvariantCulture) : "")
            : Localization.Shown(noDailyRunText);
    }

    /// <summary>DAILY RUN: a distance run on the road of the day, the same for every player today.</summary>
    public void OpenDailyRun()
    {
        chooseDaily?.Invoke();
        OpenCruiseGame();
    }

    public void OpenCruiseGame()
    {
        GameManager.SetMode(GameMode.DISTANCE_RACE);
        SetInteractable(false);
        var controller = MenuController.instance;
        if (controller != null) controller.LoadGameScene(0.4f);
        else Log.Warning("CRUISE chosen without a menu controller; the race cannot be loaded");
    }

    public void OpenMultiplayer()
    {
        GameManager.SetMode(GameMode.MULTIPLAYER);
        SetInteractable(false);
        var probe = NetworkAccess.instance;
        if (probe != null) probe.TryPing(OnPingDone, 1.0f);
        else OnPingDone(false);
    }

    private void OnPingDone(bool reachable)
    {
        if (destroyed) return;
        var service = link?.service;
        if (!reachable || service == null)
        {
            GamesToastsController.ShowToast(Localization.Shown("NO INTERNET CONNECTION"), IconStyle.FAIL);
            SetInteractable(true);
            return;
        }
        if (service.isConnectedAndReady)
        {
            OnConnectedToMaster();
            return;
        }
        Unsubscribe();
        _waitingOn = service;
        _waiting = true;
        _onConnected ??= OnConnectedToMaster;
        _onDisconnected ??= OnConnectionFailed;
        ConnectionManager.onConnectedToMaster += _onConnected;
        service.onDisconnected += _onDisconnected;
        GamesToastsController.ShowToast(Localization.Shown("CONNECTING TO MASTER"));
    }

    private void OnConnectedToMaster()
    {
        Unsubscribe();
        var controller = MenuController.instance;
        if (controller == null) return;
        var noName = string.IsNullOrEmpty(SavedData.current?.playersData.playerName);
        Close();
        var next = noName ? loginScreen : roomOptionScreen;
        if (next != null) controller.OpenScreen(next);
        else Log.Error($"Online play: no {(noName ? "name" : "room option")} page to open");
    }

    // The connection could not be made (no server, refused, wrong version): the player is told and may choose
    // again, rather than waiting on a screen that takes no input.
    private void OnConnectionFailed(string reason)
    {
        var outdated = _waitingOn is { updateRequired: true };
        Unsubscribe();
        Log.Info($"Online play: the connection failed ({reason})");
        // A server that speaks a newer protocol turns this game away for good: the player is told to update.
        GamesToastsController.ShowToast(Localization.Shown(outdated ? "UPDATE REQUIRED" : "NO INTERNET CONNECTION"), IconStyle.FAIL);
        SetInteractable(true);
    }

    /// <summary>
    /// Can be called with nothing subscribed: the flag and the null checks make a repeated call do
    /// nothing.
    /// </summary>
    private void Unsubscribe()
    {
        if (_waiting && _onConnected != null) ConnectionManager.onConnectedToMaster -= _onConnected;
        _waiting = false;
        if (_waitingOn != null && _onDisconnected != null) _waitingOn.onDisconnected -= _onDisconnected;
        _waitingOn = null;
    }

    protected override void OnDestroy() => Unsubscribe();
}
