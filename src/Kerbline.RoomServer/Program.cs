using Kerbline.RoomServer;
using Kerbline.Rooms.Net;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

// Settings come from appsettings.json, then KERBLINE_ROOMS_* environment variables, then the command line.
var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings
{
    Args = args,
    ContentRootPath = AppContext.BaseDirectory,
});
builder.Configuration.AddEnvironmentVariables("KERBLINE_ROOMS_");
builder.Configuration.AddCommandLine(args, ServerCommandLine.switches);
builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(5));
builder.Services.AddSingleton(_ =>
{
    var options = new RoomServerOptions();
    builder.Configuration.GetSection("RoomServer").Bind(options);
    return options;
});
builder.Services.AddHostedService<RoomServerService>();
using var host = builder.Build();
await host.RunAsync();
return Environment.ExitCode;
