using System.Diagnostics;
using Kerbline.Engine;
using Kerbline.Multiplayer;
using Kerbline.Rooms.Net;
using Kerbline.Vehicle;

namespace Kerbline.Desktop;

/// <summary>
/// Online play on one machine with no set-up: when the configured room server is on this machine and
/// nothing answers there, this game hosts one itself on that port, and the next window finds it.
/// </summary>
internal static class EmbeddedRoomServer
{
    /// <summary>How long a server already running gets to answer before this game hosts its own.</summary>
    public static readonly TimeSpan answerWait = TimeSpan.FromMilliseconds(400);

    /// <summary>The server this game now hosts, or null when another answers, the address is not local, or the port is taken.</summary>
    public static RoomServerHost? StartIfNoneAnswers(ServerAddress server, CancellationToken cancel = default)
    {
        if (!server.isLoopback) return null;
        if (Answers(server, cancel))
        {
            Log.Info($"Multiplayer: room server at {server} answers; joining it");
            return null;
        }
        // The game ended while it was still listening for an answer: nobody is left to host for.
        if (cancel.IsCancellationRequested) return null;
        var options = new RoomServerOptions
        {
            bindAddress = server.host == "localhost" ? "127.0.0.1" : server.host,
            port = server.port,
            remoteMethods = VehicleRoomRules.remoteMethods.ToString(),
            ownerValue = VehicleRoomRules.ownerValue,
        };
        var host = new RoomServerHost(options, EngineLogger.instance);
        if (!host.Start())
        {
            // Another window took the port a moment ago: it is the server now.
            host.Dispose();
            Log.Info($"Multiplayer: {server} is taken; joining whoever holds it");
            return null;
        }
        Log.Info($"Multiplayer: no room server answered at {server}; this game hosts one there");
        return host;
    }

    private static bool Answers(ServerAddress server, CancellationToken cancel)
    {
        // Off the game thread: a probe of its own, not the game's kept one.
        if (server.Resolve() is not { } address) return false;
        using var ping = new RoomProbe(new System.Net.IPEndPoint(address, server.port));
        if (!ping.Send()) return false;
        var clock = Stopwatch.StartNew();
        // The wait between looks ends at once when the game ends: a short run does not wait out a nap at exit.
        var stop = cancel.WaitHandle;
        while (clock.Elapsed < answerWait && !cancel.IsCancellationRequested)
        {
            if (ping.Poll()) return true;
            stop.WaitOne(10);
        }
        return ping.Poll();
    }
}
