using System.Diagnostics;
using Kerbline.Rooms;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Kerbline.Rooms.Net;

/// <summary>
/// A room server running on one thread of its own: the standalone server process and the desktop game's
/// embedded server both start one. Everything the hub does happens on that thread; while packets flow it
/// turns without pause, and when idle it rests a millisecond at a time.
/// </summary>
public sealed class RoomServerHost : IDisposable
{
    private readonly LiteNetRoomServer _server;
    private readonly ILogger _log;
    private readonly ManualResetEventSlim _wake = new(false);
    private Thread? _thread;
    private volatile bool _stopping;
    private string _stopReason = "the server is stopping";

    public RoomServerHost(RoomServerOptions options, ILogger? log = null, IRoomDirectory? directory = null)
    {
        _log = log ?? NullLogger.Instance;
        _server = new LiteNetRoomServer(options, _log, directory);
        metrics = new RoomServerMetrics(_server);
    }

    /// <summary>Read from any thread; the hub itself belongs to the server thread.</summary>
    public RoomHubCounters counters => _server.hub.counters;
    public RoomServerMetrics metrics { get; }
    /// <summary>The bound port (the chosen one when the options asked for 0).</summary>
    public int port => _server.port;
    public bool isRunning => _thread != null && !_stopping;
    /// <summary>How long one turn may rest when nothing arrives.</summary>
    public int idleWaitMs { get; init; } = 1;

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
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        try
        {
            while (!_stopping)
            {
                var now = clock.Elapsed.TotalMilliseconds;
                var handled = _server.Turn((float)(now - last));
                last = now;
                if (handled == 0) _wake.Wait(idleWaitMs);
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
