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

        var root = new RootCommand("Kerbline: a top-down racing game")
        {
            headless, frames, screenshot, dataDir, lang, seed, report, autopilot, contactSheet, benchScene, demo, giveBoosts, toastDemo, showScreen, unpaced,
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
        }));
        return root;
    }
}
