using Kerbline.RoomServer;
using Kerbline.Rooms.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

// Settings come from appsettings.json, then KERBLINE_ROOMS_* environment variables, then the command line.
var settings = new ConfigurationBuilder()
    .SetBasePath(AppContext.BaseDirectory)
    .AddJsonFile("appsettings.json", optional: true)
    .AddEnvironmentVariables("KERBLINE_ROOMS_")
    .AddCommandLine(args, ServerCommandLine.switches)
    .Build();
var options = new RoomServerOptions();
try
{
    settings.GetSection("RoomServer").Bind(options);
    _ = options.ToHubOptions();
}
catch (InvalidOperationException e)
{
    // A setting that is not a number where one is needed, or a method name the wire cannot carry: say which,
    // and do not start.
    Console.Error.WriteLine($"Room server not started: {e.InnerException?.Message ?? e.Message}");
    return 2;
}

void AddServices(IHostApplicationBuilder builder)
{
    builder.Configuration.AddEnvironmentVariables("KERBLINE_ROOMS_");
    builder.Configuration.AddCommandLine(args, ServerCommandLine.switches);
    builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(5));
    builder.Services.AddSingleton(options);
    builder.Services.AddSingleton<RoomServerService>();
    builder.Services.AddHostedService(s => s.GetRequiredService<RoomServerService>());
}

try
{
    if (options.httpPort > 0)
    {
        // The operator's port is loopback only and exists only when asked for.
        var web = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        AddServices(web);
        StatusEndpoints.AddTo(web, options);
        await using var app = web.Build();
        StatusEndpoints.Map(app);
        await app.RunAsync();
    }
    else
    {
        var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { Args = args, ContentRootPath = AppContext.BaseDirectory });
        AddServices(builder);
        using var host = builder.Build();
        await host.RunAsync();
    }
}
catch (Exception e) when (e is InvalidOperationException or StackExchange.Redis.RedisConnectionException or IOException)
{
    Console.Error.WriteLine($"Room server not started: {e.Message}");
    return 2;
}
return Environment.ExitCode;
