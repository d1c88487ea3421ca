using System.Net;
using Kerbline.Rooms;
using Kerbline.Rooms.Net;
using Kerbline.Rooms.Redis;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Kerbline.RoomServer;

/// <summary>Runs the room server for the life of the process; stopping the host tells every client first.</summary>
internal sealed class RoomServerService : IHostedService, IDisposable
{
    private readonly RoomServerHost _host;
    private readonly ILogger _log;
    private readonly IHostApplicationLifetime _lifetime;
    private readonly RoomServerOptions _options;
    private readonly RedisRoomDirectory? _fleet;
    private readonly ConnectionMultiplexer? _redis;

    public RoomServerService(RoomServerOptions options, ILogger<RoomServerService> log, IHostApplicationLifetime lifetime)
    {
        _options = options;
        _log = log;
        _lifetime = lifetime;
        if (RedisDirectoryOptions.TryParseUrl(options.directory, out var redis))
        {
            _redis = ConnectionMultiplexer.Connect(redis);
            _fleet = new RedisRoomDirectory(_redis, new RedisDirectoryOptions { nodeId = options.nodeId }, log);
        }
        else if (options.directory != "memory")
        {
            throw new InvalidOperationException($"The directory '{options.directory}' is neither \"memory\" nor redis://HOST:PORT");
        }
        _host = new RoomServerHost(options, log, _fleet);
    }

    /// <summary>The fleet's directory, when this server is a node of one.</summary>
    public RedisRoomDirectory? fleet => _fleet;
    public RoomServerHost host => _host;
    public string nodeId => _fleet?.nodeId ?? "standalone";

    /// <summary>The rooms of the fleet, or of this server alone.</summary>
    public void ListRooms(List<RoomListing> into)
    {
        if (_fleet != null)
        {
            _fleet.List(into);
            return;
        }
        // The hub's own list belongs to its thread; a copy taken while it changes is retried, then given up.
        for (var tries = 0; tries < 3; tries++)
        {
            try
            {
                into.Clear();
                _host.ListRooms(into);
                return;
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException) { }
        }
    }

    public List<(string id, string address, int port, int load)> Nodes() =>
        _fleet?.Nodes() ?? [(nodeId, _options.bindAddress, _host.port, _host.clientCount)];

    public string? NodeOf(string room) => _fleet != null ? _fleet.NodeOf(room) : nodeId;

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
        if (_fleet != null)
        {
            _fleet.Announce(_options.advertiseAddress.Length > 0 ? _options.advertiseAddress : _options.bindAddress, _host.port);
        }
        // A server set up for another game's rules refuses this game's cars; say which rules it keeps.
        _log.LogInformation("Relaying the calls {Methods}; the owner is instantiation value {Owner}", _options.remoteMethods, _options.ownerValue);
        // One line that scripts and tests can wait for.
        Console.Out.WriteLine($"ROOM SERVER READY {_options.bindAddress}:{_host.port}" + (_fleet != null ? $" NODE {_fleet.nodeId}" : ""));
        Console.Out.Flush();
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        var c = _host.counters;
        _host.Stop(TimeSpan.FromSeconds(3));
        _fleet?.Dispose();
        _log.LogInformation("Stopped after {In} messages in, {Out} out, {Rejects} clients rejected", c.messagesIn, c.messagesOut, c.rejects);
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        _host.Dispose();
        _fleet?.Dispose();
        _redis?.Dispose();
    }
}
