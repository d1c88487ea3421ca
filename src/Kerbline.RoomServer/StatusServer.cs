using System.Net;
using Kerbline.Rooms.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using OpenTelemetry.Metrics;

namespace Kerbline.RoomServer;

/// <summary>
/// The operator's HTTP port, only when one is asked for: a small web app of its own beside the room server, on
/// loopback, with no settings but the port and the process's logging.
/// </summary>
internal sealed class StatusServer(RoomServerService service, IOptions<RoomNodeOptions> node, ILoggerFactory logs) : IHostedService, IAsyncDisposable
{
    private WebApplication? _app;

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        var port = node.Value.httpPort;
        if (port <= 0) return;
        var web = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        web.Services.AddSingleton(logs);
        web.Services.AddRoutingCore();
        web.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        web.Services.AddOpenTelemetry().WithMetrics(m => m
            .AddMeter(RoomServerMetrics.meterName)
            .AddView("kerbline.relay.delay", new ExplicitBucketHistogramConfiguration { Boundaries = [0.01, 0.05, 0.1, 0.25, 0.5, 1, 2, 5, 10, 50] })
            .AddPrometheusExporter());
        _app = web.Build();
        StatusEndpoints.Map(_app, service);
        await _app.StartAsync(cancellationToken).ConfigureAwait(false);
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (_app != null) await _app.StopAsync(cancellationToken).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        if (_app != null) await _app.DisposeAsync().ConfigureAwait(false);
    }
}
