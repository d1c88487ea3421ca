using System.CommandLine;

namespace Kerbline.Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
        Engine.StartTrace.Mark("runtime up, Main");
        ContentPrefetch.early = new ContentPrefetch();
        var command = BuildCommand(MayAskForHelp(args));
        Engine.StartTrace.Mark("command line built");
        var parse = command.Parse(args);
        Engine.StartTrace.Mark("command line parsed");
        if (parse.Errors.Count == 0) return parse.Invoke();
        Engine.Log.Error(CommandLineValues.OneLine(parse));
        return StartupChecks.badInput;
    }

    // The help and version options read their texts from the library's resources as they are made, which opened
    // the culture data and cost the start milliseconds. A command line that asks for neither (nor reads more of
    // itself from a response file) is parsed by a root without them: the same options, the same errors.
    internal static bool MayAskForHelp(IEnumerable<string> args) =>
        args.Any(a => a is "-h" or "--help" or "-?" or "/?" or "/h" or "--version" || a.StartsWith('@'));

    internal static Command BuildCommand(bool withHelp = true)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window or sound" };
        var frames = CommandLineValues.WholeNumber("--frames", 1, int.MaxValue, "Exit after N frames");
        var screenshot = CommandLineValues.PathName("--screenshot", "Save the last frame as a PNG", "FILE");
        var dataDir = CommandLineValues.PathName("--data-dir", "Folder for saves, preferences and logs", "DIR");
        var lang = new Option<string?>("--lang") { Description = "Language: en, tr, de, fr, es, it or pt", HelpName = "CODE" };
        CommandLineValues.OnlyLanguages(lang);
        var seed = CommandLineValues.WholeNumber("--seed", int.MinValue, int.MaxValue, "Seed of the shared random generator", "S");
        var report = CommandLineValues.PathName("--report", "Write a run report to FILE", "FILE");
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the game drive itself" };
        var record = CommandLineValues.PathName("--record", "Write each finished distance run's inputs to FILE (with --autopilot too)", "FILE");
        var verify = CommandLineValues.PathName("--verify", "Replay a recorded run headless, print its distance and coins; exit 0 when they match its claim, 1 when not, 2 for a file that is not a recording", "FILE");
        var makeGhost = CommandLineValues.PathName("--make-ghost", "Replay a recorded run headless and write its ghost to FILE.ghost (exit 0 made, 1 the run does not hold, 2 not a recording)", "FILE");
        var daily = new Option<bool>("--daily") { Description = "Play the road of the day" };
        var day = new Option<string?>("--day") { Description = "With --verify: the run must be on the road of this UTC day", HelpName = "YYYY-MM-DD" };
        day.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } s && !DateOnly.TryParseExact(s, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _))
                r.AddError("--day must be YYYY-MM-DD");
        });
        var driver = new Option<string?>("--driver") { Description = "Whom the autopilot drives like: expert (the default) or novice, a new player", HelpName = "WHO" };
        driver.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } s && DesktopApp.DriverOf(s) == null) r.AddError("--driver must be expert or novice");
        });
        var contactSheet = CommandLineValues.PathName("--contact-sheet", "Save a sheet of the game's screens", "FILE");
        var benchScene = new Option<bool>("--bench-scene") { Description = "Run the drawing load test and log frame times" };
        var giveBoosts = new Option<bool>("--give-boosts") { Description = "Debug: add two of each boost and fill the three slots in this run's save" };
        var demo = new Option<bool>("--demo") { Description = "Start in the engine demo scene instead of the game's menu" };
        var toastDemo = new Option<bool>("--toast-demo") { Description = "Show two toasts over the menu at start" };
        var unpaced = new Option<bool>("--unpaced") { Description = "Draw frames as fast as the machine allows instead of 60 a second" };
        // The pages are listed only where the help can be shown: a plain start need not gather the menu's registry.
        var showScreen = new Option<string?>("--show-screen") { Description = withHelp ? "Open a menu page at start: " + CommandLineValues.PageList() : "", HelpName = "PAGE" };
        CommandLineValues.OnlyPages(showScreen);

        var server = new Option<string?>("--server") { Description = "Room server for online play (default: the setting, else 127.0.0.1:7755)", HelpName = "HOST:PORT" };
        server.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } s && !Multiplayer.ServerAddress.TryParse(s, out _)) r.AddError("--server must be HOST:PORT");
        });
        var offline = new Option<bool>("--offline") { Description = "No online play this run" };
        var bot = new Option<bool>("--bot") { Description = "Play online by itself: join or create a room, race with the autopilot" };
        var minPlayers = CommandLineValues.WholeNumber("--min-players", 1, 4, 2, "A bot that is master starts once N players are in");
        var races = CommandLineValues.WholeNumber("--races", 1, int.MaxValue, 1, "Races a bot runs before it quits");
        var privateRoom = new Option<bool>("--private") { Description = "A bot makes a private room and logs its code" };
        var code = new Option<string?>("--code") { Description = "A bot joins the private room of this code", HelpName = "CODE" };
        var watch = new Option<string?>("--watch") { Description = "Watch one race of the room of this code, as a bot, and report its ranking", HelpName = "CODE" };
        foreach (var option in new[] { code, watch })
        {
            option.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<string?>() is { } s && !Rooms.RoomCode.TryNormalize(s, out _))
                    r.AddError($"{option.Name} must be a room code: {Rooms.RoomCode.length} of {Rooms.RoomCode.alphabet}");
            });
        }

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

        var packetLoss = new Option<int>("--packet-loss") { Description = "Tests: drop this percentage of datagrams", HelpName = "PERCENT", Hidden = true };
        packetLoss.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() is < 0 or > 90) r.AddError("--packet-loss must be 0 to 90");
        });

        var hostServer = new Option<bool>("--host-server") { Description = "Tests: a bot hosts the room server when none answers, as a window does", Hidden = true };

        const string about = "Kerbline: a top-down racing game";
        var root = withHelp ? new RootCommand(about) : new Command(RootCommand.ExecutableName, about);
        foreach (var option in new Option[]
        {
            headless, frames, screenshot, dataDir, lang, seed, report, autopilot, driver, contactSheet, benchScene, demo, giveBoosts, toastDemo, showScreen, unpaced,
            server, offline, bot, minPlayers, races, privateRoom, code, watch, fps, raceLength, packetLoss, record, verify, makeGhost, daily, day, hostServer,
        }) root.Options.Add(option);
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
            driver = parse.GetValue(driver),
            contactSheet = parse.GetValue(contactSheet),
            benchScene = parse.GetValue(benchScene),
            demo = parse.GetValue(demo),
            giveBoosts = parse.GetValue(giveBoosts),
            toastDemo = parse.GetValue(toastDemo),
            showScreen = parse.GetValue(showScreen),
            unpaced = parse.GetValue(unpaced),
            server = parse.GetValue(server),
            offline = parse.GetValue(offline),
            // A watcher is a bot too: it plays nothing, but it runs on its own and reports.
            bot = parse.GetValue(bot) || parse.GetValue(watch) != null,
            minPlayers = parse.GetValue(minPlayers),
            races = parse.GetValue(races),
            privateRoom = parse.GetValue(privateRoom),
            code = parse.GetValue(code),
            watch = parse.GetValue(watch),
            fps = parse.GetValue(fps),
            raceLength = parse.GetValue(raceLength),
            packetLoss = parse.GetValue(packetLoss),
            record = parse.GetValue(record),
            verify = parse.GetValue(verify),
            makeGhost = parse.GetValue(makeGhost),
            daily = parse.GetValue(daily),
            day = parse.GetValue(day),
            hostServer = parse.GetValue(hostServer),
        }));
        return root;
    }
}
