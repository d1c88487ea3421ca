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
    private Action<RaceEvent, int?>? _onRaceEvent;
    private Action<string>? _onRoomLost;
    // Whether this client was the master when last told: a resumed or rebuilt room tells it again (so the duties
    // are checked afresh), which is no new master to announce.
    private bool _wasMaster;

    /// <summary>The race ended because no server gave this client's seat back in time: no place is paid.</summary>
    public bool connectionLost { get; private set; }

    /// <summary>The online race's room: the master's race events in, this client's out. None offline.</summary>
    public IRaceRoom? room;
    /// <summary>The online race's results page.</summary>
    public MenuScreen? multiplayerResultsScreen;

    public void AddPlayerProgressWidget(VehicleController car) =>
        (multiplayerRaceModeScreen as IOnlineRaceHud)?.AddPlayerProgressWidget(car);

    public void AddMarker(VehicleController car, MarkerDirection direction) =>
        (multiplayerRaceModeScreen as IOnlineRaceHud)?.AddMarker(car, direction);

    private void MoveMarkers(VehicleController car) => (multiplayerRaceModeScreen as IOnlineRaceHud)?.MoveMarkers(car);

    private void OpenMultiplayerResults(MenuController? menu)
    {
        if (multiplayerResultsScreen != null) menu?.OpenScreen(multiplayerResultsScreen);
    }

    private void StartMasterCountdown()
    {
        if (_countdownStarted || isEnded) return;
        StartCountdown();
        room?.Send(RaceEvent.START_COUNTDOWN, null);
    }

    private void SubscribeOnline(IMultiplayerService service)
    {
        _onMasterSwitched = OnMasterSwitched;
        service.onMasterClientSwitched += _onMasterSwitched;
        _onRaceEvent = OnRaceEvent;
        if (room != null) room.onRaceEvent += _onRaceEvent;
        _onRoomLost = OnRoomLost;
        service.onRoomLost += _onRoomLost;
        _wasMaster = IsMaster;
    }

    private void UnsubscribeOnline(IMultiplayerService service)
    {
        if (_onMasterSwitched != null) service.onMasterClientSwitched -= _onMasterSwitched;
        if (room != null && _onRaceEvent != null) room.onRaceEvent -= _onRaceEvent;
        if (_onRoomLost != null) service.onRoomLost -= _onRoomLost;
    }

    /// <summary>
    /// No server took this client's seat back within the grace: the race ends here with the standings as they
    /// were last seen. The coins picked up on the road are kept (they were paid as they were taken); no place is.
    /// </summary>
    private void OnRoomLost(string reason)
    {
        if (!IsOnline || isEnded) return;
        connectionLost = true;
        Log.Info($"Race: ended by a lost connection ({reason})");
        // The last order is taken here too: with the room gone, no frame's order was taken since.
        UpdateOrder();
        EndRace();
    }

    /// <summary>The master's race events, as the room passes them on: only the master's reach this far.</summary>
    private void OnRaceEvent(RaceEvent raceEvent, int? content)
    {
        switch (raceEvent)
        {
            case RaceEvent.START_COUNTDOWN: if (!_countdownStarted && !isEnded) StartCountdown(); break;
            case RaceEvent.SET_GAME_GOING: isGameGoing = true; break;
            case RaceEvent.END_RACE:
                if (content is int standings) TakeStandings(standings);
                EndRace();
                break;
        }
    }

    /// <summary>
    /// A new master picks up where the old one stopped: the countdown it never started, the start it never
    /// sent, or the finish a car has already passed.
    /// </summary>
    private void OnMasterSwitched(RoomPlayer newMaster)
    {
        var was = _wasMaster;
        _wasMaster = IsMaster;
        if (!IsOnline || !IsMaster || isEnded) return;
        if (!was) Log.Info($"Race: this client is the master now (after {newMaster})");
        if (!_countdownStarted)
        {
            if (_startWaitDone) StartMasterCountdown();
        }
        else if (_countdownDone && !isGameGoing)
        {
            room?.Send(RaceEvent.SET_GAME_GOING, null);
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
