using Kerbline.RoomServer;
using Kerbline.Rooms.Net;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

// Every problem with the settings is one line and exit code 2 before anything listens.
static int Refuse(string problem)
{
    Console.Error.WriteLine($"Room server not started: {problem}");
    return 2;
}

if (ServerSettings.ArgumentProblem(args, ServerCommandLine.switches) is { } badArgument) return Refuse(badArgument);
// Looked at before the host reads them: a pipe in their place would hold the host up for good.
var settingsFile = ServerCommandLine.SettingsFile(args);
if (ServerSettings.FileProblem(Path.Combine(AppContext.BaseDirectory, "appsettings.json")) is { } badFile) return Refuse(badFile);
if (settingsFile != null && ServerSettings.FileProblem(Path.GetFullPath(settingsFile), mustExist: true) is { } badSettings) return Refuse(badSettings);

var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { Args = args, ContentRootPath = AppContext.BaseDirectory });
// Settings come from appsettings.json (and a --settings file over it), then KERBLINE_ROOMS_* environment
// variables, then the command line.
if (settingsFile != null) builder.Configuration.AddJsonFile(Path.GetFullPath(settingsFile), optional: false, reloadOnChange: false);
builder.Configuration.AddEnvironmentVariables("KERBLINE_ROOMS_");
// The shard count is the setting most often set per machine, so it has a short name too: KERBLINE_ROOMS_threads.
if (Environment.GetEnvironmentVariable("KERBLINE_ROOMS_threads") is { } threads)
    builder.Configuration.AddInMemoryCollection([new("RoomServer:threads", threads)]);
builder.Configuration.AddCommandLine(args, ServerCommandLine.switches);
var section = builder.Configuration.GetSection(ServerSettings.section);
if (ServerSettings.UnknownKey(section) is { } unknown) return Refuse(unknown);
var options = new RoomServerOptions();
var node = new RoomNodeOptions();
try
{
    section.Bind(options);
    section.Bind(node);
    options.limits = ServerSettings.Limits(section, out var badLimit);
    if (badLimit != null) return Refuse(badLimit);
    _ = options.ToHubOptions();
}
catch (InvalidOperationException e)
{
    // A value that is not a number where one is needed, or a method name the wire cannot carry.
    return Refuse(e.Message);
}
if (ServerSettings.RangeProblem(options, node) is { } outOfRange) return Refuse(outOfRange);

// Bound once, here, and checked: the services get these very values.
builder.Services.AddSingleton(Options.Create(options));
builder.Services.AddSingleton(Options.Create(node));
builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(5));
// A start that fails (the operator's port taken) is said once, below, without the host's report and its trace.
builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
builder.Services.AddSingleton<RoomServerService>();
// The operator's port listens before the server says it is ready, so whoever waits for that line can ask it.
builder.Services.AddHostedService<StatusServer>();
builder.Services.AddHostedService(s => s.GetRequiredService<RoomServerService>());

try
{
    using var host = builder.Build();
    // Built here, before the host starts, so a directory that does not answer is one line and not the host's failure report.
    _ = host.Services.GetRequiredService<RoomServerService>();
    await host.RunAsync();
}
catch (Exception e) when (e is InvalidOperationException or StackExchange.Redis.RedisConnectionException or IOException)
{
    // A directory that is not there, a port taken: say which.
    return Refuse(e.Message);
}
return Environment.ExitCode;
