using System.Text.Json;
using Kerbline.Core;
using Kerbline.Engine;
using Kerbline.Race;
using Kerbline.Menus;
using Kerbline.Multiplayer;

namespace Kerbline.Online.Race;

/// <summary>
/// Plays online as a player would, with nobody at the keys: the run's online session with the autopilot
/// driving. It joins a room or makes one, starts the race as master once enough players are in, goes back to
/// the menu, and after its races writes what it saw and quits. Lives through scene changes; the room screens
/// may be there or not, as the session loads the race either way.
/// </summary>
public sealed class OnlineBot : Component
{
    /// <summary>A master waits this long with enough players before starting, so late joiners settle in.</summary>
    public const float startDelay = 1.5f;
    /// <summary>Seconds on the results before going back to the menu.</summary>
    public const float resultsTime = 2f;
    /// <summary>A bot that gets no race going within this long gives up and reports it.</summary>
    public const float patience = 120f;

    public static OnlineBot? instance { get; private set; }

    private enum Phase { Lobby, Joining, InRoom, Loading, Racing, Results, Done }

    private readonly BotReport _report = new();
    /// <summary>The run's online session, handed over by the scene builder.</summary>
    public OnlineSession? session;
    private IMultiplayerService? _service;
    private RoomAttempt? _attempt;
    private Action? _onJoined;
    private Action<RoomPlayer>? _onEntered;
    private Action<int>? _onRaceLoading;
    private Action? _onResumed;
    private Action<string>? _onRoomLost;
    private Phase _phase = Phase.Lobby;
    private float _phaseTime;
    private float _enoughSince = -1f;
    private BotRaceReport? _race;
    private int _coinsBefore;
    private int _seed;
    private GameSceneManager? _watched;
    private float _aloneLimit = NextAloneLimit();
    private float _idleTime;
    private bool _going;
    private float _goingAt;
    private long _bytesOut;
    private long _bytesIn;
    private float _nextMark = progressStep;
    private const float progressStep = 25f;

    public int minPlayers = 2;
    public int races = 1;
    public string? reportPath;
    /// <summary>Makes a private room and waits in it for the players its code brings.</summary>
    public bool makePrivate;
    /// <summary>Joins the private room of this code rather than a random one.</summary>
    public string? code;
    /// <summary>Watches the room of this code, without a seat, for its races.</summary>
    public string? watchCode;

    // A bot that came by a code (or made one) stays where its friends are: it never goes looking for another room.
    private bool staysPut => makePrivate || code != null || watchCode != null;

    public BotReport report => _report;

    protected override void Awake()
    {
        if (!SurvivingSingleton.Claim(this, instance)) return;
        instance = this;
        _service = session?.service;
        if (_service == null || session == null) return;
        _onJoined = OnJoined;
        _onEntered = Saw;
        _onRaceLoading = OnRaceLoading;
        ConnectionManager.onRoomJoined += _onJoined;
        ConnectionManager.onPlayerEnteredRoom += _onEntered;
        session.onRaceLoading += _onRaceLoading;
        _onResumed = OnResumed;
        _onRoomLost = OnRoomLost;
        session.onRoomResumed += _onResumed;
        session.onRoomLost += _onRoomLost;
        _report.nickname = Nickname();
        _report.coinsAtStart = SavedData.current?.playersData.coins ?? 0;
        Log.Info($"Bot {_report.nickname}: {races} race(s), starting with {minPlayers} players");
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        if (_onJoined != null) ConnectionManager.onRoomJoined -= _onJoined;
        if (_onEntered != null) ConnectionManager.onPlayerEnteredRoom -= _onEntered;
        if (session != null && _onRaceLoading != null) session.onRaceLoading -= _onRaceLoading;
        if (session != null && _onResumed != null) session.onRoomResumed -= _onResumed;
        if (session != null && _onRoomLost != null) session.onRoomLost -= _onRoomLost;
    }

    // Back in the seat. A bot started again mid-race comes back into a room it never joined: it follows the
    // room's race from here as one that had been there.
    private void OnResumed()
    {
        _idleTime = 0f;
        Log.Info($"Bot {_report.nickname}: back in its seat");
        if (_phase is Phase.Lobby or Phase.Joining) Enter(Phase.InRoom);
    }

    // No server gave the seat back in time: the race cannot finish, and the bot says so and fails.
    private void OnRoomLost(string reason)
    {
        if (_phase == Phase.Done) return;
        if (_race != null)
        {
            _race.finished = false;
            _race.why = "connection lost: " + reason;
        }
        Finish("connection lost: " + reason);
    }

