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
            .AddView(RoomServerMetrics.relayDelayHistogram, new ExplicitBucketHistogramConfiguration { Boundaries = RoomServerMetrics.relayDelayBounds })
            .AddPrometheusExporter());
        _app = web.Build();
        StatusEndpoints.Map(_app, service);
        await _app.StartAsync(cancellationToken).ConfigureAwait(false);
        logs.CreateLogger<StatusServer>().LogInformation("Status page at http://127.0.0.1:{Port}/status, metrics at /metrics", port);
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
