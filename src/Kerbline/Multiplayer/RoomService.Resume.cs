using Kerbline.Engine;
using Kerbline.Rooms;

namespace Kerbline.Multiplayer;

// Getting the seat back. A dropped connection leaves the room standing here (the race goes on, the others'
// cars wait where they were last seen) while the service reconnects on its own, a little later each time; a
// game started again finds the claim its last run kept. The same server is asked first; one that no longer
// holds the room (it was restarted, or another process took its address over) gets this client's copy of the
// room to make it again. Past the grace window the room is given up.
public abstract partial class RoomService
{
    /// <summary>The first wait before reconnecting; it doubles up to <see cref="longestRetry"/>.</summary>
    public const float firstRetry = 0.25f;
    public const float longestRetry = 1f;
    /// <summary>Given up this long after the server's grace should have run out, so a claim sent at its end still gets its answer.</summary>
    public const float graceMargin = 2f;
    /// <summary>How often the kept claim's expiry is pushed on while the race runs.</summary>
    public const float claimRefresh = 5f;
    /// <summary>A race scene that a replayed start does not begin loading within this long lets the held messages go.</summary>
    public const float replayLoadPatience = 10f;

    private RoomClaim? _resumeClaim;
    private RoomSnapshot? _resumeRoom;
    private bool _restored;
    private bool _rebuildSent;
    private bool _claimSent;
    private float _resumeUntil;
    private float _nextAttemptAt;
    private float _reclaimAt = float.PositiveInfinity;
    private float _retry;
    private FarewellCode? _farewell;
    private bool _leaving;
    private bool _raceOver;
    private float _claimSavedAt = float.NegativeInfinity;
    private bool _awaitingLoad;
    private float _awaitingSince;
    private readonly List<RoomObject> _adoptable = new();
    private readonly HashSet<int> _seen = new();
    private (RoomClaim claim, float window)? _restorePending;

    public bool isReconnecting { get; private set; }
    public bool updateRequired => _farewell == FarewellCode.UPDATE_REQUIRED;
    public event Action? onReconnecting;
    public event Action? onRoomResumed;
    public event Action<string>? onRoomLost;

    /// <summary>Where the seat of a race under way is kept for a game started again; none keeps nothing.</summary>
    public SeatClaimFile? claimFile { get; private set; }

    /// <summary>The server as the log and the kept claim name it.</summary>
    public abstract string serverName { get; }

    /// <summary>Seconds of silence after which the transport calls a connection lost: the server's grace began about then.</summary>
    protected virtual float silenceBeforeLoss => 0f;

    /// <summary>
    /// Keeps the seat of every race from now on in <paramref name="file"/>. A claim already there for this server
    /// (the last run was killed mid-race) is taken back at the first connection, and nothing else is joined.
    /// </summary>
    public void KeepSeatIn(SeatClaimFile file)
    {
        claimFile = file;
        if (inRoom || isReconnecting) return;
        var now = DateTime.UtcNow;
        if (!file.TryLoad(serverName, now, out var claim, out var expires)) return;
        // Begun at the first frame, once whoever listens to this service has bound to it.
        _restorePending = (claim, (float)(expires - now).TotalSeconds);
    }

    private void BeginRestore()
    {
        var (claim, window) = _restorePending!.Value;
        _restorePending = null;
        if (inRoom || isReconnecting) return;
        _resumeClaim = claim;
        _resumeRoom = null;
        _restored = true;
        BeginReconnect(window, $"this game was started again inside the grace of {claim}");
        // The game's start may have connected before this first frame: no welcome will come to send the claim.
        if (isConnectedAndReady) _reclaimAt = Time.unscaledTime;
    }

    private bool MayResume()
    {
        if (_leaving || !inRoom || client.lastClaim == null || client.resumeGrace <= TimeSpan.Zero) return false;
        return _farewell is null or FarewellCode.SERVER_STOPPING;
    }

    private void LostInRoom(string reason)
    {
        _resumeClaim = client.lastClaim;
        _resumeRoom = client.lastRoom;
        _restored = false;
        var window = (float)client.resumeGrace.TotalSeconds - silenceBeforeLoss + graceMargin;
        BeginReconnect(window, $"the connection dropped ({reason})");
    }

    private void BeginReconnect(float window, string why)
    {
        isReconnecting = true;
        _rebuildSent = false;
        _claimSent = false;
        _reclaimAt = float.PositiveInfinity;
        var now = Time.unscaledTime;
        _resumeUntil = now + Math.Max(window, 1f);
        _retry = firstRetry;
        _nextAttemptAt = now;
        // The server has passed the role on; this client steers nobody's race until it hears who has it.
        masterActor = 0;
        Log.Info($"Multiplayer: {why}; reconnecting for up to {Math.Max(window, 1f):0.#} s");
        onReconnecting?.Invoke();
    }

