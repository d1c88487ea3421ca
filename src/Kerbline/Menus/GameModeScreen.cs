using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Multiplayer;

namespace Kerbline.Menus;

/// <summary>Chooses the kind of race: CRUISE, the distance run on one's own, or ONLINE.</summary>
public sealed class GameModeScreen : MenuScreen
{
    /// <summary>The reachability probe (callback, deadline in seconds); without one the room server counts as reachable.</summary>
    public Action<Action<bool>, float>? tryPing;

    private Action? _onConnected;
    private Action<string>? _onDisconnected;
    private IRoomConnection? _waitingOn;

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
        if (tryPing != null) tryPing(OnPingDone, 1.0f);
        else OnPingDone(true);
    }

    private void OnPingDone(bool reachable)
    {
        if (destroyed) return;
        var service = MultiplayerLink.service;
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
        _onConnected ??= OnConnectedToMaster;
        _onDisconnected ??= OnConnectionFailed;
        service.onConnectedToMaster += _onConnected;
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
        if (noName) controller.OpenScreen<LoginScreen>();
        else controller.OpenScreen<MultiplayerRoomOptionScreen>();
    }

    // The connection could not be made (no server, refused, wrong version): the player is told and may choose
    // again, rather than waiting on a screen that takes no input.
    private void OnConnectionFailed(string reason)
    {
        Unsubscribe();
        Log.Info($"Online play: the connection failed ({reason})");
        GamesToastsController.ShowToast(Localization.Shown("NO INTERNET CONNECTION"), IconStyle.FAIL);
        SetInteractable(true);
    }

    private void Unsubscribe()
    {
        if (_waitingOn == null) return;
        if (_onConnected != null) _waitingOn.onConnectedToMaster -= _onConnected;
        if (_onDisconnected != null) _waitingOn.onDisconnected -= _onDisconnected;
        _waitingOn = null;
    }

    protected override void OnDestroy() => Unsubscribe();
}
