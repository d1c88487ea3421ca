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
var options = new RoomServerOptions();
try
{
    builder.Configuration.GetSection("RoomServer").Bind(options);
}
catch (InvalidOperationException e)
{
    // A setting that is not a number where one is needed: say which, and do not start.
    Console.Error.WriteLine($"Room server not started: {e.InnerException?.Message ?? e.Message}");
    return 2;
}
builder.Services.AddSingleton(options);
builder.Services.AddHostedService<RoomServerService>();
using var host = builder.Build();
await host.RunAsync();
return Environment.ExitCode;
