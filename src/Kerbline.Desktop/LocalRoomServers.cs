using Kerbline.Engine;
using Kerbline.Multiplayer;

namespace Kerbline.Desktop;

/// <summary>
/// The room server on this machine, kept there for the run: one is looked for (and hosted when none answers)
/// once the menu's first frame is drawn (or at the first probe, whichever is first), again as soon as a race's
/// connection drops, and when the connection keeper's probes go unanswered while the game is not connected (nor
/// racing offline), as when the window that hosted it closes; the next window to notice hosts it, and the others find it.
/// </summary>
internal sealed class LocalRoomServers : IDisposable
{
    /// <summary>Unanswered probes in a row, while not connected, before this game hosts the server again.</summary>
    public const int missesBeforeHosting = 3;

    private readonly ServerAddress _server;
    private readonly List<BackgroundRoomServer> _attempts = new(4);
    // Counted probes that have ended, for the next ones: the keeper probes every second of the run.
    private readonly Stack<CountedPing> _spare = new(4);
    private int _misses;

    /// <summary>The run's service: a game that is connected has a server, whatever its probes say.</summary>
    public MultiplayerLink? link
    {
        get => _link;
        set
        {
            _link = value;
            // A race whose connection dropped looks for the server at once rather than after a few probes: if it was
            // the window that hosted it that went, this one takes it over while the seats still wait.
            value?.WhenMade(s =>
            {
                if (s is RoomService service) service.onReconnecting += LookNow;
            });
        }
    }

    private MultiplayerLink? _link;

    public LocalRoomServers(ServerAddress server) => _server = server;

    /// <summary>Starts the first look, once; the start of the game does not wait for it.</summary>
    public void Begin()
    {
        if (_attempts.Count == 0) _attempts.Add(new BackgroundRoomServer(_server));
    }

    /// <summary>The keeper's probe of <paramref name="target"/>, counted.</summary>
    public IPingRequest Ping(string target)
    {
        Begin();
        var counted = _spare.Count > 0 ? _spare.Pop() : new CountedPing(this);
        counted.Open(RoomServerPing.To(target));
        return counted;
    }

    private void LookNow()
    {
        _misses = 0;
        if (_attempts.Exists(a => !a.isSettled)) return;
        Log.Info($"Multiplayer: the connection to {_server} dropped; looking for the server");
        _attempts.Add(new BackgroundRoomServer(_server));
    }

    private void Counted(bool answered)
    {
        if (answered || link?.created is { isConnected: true })
        {
            _misses = 0;
            return;
        }
        // A game racing offline leaves the looking to the others (a race whose connection drops looks at once):
        // its probes are no sign, as a headless race's, which runs faster than the clock the server answers by,
        // misses every one, and a look made mid-race starts its threads from the game thread.
        if (ConnectionManager.instance is { holdConnecting: true }) return;
        if (++_misses < missesBeforeHosting) return;
        _misses = 0;
        // Each attempt looks before it hosts, so a server that came back in the meantime is joined, not fought.
        if (_attempts.Exists(a => !a.isSettled)) return;
        Log.Info($"Multiplayer: nothing answers at {_server} any more; looking again");
        _attempts.Add(new BackgroundRoomServer(_server));
    }

    public void Dispose()
    {
        foreach (var a in _attempts) a.Dispose();
        _attempts.Clear();
    }

    private sealed class CountedPing(LocalRoomServers owner) : IPingRequest
    {
        private IPingRequest? _inner;
        private bool _seen;

        public void Open(IPingRequest inner)
        {
            _inner = inner;
            _seen = false;
        }

        public bool answered => _inner != null && (_seen |= _inner.answered);

        public void Dispose()
        {
            var inner = _inner;
            if (inner == null) return;
            _inner = null;
            inner.Dispose();
            owner.Counted(_seen);
            owner._spare.Push(this);
        }
    }
}