    protected override void Update()
    {
        if (_service == null || _phase == Phase.Done) return;
        _phaseTime += Time.unscaledDeltaTime;
        _idleTime += Time.unscaledDeltaTime;
        switch (_phase)
        {
            case Phase.Lobby:
                // A seat being taken back (a bot started again mid-race) is the only room to go into.
                if (_service.isConnectedAndReady && !_service.inRoom && !_service.isReconnecting) Join();
                break;
            case Phase.Joining:
                if (_attempt is { done: true, joined: false }) Refused();
                break;
            case Phase.InRoom:
                if (!_service.inRoom) Enter(Phase.Lobby);
                else if (!staysPut && _service.playerList.Count == 1 && minPlayers > 1 && _phaseTime > _aloneLimit) LookElsewhere();
                else if (_service.isMasterClient) MaybeStart();
                break;
            case Phase.Loading:
                if (Component.IsAlive(GameSceneManager.instance)) Enter(Phase.Racing);
                else if (_phaseTime > patience) Finish("the race scene did not load");
                else if (!_service.inRoom) Finish("the room was lost before the race");
                break;
            case Phase.Racing:
                WatchRace();
                if (_phaseTime > patience * 2f) Finish("the race did not end");
                break;
            case Phase.Results:
                if (_phaseTime >= resultsTime) BackToMenu();
                break;
        }
        if (_phase is Phase.Lobby or Phase.Joining or Phase.InRoom && _idleTime > patience) Finish("no race began in time");
    }

    // The session has the seed and loads the race; the bot writes down what it races.
    private void OnRaceLoading(int seed)
    {
        if (_phase != Phase.InRoom) return;
        _seed = seed;
        _race = new BotRaceReport { seed = seed };
        _race.actor = _service!.localPlayer.actorNumber;
        foreach (var p in _service.playerList) _race.players.Add(new ReportedPlayer { actor = p.actorNumber, name = p.nickName });
        _coinsBefore = SavedData.current?.playersData.coins ?? 0;
        Log.Info($"Bot {_report.nickname}: race on seed {seed} with {_race.players.Count} players");
        Enter(Phase.Loading);
        _idleTime = 0f;
        if (MenuController.instance == null) Finish("no menu to start the race from");
    }

    private void Join()
    {
        var local = _service!.localPlayer;
        local.nickName = _report.nickname;
        local.SetCustomProperties(VehicleProperties());
        Enter(Phase.Joining);
        // A bot pays nothing for a room: it makes one whenever a join finds none.
        _attempt = new RoomAttempt { mayCreate = () => true };
        if (watchCode != null) StartRoutine(session!.JoinByCode(watchCode, watch: true, _attempt));
        else if (code != null) StartRoutine(session!.JoinByCode(code, watch: false, _attempt));
        // Every race in a private room: the room of the last one closed with it, and a random join must never
        // bring strangers in. Each new code is logged (and reported) as it comes.
        else if (makePrivate) StartRoutine(session!.CreatePrivate(_attempt));
        else StartRoutine(session!.JoinOrCreate(_attempt));
    }

    // A code that leads nowhere is not tried again and again: the try is rationed, and the room will not appear.
    private void Refused()
    {
        var why = _attempt?.refusal;
        if (why != null)
        {
            Finish("no room by that code: " + why.Value);
            return;
        }
        Enter(Phase.Lobby);
    }

    // Bots that look for a room at the same moment each make their own; one alone for a while tries the others'
    // rooms again, after a wait of its own, so they meet.
    private void LookElsewhere()
    {
        _aloneLimit = NextAloneLimit();
        Log.Info($"Bot {_report.nickname}: alone in the room; looking for another");
        _service!.LeaveRoom();
        Enter(Phase.Lobby);
    }

    private static float NextAloneLimit() => 2f + GameRandom.shared.Range(0f, 3f);

    private void OnJoined()
    {
        var roomCode = _service!.roomCode;
        if (roomCode.Length > 0 && _report.code != roomCode)
        {
            _report.code = roomCode;
            Log.Info($"Bot {_report.nickname}: room code {roomCode}");
        }
        _report.watched |= _service.isSpectator;
        Log.Info($"Bot {_report.nickname}: {(_service.isSpectator ? "watching" : "in")} {_service.currentRoom?.name} with {_service.playerList.Count} player(s)");
        foreach (var p in _service.playerListOthers) Saw(p);
        if (_phase == Phase.Joining) Enter(Phase.InRoom);
    }

    private void Saw(RoomPlayer player)
    {
        if (player.nickName.Length > 0 && !_report.playersSeen.Contains(player.nickName)) _report.playersSeen.Add(player.nickName);
    }

    private void MaybeStart()
    {
        if (_service!.playerList.Count < minPlayers)
        {
            _enoughSince = -1f;
            return;
        }
        if (_enoughSince < 0f) _enoughSince = _phaseTime;
        if (_phaseTime - _enoughSince < startDelay) return;
        Log.Info($"Bot {_report.nickname}: master of {_service.playerList.Count} players; starting the race");
        session!.StartRace();
        _enoughSince = float.MaxValue; // once: the event comes back and moves the bot on
    }

