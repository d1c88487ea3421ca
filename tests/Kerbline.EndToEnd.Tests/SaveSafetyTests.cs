using System.Text.Json;
using System.Text.RegularExpressions;
using Kerbline.Core;
using Kerbline.Engine;

namespace Kerbline.EndToEnd.Tests;

/// <summary>Real game processes killed mid-race and sharing one data folder: no save is ever damaged, no coin lost.</summary>
public sealed partial class SaveSafetyTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbline-saves-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task Fifty_runs_killed_at_random_moments_leave_every_save_whole_and_never_lose_one()
    {
        const int lanes = 5, killsPerLane = 10;
        var results = await Task.WhenAll(Enumerable.Range(0, lanes).Select(lane => Task.Run(() => KillLane(lane, killsPerLane))));
        var problems = results.SelectMany(r => r.problems).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(lanes * killsPerLane, results.Sum(r => r.kills));
        Assert.True(results.Sum(r => r.coins) > 0, "no run saved a coin: the kills tested nothing");
    }

    // One data folder, games started one after another and killed at a random moment of their run: start, menu,
    // race or results. The lane's first game runs to its end, to learn how long a run lasts on this machine.
    private (List<string> problems, int coins, int kills) KillLane(int lane, int kills)
    {
        var folder = Path.Combine(_dir, $"lane{lane}");
        var random = new Random(1000 + lane);
        var problems = new List<string>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        DesktopProcess.Wait(DesktopProcess.Start(Args(lane, 0, folder)), Timeout);
        var span = clock.Elapsed;
        var lastCoins = ReadWhole(Path.Combine(folder, SavedData.dataFileName), out _)?.playersData.coins ?? 0;
        var k = 0;
        for (var seed = 1; k < kills && seed < kills * 3; seed++)
        {
            using (var game = DesktopProcess.Start(Args(lane, seed, folder)))
            {
                Thread.Sleep(span * (0.05 + random.NextDouble() * 0.9));
                // A game that had already ended was not killed: it does not count.
                if (game.process.HasExited) continue;
                game.KillNow();
            }
            k++;
            var save = ReadWhole(Path.Combine(folder, SavedData.dataFileName), out var why);
            if (save == null)
            {
                problems.Add($"lane {lane}, kill {k}: {why}");
                continue;
            }
            if (save.playersData.coins < lastCoins) problems.Add($"lane {lane}, kill {k}: coins went from {lastCoins} to {save.playersData.coins}");
            lastCoins = save.playersData.coins;
        }
        // A killed owner lets go of the folder: every later game took it again instead of a profile beside it.
        if (Directory.Exists(Path.Combine(folder, DataFolderLock.profilesFolder))) problems.Add($"lane {lane}: a game after a kill played on a profile folder");
        return (problems, lastCoins, k);
    }

    private static string[] Args(int lane, int seed, string folder) =>
        ["--headless", "--autopilot", "--seed", (lane * 1000 + seed + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", folder];

    // The save as the game reads it, or null and why it is not whole: not a save, or values it had to repair.
    private static SavedData? ReadWhole(string file, out string why)
    {
        var save = ClassSerializer.Load(Path.GetDirectoryName(file)!, Path.GetFileName(file), out var outcome);
        why = $"{new FileInfo(file).Length} bytes read as {outcome}";
        return outcome == SaveLoadOutcome.Read ? save : null;
    }

    [Fact]
    public void Two_games_on_one_data_folder_are_two_players_and_neither_loses_a_coin()
    {
        // A player with 1,000 coins; a second window opens on the same folder while the first plays.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, SavedData.dataFileName), "{\"playersData\": {\"coins\": 1000}}");
        var games = Enumerable.Range(0, 2).Select(i => (report: Path.Combine(_dir, $"report{i}.json"),
            game: DesktopProcess.Start(["--headless", "--autopilot", "--seed", (7 + i).ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--data-dir", _dir, "--report", Path.Combine(_dir, $"report{i}.json")]))).ToList();
        var profileFolder = Path.Combine(_dir, DataFolderLock.profilesFolder, "2");
        var seen = new Dictionary<string, int>();
        foreach (var (report, game) in games)
        {
            var run = DesktopProcess.Wait(game, Timeout);
            game.Dispose();
            Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.stdout}\n{run.stderr}");
            var folder = DataFolderLine().Match(run.stdout).Groups[1].Value;
            using var json = JsonDocument.Parse(File.ReadAllText(report));
            seen[folder] = json.RootElement.GetProperty("coins").GetInt32();
            if (folder == profileFolder) Assert.Contains($"this one plays on profile 2, {profileFolder}", run.stderr, StringComparison.Ordinal);
        }

        Assert.Equal(new[] { _dir, profileFolder }.Order(), seen.Keys.Order());
        Assert.True(seen[_dir] > 0 && seen[profileFolder] > 0, "a game earned nothing: the test shows nothing");
        Assert.Equal(1000 + seen[_dir], Coins(_dir));
        // The second window is a new player: the welcome purse, then what it earned.
        Assert.Equal(Kerbline.Desktop.WelcomePurse.coins + seen[profileFolder], Coins(profileFolder));
        Assert.True(File.Exists(Path.Combine(profileFolder, Prefs.fileName)) && File.Exists(Path.Combine(profileFolder, "logs", "kerbline.log")),
            "the second game has no preferences or log of its own");
    }

    [SkippableTheory]
    [InlineData("rights")]
    [InlineData("mount")]
    public void A_read_only_data_folder_is_played_on_and_the_unsaved_progress_fails_the_run(string how)
    {
        var folder = Path.Combine(_dir, "read-only");
        Directory.CreateDirectory(folder);
        // A read-only folder is made with Unix tools; the game's behaviour there is the same everywhere.
        if (OperatingSystem.IsWindows()) return;
        using (how == "mount" ? ReadOnlyMount(folder) : ReadOnly(folder))
        {
            // --give-boosts changes the save at start, so there is progress to lose.
            var run = DesktopProcess.Run(["--headless", "--give-boosts", "--frames", "30", "--data-dir", folder], new Dictionary<string, string?>(), Timeout);
            Assert.True(run.exitCode == 1, $"exit code {run.exitCode}\n{run.stdout}\n{run.stderr}");
            Assert.Contains("takes no files (read-only?)", run.stderr, StringComparison.Ordinal);
            Assert.Single(run.stderr.Split('\n'), l => l.Contains("Saving progress to", StringComparison.Ordinal));
            Assert.Contains("the last progress could not be saved", run.stderr, StringComparison.Ordinal);
        }
    }

    // chmod does not stop root, which CI may be; the immutable flag stops everyone.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static IDisposable ReadOnly(string folder)
    {
        if (Environment.UserName == "root" && Tool("chattr", "+i", folder)) return new Undo(() => Tool("chattr", "-i", folder));
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return new Undo(() => File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute));
    }

    /// <summary>A disk mounted read-only, which the system reports apart from missing rights.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static IDisposable ReadOnlyMount(string folder)
    {
        Skip.IfNot(Environment.UserName == "root" && Tool("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", folder),
            "mounting a read-only disk needs root and mount");
        if (!Tool("mount", "-o", "remount,ro", folder))
        {
            Tool("umount", folder);
            Skip.If(true, "the disk could not be remounted read-only");
        }
        return new Undo(() => Tool("umount", folder));
    }

    private static bool Tool(string tool, params string[] args)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(tool, args) { UseShellExecute = false, RedirectStandardError = true })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    private static int Coins(string folder) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, SavedData.dataFileName))).RootElement.GetProperty("playersData").GetProperty("coins").GetInt32();

    [GeneratedRegex(@"Kerbline: data folder (.+?), language")]
    private static partial Regex DataFolderLine();
}
