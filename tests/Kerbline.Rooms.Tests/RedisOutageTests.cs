using System.Diagnostics;
using Kerbline.Rooms.Redis;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Kerbline.Rooms.Tests;

/// <summary>A node whose Redis goes away and comes back on the same port, with a player asking for a room meanwhile.</summary>
public sealed class RedisOutageTests
{
    [SkippableFact]
    public void Redis_going_away_is_said_once_and_once_when_back_and_a_join_meanwhile_hears_matchmaking_is_unavailable()
    {
        Skip.If(RedisProcess.executable == null, "redis-server is not installed (Debian: apt-get install redis-server)");
        var redis = RedisProcess.Start();
        var port = redis.port;
        using var connection = ConnectionMultiplexer.Connect($"127.0.0.1:{port},connectTimeout=500,abortConnect=false,connectRetry=1");
        var log = new Lines();
        using var node = new RedisRoomDirectory(connection, new RedisDirectoryOptions { prefix = "outage-" + Guid.NewGuid().ToString("N") + ":", nodeId = "a" }, log);
        node.Announce("127.0.0.1", 7001);
        var t = new Table(directory: node);
        var player = t.Add("Ana");
        try
        {
            redis.Dispose();
            Assert.True(Until(() => !node.isReachable, 10), "the node never noticed Redis was gone");
            player.client.JoinRandomRoom();
            t.Settle();
            Assert.Equal([RoomProtocol.matchmakingUnavailable], player.refusals);
            // Several heartbeats fail while it is away; the log says so once.
            Thread.Sleep(3500);
            Assert.Single(log.Matching("unreachable"));
            Assert.Empty(log.Matching("heartbeat of"));

            redis = RedisProcess.Start(port);
            Assert.True(Until(() => node.isReachable, 30), "the node never noticed Redis was back");
            Thread.Sleep(2500);
            Assert.Single(log.Matching("unreachable"));
            Assert.Single(log.Matching("answers again"));
            player.client.JoinRandomRoom();
            t.Settle();
            Assert.Equal("no open room", player.refusals[^1]);
        }
        finally
        {
            redis.Dispose();
        }
    }

    private static bool Until(Func<bool> condition, int seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    private sealed class Lines : ILogger
    {
        private readonly List<string> _lines = new();

        public List<string> Matching(string part)
        {
            lock (_lines) return _lines.Where(l => l.Contains(part, StringComparison.OrdinalIgnoreCase)).ToList();
        }

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (_lines) _lines.Add(formatter(state, exception));
        }
    }
}
