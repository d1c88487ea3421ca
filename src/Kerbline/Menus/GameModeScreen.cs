using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Multiplayer;

namespace Kerbline.Menus;

/// <summary>Chooses the kind of race: CRUISE, the distance run on one's own, or ONLINE.</summary>
public sealed class GameModeScreen : MenuScreen
{
    /// <summary>Where online play goes on: the name page when no name is saved, else joining or creating a room.</summary>
    public MenuScreen? loginScreen;
    public MenuScreen? roomOptionScreen;
    /// <summary>The run's service, handed over by the scene builder; asking it makes it, as choosing online play does.</summary>
    public MultiplayerLink? link;

    private Action? _onConnected;
    private Action<string>? _onDisconnected;
    private IRoomConnection? _waitingOn;
    private bool _waiting;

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

    private void Unsubscribe()
    {
        if (_waiting && _onConnected != null) ConnectionManager.onConnectedToMaster -= _onConnected;
        _waiting = false;
        if (_waitingOn != null && _onDisconnected != null) _waitingOn.onDisconnected -= _onDisconnected;
        _waitingOn = null;
    }

    protected override void OnDestroy() => Unsubscribe();
}
