using System.Net;
using Kerbline.Rooms;
using Kerbline.Rooms.Net;
using Kerbline.Rooms.Redis;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Kerbline.RoomServer.Board;
using StackExchange.Redis;

namespace Kerbline.RoomServer;

/// <summary>Runs the room server for the life of the process; stopping the host tells every client first.</summary>
internal sealed class RoomServerService : IHostedService, IDisposable
{
    private readonly RoomServerNode _host;
    private readonly ILogger _log;
    private readonly IHostApplicationLifetime _lifetime;
    private readonly RoomServerOptions _options;
    private readonly RoomNodeOptions _node;
    private readonly RedisRoomDirectory? _fleet;
    // With Redis every shard is a node of the fleet of its own: the first is the process's own id, the others that id and ".1", ".2"…
    private readonly RedisRoomDirectory[] _shardNodes = [];
    private readonly ConnectionMultiplexer? _redis;
    private readonly DailyBoardSetup? _board;

    public RoomServerService(IOptions<RoomServerOptions> options, IOptions<RoomNodeOptions> node, ILogger<RoomServerService> log, IHostApplicationLifetime lifetime)
    {
        _options = options.Value;
        _node = node.Value;
        _log = log;
        _lifetime = lifetime;
        var shards = _node.threads > 0 ? _node.threads : RoomServerNode.defaultShards;
        if (RedisDirectoryOptions.TryParseUrl(_node.directory, out var redis))
        {
            // Given Sentinels, the client asks them for the primary and follows their word when it changes.
            _redis = ConnectRedis(_node.directory, redis);
            // The status page shows the whole fleet, read by the heartbeat's thread rather than by its own requests.
            _fleet = new RedisRoomDirectory(_redis, new RedisDirectoryOptions { nodeId = _node.nodeId, readFleet = _node.httpPort > 0 }, log);
            _shardNodes = new RedisRoomDirectory[shards];
            _shardNodes[0] = _fleet;
            for (var i = 1; i < shards; i++)
            {
                _shardNodes[i] = new RedisRoomDirectory(_redis, new RedisDirectoryOptions
                {
                    nodeId = _fleet.nodeId + "." + i.ToString(System.Globalization.CultureInfo.InvariantCulture), logReachability = false,
                }, log);
            }
        }
        else if (_node.directory != "memory")
        {
            throw new InvalidOperationException($"The directory '{_node.directory}' is neither \"memory\", redis://HOST:PORT nor redis-sentinel://HOST:PORT[,HOST:PORT…]/SERVICE");
        }
        _board = DailyBoardSetup.Create(_node, _redis);
        _host = new RoomServerNode(_options, shards, log, _fleet != null ? i => _shardNodes[i] : null, _board?.desk, handOverAddress);
        for (var i = 0; i < _shardNodes.Length; i++)
        {
            var shard = _host.shards[i];
            _shardNodes[i].figures = () => Figures(shard);
        }
    }

    private string handOverAddress => _node.advertiseAddress.Length > 0 ? _node.advertiseAddress : _options.bindAddress;

    // What one shard publishes of itself as a node of the fleet.
    private static NodeFigures Figures(RoomServerHost shard)
    {
        var c = shard.counters;
        return new NodeFigures(Volatile.Read(ref c.messagesIn), Volatile.Read(ref c.messagesOut), shard.relayDelay.Percentile(0.99), shard.rooms.Count);
    }

    /// <summary>Connected within two seconds, or a line saying the directory does not answer.</summary>
    private static ConnectionMultiplexer ConnectRedis(string url, string configuration)
    {
        var settings = ConfigurationOptions.Parse(configuration);
        settings.ConnectTimeout = 2000;
        settings.ConnectRetry = 0;
        settings.AbortOnConnectFail = true;
        // While there is no primary (Redis gone, or Sentinels still electing one) a step fails at once: the hub
        // thread that asked must not wait for a seat while it has races to relay.
        settings.BacklogPolicy = BacklogPolicy.FailFast;
        try
        {
            return ConnectionMultiplexer.Connect(settings);
        }
        catch (RedisConnectionException e)
        {
            throw new InvalidOperationException($"the directory {url} does not answer ({e.FailureType})", e);
        }
    }

    public RoomServerNode host => _host;

    /// <summary>This process's totals now, all shards together. Read from any thread.</summary>
    public NodeFigures figures
    {
        get
        {
            var c = _host.counters;
            return new NodeFigures(c.messagesIn, c.messagesOut, _host.RelayDelayPercentile(0.99), _host.rooms.Count);
        }
    }

    /// <summary>True for the fleet's name of one of this process's shards (the status page shows them as one node).</summary>
    public bool IsOwnShard(string node) => node == nodeId || _shardNodes.Any(s => s.nodeId == node);

    /// <summary>"answers" or "does not answer" for a node of a fleet; "none" for a server alone.</summary>
    public string redisState => _fleet == null ? "none" : _fleet.isReachable ? "answers" : "does not answer";
    public string nodeId => _fleet?.nodeId ?? "standalone";

    /// <summary>This node's rooms as its hub last published them. Read from any thread.</summary>
    public IReadOnlyList<RoomListing> rooms => _host.rooms;

    /// <summary>The fleet as this node's heartbeat last read it; null for a server alone. Read from any thread.</summary>
    public FleetView? fleet => _fleet?.view;

    /// <summary>Where this server is listed and how many it seats, when it is alone.</summary>
    public FleetNode self => new(nodeId, _options.bindAddress, _host.port, _host.clientCount);

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (IPAddress.TryParse(_options.bindAddress, out var address) && !IPAddress.IsLoopback(address))
            _log.LogWarning("Listening on {Address}, beyond this machine: anyone who reaches it can join", _options.bindAddress);
        if (!_host.Start())
        {
            Environment.ExitCode = 2;
            _lifetime.StopApplication();
            return Task.CompletedTask;
        }
        for (var i = 0; i < _shardNodes.Length; i++) _shardNodes[i].Announce(handOverAddress, _host.shards[i].port);
        // A server set up for another game's rules refuses this game's cars; say which rules it keeps.
        _log.LogInformation("Relaying the calls {Methods}; the owner is instantiation value {Owner}", _options.remoteMethods, _options.ownerValue);
        // One line that scripts and tests can wait for.
        Console.Out.WriteLine($"ROOM SERVER READY {_options.bindAddress}:{_host.port}" + (_fleet != null ? $" NODE {_fleet.nodeId}" : ""));
        Console.Out.Flush();
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        var ran = _host.isRunning;
        _host.Stop(TimeSpan.FromSeconds(3));
        var c = _host.counters;
        foreach (var shard in _shardNodes) shard.Dispose();
        // A server that never listened has nothing to sum up: its one line said why.
        if (ran) _log.LogInformation("Stopped after {In} messages in, {Out} out, {Rejects} clients rejected", c.messagesIn, c.messagesOut, c.rejects);
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        _host.Dispose();
        _board?.Dispose();
        foreach (var shard in _shardNodes) shard.Dispose();
        _redis?.Dispose();
    }
}