    /// <summary>One frame of the reconnection: an attempt when the last has ended and its wait is over, or the end of the window.</summary>
    private void KeepReconnecting()
    {
        var now = Time.unscaledTime;
        if (now >= _resumeUntil)
        {
            GiveUp("no server gave the seat back within its grace");
            return;
        }
        if (isConnectedAndReady && !_claimSent && now >= _reclaimAt) SendClaim();
        if (isConnected || isConnecting || now < _nextAttemptAt) return;
        _nextAttemptAt = now + _retry;
        _retry = Math.Min(_retry * 2f, longestRetry);
        Log.Info($"Reconnecting to {serverName} ({_resumeUntil - now:0.0} s left)");
        ConnectUsingSettings();
    }

    private void SendClaim()
    {
        if (_resumeClaim == null) return;
        _claimSent = true;
        _rebuildSent = false;
        _reclaimAt = float.PositiveInfinity;
        Log.Info($"Multiplayer: connected to {serverName}; claiming {_resumeClaim}");
        client.Resume(_resumeClaim);
    }

    private void OnClaimRefused(string reason)
    {
        if (!isReconnecting || _resumeClaim == null) return;
        var roomGone = reason.Contains("no such room", StringComparison.Ordinal);
        if (roomGone && !_rebuildSent && _resumeRoom != null)
        {
            _rebuildSent = true;
            Log.Info($"Multiplayer: {serverName} does not hold {_resumeClaim.roomName}; rebuilding it from this client's copy");
            client.Rebuild(_resumeRoom, _resumeClaim);
            return;
        }
        if (roomGone && _resumeRoom == null)
        {
            // A game started again has no copy of the room: another player may still bring it here.
            _claimSent = false;
            _reclaimAt = Time.unscaledTime + longestRetry;
            return;
        }
        GiveUp($"the server did not give the seat back ({reason})");
    }

    /// <summary>The room is lost for good: the race learns it first, while its cars are still there, then the room goes.</summary>
    private void GiveUp(string reason)
    {
        var restored = _restored;
        EndReconnect();
        Log.Warning($"Connection lost: {reason}");
        ForgetClaim();
        var was = inRoom;
        // A game started again lost the race its last run was in, though it never had the room here.
        if (was || restored) onRoomLost?.Invoke(reason);
        _held.Clear();
        ClearRoom();
        if (was) onLeftRoom?.Invoke();
        if (isConnectedAndReady) onConnectedToMaster?.Invoke();
    }

    /// <summary>The player leaves on purpose while the seat is being taken back: it is given up here, and the server lets it go with its grace.</summary>
    private void AbandonSeat()
    {
        EndReconnect();
        Log.Info("Multiplayer: left the room while reconnecting; the seat is given up");
        ForgetClaim();
        var was = inRoom;
        _held.Clear();
        ClearRoom();
        if (was) onLeftRoom?.Invoke();
    }

    private void EndReconnect()
    {
        isReconnecting = false;
        _resumeClaim = null;
        _resumeRoom = null;
        _restored = false;
        _claimSent = false;
        _awaitingLoad = false;
        _adoptable.Clear();
    }

    /// <summary>Back in the seat: the room as it is now replaces the one held, then the missed race events are played in order.</summary>
    private void OnResumed(RoomSnapshot room)
    {
        var rebuilt = _rebuildSent;
        var restored = _restored;
        if (!isReconnecting) Log.Warning("Multiplayer: a seat came back that was not asked for; taking it");
        EndReconnect();
        inRoom = true;
        currentRoom ??= new RoomInfo();
        currentRoom.name = room.roomName;
        currentRoom.maxPlayers = room.maxPlayers;
        currentRoom.isOpen = room.isOpen;
        _local.SetActor(client.localActor);
        _local.isAway = false;
        _raceOver = false;
        ResumePlayers(room);
        masterActor = client.masterActor;
        _claimSavedAt = float.NegativeInfinity;
        Log.Info(rebuilt
            ? $"Room rebuilt on {serverName}: back in {room.roomName} as player {client.localActor}"
            : $"Back in room {room.roomName} on {serverName} as player {client.localActor}");
        onRoomResumed?.Invoke();
        // A game started again saw nothing of the race: it is played the room's whole course, and the cars once
        // its race scene is there. A game that kept its scene has its cars and only missed the newest events.
        var events = restored ? room.events : room.missedEvents;
        // Own objects are known at once, so the race scene's networked creation of the car takes this seat's back.
        ResumeOwnObjects(room);
        var objectsDone = false;
        if (!restored)
        {
            ResumeCopies(room);
            objectsDone = true;
        }
        foreach (var e in events)
        {
            if (!objectsDone && e.code != (byte)RaceEvent.LOAD_GAME_SCENE)
            {
                RunOrHold(() => ResumeCopies(room));
                objectsDone = true;
            }
            var replayed = new RoomEvent(e.code, e.content, e.senderActor);
            RunOrHold(() => DeliverEvent(replayed, kept: true));
        }
        if (!objectsDone) RunOrHold(() => ResumeCopies(room));
        if (FindPlayer(masterActor) is { } master) RunOrHold(() => onMasterClientSwitched?.Invoke(master));
    }

