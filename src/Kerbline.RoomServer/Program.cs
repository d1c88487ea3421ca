using Kerbline.RoomServer;
using Kerbline.Rooms.Net;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { Args = args, ContentRootPath = AppContext.BaseDirectory });
// Settings come from appsettings.json, then KERBLINE_ROOMS_* environment variables, then the command line.
builder.Configuration.AddEnvironmentVariables("KERBLINE_ROOMS_").AddCommandLine(args, ServerCommandLine.switches);
var section = builder.Configuration.GetSection("RoomServer");
builder.Services.AddOptions<RoomServerOptions>().Bind(section);
builder.Services.AddOptions<RoomNodeOptions>().Bind(section);
builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(5));
builder.Services.AddSingleton<RoomServerService>();
// The operator's port listens before the server says it is ready, so whoever waits for that line can ask it.
builder.Services.AddHostedService<StatusServer>();
builder.Services.AddHostedService(s => s.GetRequiredService<RoomServerService>());

try
{
    using var host = builder.Build();
    // Bound and built here, before the host starts, so a bad setting is one line and not the host's failure report.
    _ = host.Services.GetRequiredService<RoomServerService>();
    await host.RunAsync();
}
catch (Exception e) when (e is InvalidOperationException or StackExchange.Redis.RedisConnectionException or IOException)
{
    // A setting that is not a number where one is needed, a directory that is not there, a port taken: say which.
    Console.Error.WriteLine($"Room server not started: {e.Message}");
    return 2;
}
return Environment.ExitCode;
