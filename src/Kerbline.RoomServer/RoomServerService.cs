using System.Net;
using Kerbline.Rooms.Net;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Kerbline.RoomServer;

/// <summary>Runs the room server for the life of the process; stopping the host tells every client first.</summary>
internal sealed class RoomServerService : IHostedService, IDisposable
{
    private readonly RoomServerHost _host;
    private readonly ILogger _log;
    private readonly IHostApplicationLifetime _lifetime;
    private readonly RoomServerOptions _options;

    public RoomServerService(RoomServerOptions options, ILogger<RoomServerService> log, IHostApplicationLifetime lifetime)
    {
        _options = options;
        _log = log;
        _lifetime = lifetime;
        _host = new RoomServerHost(options, log);
    }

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
        // One line that scripts and tests can wait for.
        Console.Out.WriteLine($"ROOM SERVER READY {_options.bindAddress}:{_host.port}");
        Console.Out.Flush();
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        var c = _host.counters;
        _host.Stop(TimeSpan.FromSeconds(3));
        _log.LogInformation("Stopped after {In} messages in, {Out} out, {Rejects} clients rejected", c.messagesIn, c.messagesOut, c.rejects);
        return Task.CompletedTask;
    }

    public void Dispose() => _host.Dispose();
}
