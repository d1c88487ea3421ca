using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Kerbline.Rooms.Net;

/// <summary>
/// A room server running on one thread of its own: the standalone server process and the desktop game's
/// embedded server both start one. Everything the hub does happens on that thread; while packets flow it
/// turns without pause, a short while after the last one it keeps looking, and then it rests a millisecond
/// at a time.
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

    /// <param name="board">The daily board this server keeps; none by default.</param>
    public RoomServerHost(RoomServerOptions options, ILogger? log = null, IRoomDirectory? directory = null, IDailyBoardDesk? board = null)
    {
        _log = log ?? NullLogger.Instance;
        _server = new LiteNetRoomServer(options, _log, directory, board);
        _spinTicks = options.idleSpinMicroseconds * Stopwatch.Frequency / 1_000_000;
        metrics = new RoomServerMetrics(_server);
    }

    /// <summary>Read from any thread; the hub itself belongs to the server thread.</summary>
    public RoomHubCounters counters => _server.hub.counters;
    public RoomServerMetrics metrics { get; }
    public RelayDelay relayDelay => _server.relayDelay;
    /// <summary>The bound port (the chosen one when the options asked for 0).</summary>
    public int port => _server.port;
    internal LiteNetRoomServer server => _server;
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
        _thread = new Thread(Run) { IsBackground = true, Name = "room server" };
        _thread.Start();
        return true;
    }

    /// <summary>Tells the clients, closes the socket and waits for the thread to end.</summary>
    public bool Stop(TimeSpan timeout, string reason = "the server is stopping")
    {
        var thread = _thread;
        if (thread == null) return true;
        _stopReason = reason;
        _stopping = true;
        _wake.Set();
        var ended = thread.Join(timeout);
        if (!ended) _log.LogWarning("Room server thread did not end within {Timeout}", timeout);
        return ended;
    }

    public void Dispose()
    {
        Stop(TimeSpan.FromSeconds(2));
        metrics.Dispose();
        _wake.Dispose();
    }

    private void Run()
    {
        var last = Stopwatch.GetTimestamp();
        var active = last;
        try
        {
            while (!_stopping)
            {
                var now = Stopwatch.GetTimestamp();
                var handled = _server.Turn((float)((now - last) * 1000.0 / Stopwatch.Frequency));
                last = now;
                if (handled > 0) active = now;
                else if (now - active < _spinTicks) Thread.Yield();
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
