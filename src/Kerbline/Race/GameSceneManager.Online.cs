using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Multiplayer;
using Kerbline.Vehicle;

namespace Kerbline.Race;

/// <summary>
/// The online race's share of the controller: the HUD's bars and markers, the results, and the master's steps,
/// which whoever is master when a step falls due carries out, so a master leaving stops nobody's race.
/// </summary>
public sealed partial class GameSceneManager
{
    private bool _startWaitDone;
    private bool _countdownStarted;
    private bool _countdownDone;
    private Action<RoomPlayer>? _onMasterSwitched;

    public void AddPlayerProgressWidget(VehicleController car) =>
        (multiplayerRaceModeScreen as MultiplayerModeScreen)?.AddPlayerProgressWidget(car);

    public void AddMarker(VehicleController car, MarkerDirection direction) =>
        (multiplayerRaceModeScreen as MultiplayerModeScreen)?.AddMarker(car, direction);

    private static void OpenMultiplayerResults(MenuController? menu) => menu?.OpenScreen<MultiplayerModeEndScreen>();

    private void StartMasterCountdown()
    {
        if (_countdownStarted || isEnded) return;
        StartCountdown();
        multiplayer!.RaiseEvent(START_COUNTDOWN, null, ReceiverGroup.OTHERS);
    }

    private void SubscribeOnline(IMultiplayerService service)
    {
        _onMasterSwitched = OnMasterSwitched;
        service.onMasterClientSwitched += _onMasterSwitched;
    }

    private void UnsubscribeOnline(IMultiplayerService service)
    {
        if (_onMasterSwitched != null) service.onMasterClientSwitched -= _onMasterSwitched;
    }

    /// <summary>
    /// A new master picks up where the old one stopped: the countdown it never started, the start it never
    /// sent, or the finish a car has already passed.
    /// </summary>
    private void OnMasterSwitched(RoomPlayer newMaster)
    {
        if (!IsOnline || !IsMaster || isEnded) return;
        Log.Info($"Race: this client is the master now (after {newMaster})");
        if (!_countdownStarted)
        {
            if (_startWaitDone) StartMasterCountdown();
        }
        else if (_countdownDone && !isGameGoing)
        {
            multiplayer!.RaiseEvent(SET_GAME_GOING, null, ReceiverGroup.ALL);
        }
        else if (isGameGoing)
        {
            for (var i = 0; i < places.Count; i++)
            {
                if (places[i].transform.position.Y <= multiplayerGameTrackLength) continue;
                EndRaceMultiplayer();
                return;
            }
        }
    }

    /// <summary>Room events that steer the race count only from the master of the moment.</summary>
    private bool FromMaster(int actor)
    {
        if (multiplayer == null) return false;
        var players = multiplayer.playerList;
        for (var i = 0; i < players.Count; i++)
            if (players[i].actorNumber == actor) return players[i].isMasterClient;
        return false;
    }

    // A car whose owner was never matched (its copy arrived before the player list did) still leaves with them.
    private void RemoveCarsOf(RoomPlayer player)
    {
        for (var i = places.Count - 1; i >= 0; i--)
        {
            var owner = places[i].assignedPlayer;
            if (places[i] == playerVehicle || owner == null) continue;
            if (ReferenceEquals(owner, player) || owner.actorNumber == player.actorNumber) places.RemoveAt(i);
        }
    }
}
