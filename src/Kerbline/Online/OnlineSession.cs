using System.Collections;
using Kerbline.Core;
using Kerbline.Engine;
using Kerbline.Menus;
using Kerbline.Multiplayer;

namespace Kerbline.Online;

/// <summary>
/// The race protocol over the run's multiplayer service, one for the run: getting into a room, the master's
/// start with a seed, the race events as typed values, and where this client's race stands. The room view and
/// the bot both drive it; a bot is this session with the autopilot at the keys. Listeners take the notifications
/// that <see cref="ConnectionManager"/> names from its static events, and the rest (the room lost, a player's car
/// changed) from here.
/// </summary>
public sealed partial class OnlineSession : IRoomEventListener, IRaceRoom
{
    public const int minPlayers = 2;
    /// <summary>The lead-in of the fade to the race scene, as every scene change has it.</summary>
    public const float loadFadeTime = 0.4f;

    private readonly MultiplayerLink _link;
    private IMultiplayerService? _bound;
    private string? _joinRefusal;
    private bool _joinAnswered;
    private bool _joinedRoom;

    public OnlineSession(MultiplayerLink link)
    {
        _link = link;
        link.WhenMade(Bind);
    }

    /// <summary>The run's service; asking makes it, as choosing online play does.</summary>
    public IMultiplayerService? service => _link.service;

    /// <summary>The service if online play has made it already.</summary>
    public IMultiplayerService? created => _link.created;

    /// <summary>Connected and ready for room operations (asking makes the service).</summary>
    public bool isReady => service is { isConnectedAndReady: true };

    public bool isMaster => created is { isMasterClient: true };

    /// <summary>Starts a bot of this game on the same server, where there is such a thing.</summary>
    public Action? addBot => _link.addBot;

    /// <summary>Starts a bot that joins a private room by its code.</summary>
    public Action<string>? addBotByCode => _link.addBotByCode;

    public RacePhase phase { get; private set; } = RacePhase.LOBBY;

    /// <summary>The seed of the race being loaded or run; -1 before the first.</summary>
    public int seed { get; private set; } = -1;

    /// <summary>The master's standings of the last race that ended (actors by place, first in the lowest byte).</summary>
    public int? standings { get; private set; }

    /// <summary>Where a race's seed goes before its scene loads (the track builder's next seed).</summary>
    public Action<int>? onSeed;

    /// <summary>A race begins loading, on the master's seed.</summary>
    public event Action<int>? onRaceLoading;
    public event Action<RaceEvent, int?>? onRaceEvent;
    /// <summary>This client is out of its room (left, or the connection went with it).</summary>
    public event Action? onLeftRoom;
    public event Action<RoomPlayer>? onPlayerPropertiesChanged;

    private void Bind(IMultiplayerService made)
    {
        if (_bound != null) return;
        _bound = made;
        made.AddEventListener(this);
        made.onJoinedRoom += JoinedRoom;
        made.onJoinRandomFailed += JoinFailed;
        made.onLeftRoom += LeftRoom;
        made.onPlayerPropertiesChanged += PropertiesChanged;
        made.onReconnecting += Reconnecting;
        made.onRoomResumed += Resumed;
        made.onRoomLost += Lost;
        if (made is IPrivateRooms rooms) BindPrivate(rooms);
    }

    /// <summary>This client's room was lost for good (no server gave the seat back in time); <see cref="onLeftRoom"/> follows.</summary>
    public event Action<string>? onRoomLost;
    /// <summary>Back in the seat after a drop or a restart; the missed race events follow.</summary>
    public event Action? onRoomResumed;

    // In a race the HUD says so in its own line: a toast there would only cover the fuel and speed panels.
    private void Reconnecting()
    {
        if (phase is RacePhase.COUNTDOWN or RacePhase.GOING) return;
        GamesToastsController.ShowToast(Localization.Shown("RECONNECTING"));
    }

    // A game started again comes back into a room it never joined: from here on it follows the room's race as one
    // that had been there, starting with the replayed scene load.
    private void Resumed()
    {
        if (phase == RacePhase.LOBBY) phase = RacePhase.IN_ROOM;
        _joinAnswered = true;
        _joinedRoom = true;
        onRoomResumed?.Invoke();
    }

    private void Lost(string reason) => onRoomLost?.Invoke(reason);

    /// <summary>Joins any open room; when none is, asks <see cref="RoomAttempt.mayCreate"/> and makes one. One step a frame, the first at once.</summary>
    public IEnumerator JoinOrCreate(RoomAttempt attempt)
    {
        attempt.onStep?.Invoke("JOINING ROOM");
        var asked = Ask(create: false);
        while (asked && !_joinAnswered) yield return WaitForEndOfFrame.instance;
        if (asked && _joinedRoom)
        {
            End(attempt, true);
            yield break;
        }
        // Without the fleet's directory nobody could find a room made now: say so, and take no coins for one.
        if (asked && _joinRefusal == Kerbline.Rooms.RoomProtocol.matchmakingUnavailable)
        {
            attempt.matchmakingUnavailable = true;
            End(attempt, false);
            yield break;
        }
        if (attempt.mayCreate == null || !attempt.mayCreate())
        {
            End(attempt, false);
            yield break;
        }
        var create = Create(attempt);
        while (create.MoveNext()) yield return create.Current;
    }