    private void WatchRace()
    {
        var race = GameSceneManager.instance;
        if (race != null && race.isGameGoing && !_going)
        {
            _going = true;
            _goingAt = Time.unscaledTime;
            if (_service is NetworkMultiplayerService net)
            {
                _bytesOut = net.bytesSent;
                _bytesIn = net.bytesReceived;
            }
            Log.Info($"Bot {_report.nickname}: racing");
        }
        if (race != null && _going && race.playerVehicle is { destroyed: false } car && car.transform.position.Y >= _nextMark)
        {
            // A line every stretch of road, for whoever watches the log (the tests that end a process mid-race).
            Log.Info($"Bot {_report.nickname}: at {_nextMark:0} m");
            _nextMark += progressStep;
        }
        if (race == null || race == _watched) return;
        _watched = race;
        race.onRaceEnded += OnRaceEnded;
    }

    private void OnRaceEnded()
    {
        var race = _watched;
        if (race == null || _race == null || _phase == Phase.Done) return;
        race.onRaceEnded -= OnRaceEnded;
        var places = race.places;
        var mine = -1;
        for (var i = 0; i < places.Count; i++)
        {
            if (places[i] == null || places[i].destroyed) continue;
            var driver = places[i].assignedPlayer;
            _race.ranking.Add(new ReportedPlayer { actor = driver?.actorNumber ?? 0, name = driver?.nickName ?? "?" });
            if (places[i] == race.playerVehicle) mine = i;
        }
        _race.place = mine + 1;
        _race.reward = mine >= 0 ? race.GetCoins(mine) : 0;
        _race.finished = !race.connectionLost;
        if (race.connectionLost) _race.why = "connection lost";
        _race.raceSeconds = _going ? Time.unscaledTime - _goingAt : 0f;
        if (_service is NetworkMultiplayerService net && _race.raceSeconds > 0f)
        {
            _race.bytesOutPerSecond = (net.bytesSent - _bytesOut) / _race.raceSeconds;
            _race.bytesInPerSecond = (net.bytesReceived - _bytesIn) / _race.raceSeconds;
        }
        foreach (var p in _service!.playerList)
        {
            if (!p.isMasterClient) continue;
            _race.master = p.nickName;
            _race.masterActor = p.actorNumber;
        }
        if (TrackManager.instance != null) _race.pieces.AddRange(TrackManager.instance.laidPieces);
        Log.Info($"Bot {_report.nickname}: race over, place {_race.place} of {_race.ranking.Count}: {string.Join(", ", _race.ranking)}");
        Enter(Phase.Results);
    }

    private void BackToMenu()
    {
        if (_race != null)
        {
            _race.coins = (SavedData.current?.playersData.coins ?? 0) - _coinsBefore;
            _report.races.Add(_race);
            _race = null;
        }
        _watched = null;
        _going = false;
        _nextMark = progressStep;
        if (_report.races.Count >= races)
        {
            if (_service!.inRoom) _service.LeaveRoom();
            Finish("done");
            return;
        }
        Enter(Phase.Lobby);
        _idleTime = 0f;
        if (GameSceneManager.instance != null) GameSceneManager.instance.BackToMenu();
    }

    private void Enter(Phase phase)
    {
        if (phase != _phase) Log.Debug($"Bot {_report.nickname}: {_phase} -> {phase}");
        _phase = phase;
        _phaseTime = 0f;
        if (phase != Phase.InRoom) _enoughSince = -1f;
    }

    private void Finish(string outcome)
    {
        if (_phase == Phase.Done) return;
        _phase = Phase.Done;
        if (_race != null)
        {
            if (!_race.finished && _race.why.Length == 0) _race.why = outcome;
            _report.races.Add(_race);
            _race = null;
        }
        _report.outcome = outcome;
        _report.coinsAtEnd = SavedData.current?.playersData.coins ?? 0;
        Log.Info($"Bot {_report.nickname}: {outcome} after {_report.races.Count} race(s)");
        if (reportPath != null) Write(reportPath);
        // A bot that did not get its races finished ends its process with a failure, never a quiet 0.
        var failed = outcome != "done" || _report.races.Exists(r => !r.finished);
        if (failed) Log.Warning($"Bot {_report.nickname}: exits with a failure ({outcome})");
        GameHost.Quit(failed ? 1 : 0);
    }

    private void Write(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(path, JsonSerializer.Serialize(_report, ReportJson.Default.BotReport));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Bot: the report {path} cannot be written: {e.Message}");
        }
    }

    // Kept in the bot's save, so a bot started again on its folder is the same player.
    private static string Nickname()
    {
        var saved = SavedData.current?.playersData.playerName;
        if (!string.IsNullOrEmpty(saved)) return saved;
        var name = "Bot " + Environment.ProcessId;
        if (SavedData.current != null)
        {
            SavedData.current.playersData.playerName = name;
            SavedData.Save();
        }
        return name;
    }

    private static Dictionary<string, NetValue> VehicleProperties()
    {
        var vehicle = GameManager.instance?.GetSelectedVehicle();
        var id = vehicle?.vehicleID ?? "";
        var color = "";
        if (SavedData.current != null && SavedData.current.vehiclesData.savedColorsFastAccess.TryGetValue(id, out var saved)) color = saved.colorID ?? "";
        return new Dictionary<string, NetValue> { ["selected_vehicle"] = id, ["vehicle_color"] = color };
    }
}
