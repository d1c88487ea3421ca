using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Kerbline.Rooms.Net;

/// <summary>
/// A room server running on one thread of its own: the desktop game's embedded server is one, and the standalone
/// server process runs one per hub shard (<see cref="RoomServerNode"/>). Everything the hub does happens on that
/// thread; while packets flow it turns without pause, and when a turn found nothing it sleeps until a datagram
/// comes or LiteNetLib's timers are due.
/// </summary>
public sealed class RoomServerHost : IDisposable
{
    private readonly LiteNetRoomServer _server;
    private readonly ILogger _log;
    private readonly ManualResetEventSlim _wake = new(false);
    private Thread? _thread;
    private volatile bool _stopping;
    private string _stopReason = "the server is stopping";
    private readonly long _spinTicks;
    private readonly string _name;

    /// <summary>
    /// The longest an idle loop sleeps on its socket. LiteNetLib's own timers in manual mode are the tightest it
    /// has to keep: a resend falls due 25 ms plus twice the round trip after its send, pings go every second and
    /// a silent peer times out after seconds; the hub's grace windows and tickets run in seconds. A stop is seen
    /// within it too.
    /// </summary>
    public const int idleWaitMicroseconds = 10_000;

    /// <param name="board">The daily board this server keeps; none by default.</param>
    public RoomServerHost(RoomServerOptions options, ILogger? log = null, IRoomDirectory? directory = null, IDailyBoardDesk? board = null)
        : this(options, log, directory, board, null, metered: true, "room server")
    {
    }

    /// <param name="tally">Counts shared with the process's other shards, for its whole caps.</param>
    /// <param name="metered">Publishes its own metrics; a shard's are the node's sums.</param>
    internal RoomServerHost(RoomServerOptions options, ILogger? log, IRoomDirectory? directory, IDailyBoardDesk? board, HubTally? tally, bool metered, string name)
    {
        _log = log ?? NullLogger.Instance;
        _server = new LiteNetRoomServer(options, _log, directory, board, tally);
        _spinTicks = options.idleSpinMicroseconds * Stopwatch.Frequency / 1_000_000;
        _name = name;
        metrics = metered ? new RoomServerMetrics([_server]) : null;
    }

    internal LiteNetRoomServer server => _server;

    /// <summary>Read from any thread; the hub itself belongs to the server thread.</summary>
    public RoomHubCounters counters => _server.hub.counters;
    public RoomServerMetrics? metrics { get; }
    public RelayDelay relayDelay => _server.relayDelay;
    /// <summary>The bound port (the chosen one when the options asked for 0).</summary>
    public int port => _server.port;
    /// <summary>The hub's rooms as its thread last published them (at most a turn old). Read from any thread.</summary>
    public IReadOnlyList<RoomListing> rooms => _server.hub.rooms;

    /// <summary>Connected clients. Read from any thread.</summary>
    public int clientCount => _server.hub.clientCount;
    /// <summary>Clients seated in a room. Read from any thread.</summary>
    public int playerCount => _server.hub.playerCount;
    public bool isRunning => _thread != null && !_stopping;

    /// <summary>Binds the port on the caller's thread, so a failure is known at once, then runs the loop.</summary>
    public bool Start()
    {
        if (_thread != null) return true;
        if (!_server.Start()) return false;
        _thread = new Thread(Run) { IsBackground = true, Name = _name };
        _thread.Start();
        return true;
    }

    /// <summary>Tells the clients, closes the socket and waits for the thread to end.</summary>
    public bool Stop(TimeSpan timeout, string reason = "the server is stopping")
    {
        BeginStop(reason);
        return EndStop(timeout);
    }

    /// <summary>Asks the loop to stop without waiting for it, so several shards stop at once.</summary>
    internal void BeginStop(string reason)
    {
        if (_thread == null || _stopping) return;
        _stopReason = reason;
        _stopping = true;
        _wake.Set();
    }

    internal bool EndStop(TimeSpan timeout)
    {
        var thread = _thread;
        if (thread == null) return true;
        var ended = thread.Join(timeout);
        if (!ended) _log.LogWarning("Room server thread did not end within {Timeout}", timeout);
        return ended;
    }

    public void Dispose()
    {
        Stop(TimeSpan.FromSeconds(2));
        metrics?.Dispose();
        _wake.Dispose();
    }

    private void Run()
    {
        var last = Stopwatch.GetTimestamp();
        var active = last;
        var wait = _server.canWait;
        try
        {
            while (!_stopping)
            {
                var now = Stopwatch.GetTimestamp();
                var handled = _server.Turn((float)((now - last) * 1000.0 / Stopwatch.Frequency));
                last = now;
                if (handled > 0) active = now;
                else if (now - active < _spinTicks) Thread.Yield();
                else if (wait) _server.WaitForDatagram(_server.IdleWaitMicroseconds(idleWaitMicroseconds));
                else _wake.Wait(1);
            }
        }
        catch (Exception e)
        {
            // The hub never throws on input; this is a fault of ours, and the clients must hear of it.
            _log.LogCritical(e, "Room server loop failed");
        }
        finally
        {
            _server.Stop(_stopReason);
        }
    }
}