    /// <summary>
    /// Makes a room and goes into it. A creation the service does not answer keeps this waiting until its
    /// routine is stopped; joining is the answer to a creation.
    /// </summary>
    public IEnumerator Create(RoomAttempt attempt)
    {
        attempt.triedToCreate = true;
        attempt.onStep?.Invoke("CREATING ROOM");
        var asked = Ask(create: true);
        while (asked && !_joinAnswered) yield return WaitForEndOfFrame.instance;
        End(attempt, asked && _joinedRoom);
    }

    // Not ready, the request would be dropped and never answered: the attempt fails at once instead.
    private bool Ask(bool create)
    {
        _joinAnswered = false;
        _joinedRoom = false;
        _refusal = null;
        _joinRefusal = null;
        if (!isReady) return false;
        if (create) service!.CreateRoom();
        else service!.JoinRandomRoom();
        return true;
    }

    private void End(RoomAttempt attempt, bool joined)
    {
        attempt.joined = joined;
        attempt.refusal = joined ? null : _refusal;
        attempt.done = true;
    }

    /// <summary>The master's start: the room closes for good and everybody, this client too, loads the race on one seed.</summary>
    public StartRefusal StartRace()
    {
        var s = created;
        if (s == null || !s.isMasterClient) return StartRefusal.NOT_MASTER;
        if (s.playerList.Count < minPlayers) return StartRefusal.TOO_FEW_PLAYERS;
        s.SetRoomOpen(false);
        Send(RaceEvent.LOAD_GAME_SCENE, DrawSeed());
        return StartRefusal.NONE;
    }

    /// <summary>A track seed: never <see cref="int.MaxValue"/>, and never negative, which the track builder reads as none.</summary>
    public static int DrawSeed() => GameRandom.shared.Range(0, int.MaxValue);

    public static bool IsSeed(int? content, out int seed)
    {
        seed = content ?? -1;
        return seed is >= 0 and < int.MaxValue;
    }

    public void Send(RaceEvent raceEvent, int? content)
    {
        created?.RaiseEvent((byte)raceEvent, content, RaceEvents.ReceiversOf(raceEvent));
        // The master does not hear its own countdown or race end: what it sends moves its race as it would another's.
        if (RaceEvents.ReceiversOf(raceEvent) == ReceiverGroup.OTHERS) Follow(raceEvent, content);
    }

    /// <summary>Holds the room's messages while the race scene loads; they reach it in order once it is there.</summary>
    public void HoldMessagesWhile(SceneLoad load) => service?.HoldMessagesWhile(load);

    // Only the master's race events get this far: the service drops the others' before any listener hears them.
    public void OnRoomEvent(RoomEvent roomEvent)
    {
        if (!RaceEvents.IsRaceEvent(roomEvent.code)) return;
        var raceEvent = (RaceEvent)roomEvent.code;
        if (raceEvent != RaceEvent.LOAD_GAME_SCENE)
        {
            Follow(raceEvent, roomEvent.content);
            onRaceEvent?.Invoke(raceEvent, roomEvent.content);
            return;
        }
        if (!IsSeed(roomEvent.content, out var raceSeed))
        {
            Log.Warning($"Room: LOAD_GAME_SCENE without a valid seed ({roomEvent.content}); ignored");
            return;
        }
        // One load per race: a second one would cut the first short.
        if (phase != RacePhase.IN_ROOM) return;
        phase = RacePhase.LOADING;
        seed = raceSeed;
        standings = null;
        GameManager.SetMode(GameMode.MULTIPLAYER);
        onSeed?.Invoke(raceSeed);
        onRaceLoading?.Invoke(raceSeed);
        // What arrives during the fade's lead-in is for the race scene too (a replayed race's countdown, the cars).
        if (MenuController.instance is not { } menu) return;
        service?.HoldUntilSceneLoads();
        menu.LoadMultiplayerScene(loadFadeTime);
    }

    private void Follow(RaceEvent raceEvent, int? content)
    {
        switch (raceEvent)
        {
            case RaceEvent.START_COUNTDOWN: phase = RacePhase.COUNTDOWN; break;
            case RaceEvent.SET_GAME_GOING: phase = RacePhase.GOING; break;
            case RaceEvent.END_RACE:
                phase = RacePhase.ENDED;
                standings = content;
                break;
        }
    }

    private void JoinedRoom()
    {
        _joinAnswered = true;
        _joinedRoom = true;
        phase = RacePhase.IN_ROOM;
    }

    private void JoinFailed(string reason)
    {
        _joinAnswered = true;
        _joinRefusal = reason;
    }

    private void LeftRoom()
    {
        phase = RacePhase.LOBBY;
        onLeftRoom?.Invoke();
    }

    private void PropertiesChanged(RoomPlayer player) => onPlayerPropertiesChanged?.Invoke(player);
}