    private void RunOrHold(Action action)
    {
        if (holding) Hold(action);
        else action();
    }

    private void ResumePlayers(RoomSnapshot room)
    {
        for (var i = _players.Count - 1; i >= 0; i--)
        {
            var p = (ServicePlayer)_players[i];
            if (ReferenceEquals(p, _local) || room.Seat(p.actorNumber) != null) continue;
            _players.RemoveAt(i);
            RebuildOthers();
            onPlayerLeftRoom?.Invoke(p);
            DestroyCopiesOf(p.actorNumber);
        }
        foreach (var m in room.players)
        {
            if (m.actor == client.localActor)
            {
                // The seat keeps the name and car it was taken with: a game started again shows them as the others do.
                _local.Apply(m.nickname, NetValues.ToGame(m.properties));
                if (FindPlayer(m.actor) == null) InsertPlayer(_local);
                continue;
            }
            var known = FindPlayer(m.actor);
            if (known != null)
            {
                known.Apply(m.nickname, NetValues.ToGame(m.properties));
                known.isAway = m.isAway;
                continue;
            }
            var player = new ServicePlayer(this, m.actor, false);
            player.Apply(m.nickname, NetValues.ToGame(m.properties));
            player.isAway = m.isAway;
            InsertPlayer(player);
            onPlayerEnteredRoom?.Invoke(player);
        }
    }

    /// <summary>This client's own objects take the position the others last saw them in.</summary>
    private void ResumeOwnObjects(RoomSnapshot room)
    {
        foreach (var o in room.objects)
        {
            if (o.isMine) ResumeOwn(o);
        }
    }

    /// <summary>The others' objects as the room has them now: the missing made, the gone removed, each at its latest state.</summary>
    private void ResumeCopies(RoomSnapshot room)
    {
        _seen.Clear();
        foreach (var o in room.objects)
        {
            _seen.Add(o.viewId);
            if (o.isMine) continue;
            if (!_copies.ContainsKey(o.viewId)) OnObjectCreated(o);
            if (o.latestState.Length > 0) DeliverState(o.ownerActor, o.viewId, o.latestState);
        }
        _doomed.Clear();
        foreach (var id in _copies.Keys)
        {
            if (!_seen.Contains(id)) _doomed.Add(id);
        }
        foreach (var id in _doomed) DestroyCopy(id);
    }

    private void ResumeOwn(RoomObject o)
    {
        for (var i = 0; i < _mine.Count; i++)
        {
            if (_mine[i].token != o.token) continue;
            var view = _mine[i].view;
            view.viewId = o.viewId;
            if (!view.destroyed && o.latestState.Length > 0)
            {
                _readStream.BeginRead(o.latestState);
                view.StreamState(_readStream, new NetworkMessageInfo(_local, Time.unscaledTime));
            }
            return;
        }
        // Made by the last run of this game: the race made here asks for it again and takes this one back.
        _adoptable.Add(o);
    }

    /// <summary>An own object of the room that this process has not made yet, for a networked creation of the same template.</summary>
    private RoomObject? TakeAdoptable(string templateName)
    {
        for (var i = 0; i < _adoptable.Count; i++)
        {
            if (_adoptable[i].templateName != templateName) continue;
            var o = _adoptable[i];
            _adoptable.RemoveAt(i);
            return o;
        }
        return null;
    }

    /// <summary>Race start and end as the service sees them go by: the kept claim lives exactly as long as the race.</summary>
    private void NoteRaceEvent(byte code)
    {
        if (code != (byte)RaceEvent.END_RACE) return;
        _raceOver = true;
        ForgetClaim();
    }

    /// <summary>While a race runs, the seat's current claim is in the data folder, its expiry pushed on every few seconds.</summary>
    private void KeepClaim()
    {
        if (claimFile == null || !inRoom || isReconnecting || _raceOver || currentRoom is not { isOpen: false }) return;
        var now = Time.unscaledTime;
        if (now - _claimSavedAt < claimRefresh || client.claim is not { } claim) return;
        _claimSavedAt = now;
        var grace = client.resumeGrace.TotalSeconds;
        if (grace <= 0) return;
        claimFile.Save(claim, serverName, DateTime.UtcNow.AddSeconds(grace + claimRefresh));
    }

    private void ForgetClaim()
    {
        _claimSavedAt = float.NegativeInfinity;
        // Another run of this game holds the seat now, and the file is its.
        if (_farewell == FarewellCode.SEAT_TAKEN) return;
        if (claimFile is { exists: true }) claimFile.Remove();
    }

    private void ReleaseReplayHold()
    {
        if (!_awaitingLoad || Time.unscaledTime - _awaitingSince < replayLoadPatience) return;
        Log.Warning("Multiplayer: the race scene of a replayed start did not load; delivering what waited for it");
        _awaitingLoad = false;
        while (_held.Count > 0 && !holding) _held.Dequeue()();
    }
}
