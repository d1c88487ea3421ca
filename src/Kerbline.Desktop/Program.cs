using System.CommandLine;

namespace Kerbline.Desktop;

internal static class Program
{
    public static int Main(string[] args) => BuildCommand().Parse(args).Invoke();

    internal static RootCommand BuildCommand()
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window or sound" };
        var frames = new Option<int?>("--frames") { Description = "Exit after N frames", HelpName = "N" };
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--frames must be 1 or more");
        });
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG", HelpName = "FILE" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, preferences and logs", HelpName = "DIR" };
        var lang = new Option<string?>("--lang") { Description = "Language: en, tr, de, fr, es, it or pt", HelpName = "CODE" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the shared random generator", HelpName = "S" };
        var report = new Option<string?>("--report") { Description = "Write a run report to FILE", HelpName = "FILE" };
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the game drive itself" };
        var contactSheet = new Option<string?>("--contact-sheet") { Description = "Save a sheet of the game's screens", HelpName = "FILE" };
        var benchScene = new Option<bool>("--bench-scene") { Description = "Run the drawing load test and log frame times" };
        var giveBoosts = new Option<bool>("--give-boosts") { Description = "Debug: add two of each boost and fill the three slots in this run's save" };
        var demo = new Option<bool>("--demo") { Description = "Start in the engine demo scene instead of the game's menu" };
        var toastDemo = new Option<bool>("--toast-demo") { Description = "Show two toasts over the menu at start" };
        var unpaced = new Option<bool>("--unpaced") { Description = "Draw frames as fast as the machine allows instead of 60 a second" };
        var showScreen = new Option<string?>("--show-screen") { Description = "Open a menu page at start: settings, prompt, gamemode, garage, upgrade, shop, inventory or video", HelpName = "PAGE" };

        var server = new Option<string?>("--server") { Description = "Room server for online play (default: the setting, else 127.0.0.1:7755)", HelpName = "HOST:PORT" };
        server.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } s && !Multiplayer.ServerAddress.TryParse(s, out _)) r.AddError("--server must be HOST:PORT");
        });
        var offline = new Option<bool>("--offline") { Description = "No online play this run" };
        var bot = new Option<bool>("--bot") { Description = "Play online by itself: join or create a room, race with the autopilot" };
        var minPlayers = new Option<int>("--min-players") { Description = "A bot that is master starts once N players are in", HelpName = "N", DefaultValueFactory = _ => 2 };
        minPlayers.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() is < 1 or > 4) r.AddError("--min-players must be 1 to 4");
        });
        var races = new Option<int>("--races") { Description = "Races a bot runs before it quits", HelpName = "N", DefaultValueFactory = _ => 1 };
        races.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 1) r.AddError("--races must be 1 or more");
        });

        var fps = new Option<int?>("--fps") { Description = "Headless: keep to real time at N frames a second (bots do, at 60 by default)", HelpName = "N" };
        fps.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1 or > 1000) r.AddError("--fps must be 1 to 1000");
        });

        var raceLength = new Option<float?>("--race-length") { Description = "Tests: the online road's length in world units; everyone in the room must give the same", HelpName = "UNITS", Hidden = true };
        raceLength.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<float?>() is < 100f or > 100000f) r.AddError("--race-length must be 100 to 100000");
        });

        var root = new RootCommand("Kerbline: a top-down racing game")
        {
            headless, frames, screenshot, dataDir, lang, seed, report, autopilot, contactSheet, benchScene, demo, giveBoosts, toastDemo, showScreen, unpaced,
            server, offline, bot, minPlayers, races, fps, raceLength,
        };
        root.SetAction(parse => DesktopApp.Run(new DesktopOptions
        {
            headless = parse.GetValue(headless),
            frames = parse.GetValue(frames),
            screenshot = parse.GetValue(screenshot),
            dataDir = parse.GetValue(dataDir),
            lang = parse.GetValue(lang),
            seed = parse.GetValue(seed),
            report = parse.GetValue(report),
            autopilot = parse.GetValue(autopilot),
            contactSheet = parse.GetValue(contactSheet),
            benchScene = parse.GetValue(benchScene),
            demo = parse.GetValue(demo),
            giveBoosts = parse.GetValue(giveBoosts),
            toastDemo = parse.GetValue(toastDemo),
            showScreen = parse.GetValue(showScreen),
            unpaced = parse.GetValue(unpaced),
            server = parse.GetValue(server),
            offline = parse.GetValue(offline),
            bot = parse.GetValue(bot),
            minPlayers = parse.GetValue(minPlayers),
            races = parse.GetValue(races),
            fps = parse.GetValue(fps),
            raceLength = parse.GetValue(raceLength),
        }));
        return root;
    }
}
