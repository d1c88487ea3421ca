using System.Text.Json;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Race;
using Kerbline.Scenes;

namespace Kerbline.EndToEnd.Tests;

/// <summary>Whole distance runs played by the autopilot: in this process, and by the real executable with its report.</summary>
public sealed class DistanceRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbline-run-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void An_autopilot_run_goes_from_the_menu_through_a_race_to_the_results_and_back()
    {
        using var host = new TestHost(frameTime: 1f / 60f, dataDir: _dir);
        Prefs.Reload();
        var services = new GameServices().Install();
        host.LoadScene(SceneIndex.menu);
        var coinsBefore = SavedData.current!.playersData.coins;

        var report = AutopilotRun.Play(host.host, services.launch, seed: 11);

        Assert.True(report.completed, "the run did not come back to the menu");
        Assert.Equal(SceneIndex.menu, SceneManager.activeScene.buildIndex);
        Assert.True(report.distance > 50f, $"only {report.distance} m driven");
        Assert.True(report.gameSeconds > 14f, $"the race lasted {report.gameSeconds} s");
        // What the run earned stays in the save, and the best distance is the run's.
        Assert.Equal(coinsBefore + report.coins, SavedData.current!.playersData.coins);
        Assert.Equal(report.distance, Prefs.GetFloat(DistanceRaceEndsScreen.bestDistanceKey), 2);

        // A second race from the menu it came back to: its taps wait for the loading overlay to let go.
        var second = AutopilotRun.Play(host.host, services.launch, seed: 12);
        Assert.True(second.completed, "the second run in the same process did not come back to the menu");
        SavedData.Flush();
        Assert.Equal(coinsBefore + report.coins + second.coins, ClassSerializer.Load(_dir, SavedData.dataFileName)!.playersData.coins);
    }

    [Fact]
    public void The_same_seed_plays_the_same_run()
    {
        AutopilotReport Run(string dir)
        {
            using var host = new TestHost(frameTime: 1f / 60f, dataDir: dir);
            Prefs.Reload();
            var services = new GameServices().Install();
            host.LoadScene(SceneIndex.menu);
            var r = AutopilotRun.Play(host.host, services.launch, seed: 5);
            return r;
        }
        var a = Run(Path.Combine(_dir, "a"));
        var b = Run(Path.Combine(_dir, "b"));
        Assert.Equal((a.distance, a.coins, a.crashes, a.fuelCans, a.frames), (b.distance, b.coins, b.crashes, b.fuelCans, b.frames));
    }

    [Fact]
    public void The_headless_executable_writes_the_report()
    {
        var reportPath = Path.Combine(_dir, "report.json");
        var run = DesktopProcess.Run(
            ["--headless", "--autopilot", "--seed", "3", "--report", reportPath, "--data-dir", _dir],
            new Dictionary<string, string?>(), TimeSpan.FromSeconds(120));
        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.stdout}\n{run.stderr}");
        using var json = JsonDocument.Parse(File.ReadAllText(reportPath));
        var root = json.RootElement;
        Assert.Equal(3, root.GetProperty("seed").GetInt32());
        Assert.True(root.GetProperty("completed").GetBoolean());
        Assert.True(root.GetProperty("distance").GetSingle() > 50f);
        foreach (var name in new[] { "coins", "crashes", "fuelCans", "gameSeconds", "frames", "wallClockSeconds" })
            Assert.True(root.TryGetProperty(name, out _), $"the report has no {name}");
    }

    [Fact]
    public void Each_launch_without_a_seed_plays_a_fresh_road_and_reports_its_seed()
    {
        (int seed, float distance) Launch(string name)
        {
            var reportPath = Path.Combine(_dir, name + ".json");
            var run = DesktopProcess.Run(
                ["--headless", "--autopilot", "--report", reportPath, "--data-dir", Path.Combine(_dir, name)],
                new Dictionary<string, string?>(), TimeSpan.FromSeconds(120));
            Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.stdout}\n{run.stderr}");
            using var json = JsonDocument.Parse(File.ReadAllText(reportPath));
            var seed = json.RootElement.GetProperty("seed").GetInt32();
            Assert.Contains($"seed {seed}", run.stdout, StringComparison.Ordinal);
            return (seed, json.RootElement.GetProperty("distance").GetSingle());
        }
        var a = Launch("a");
        var b = Launch("b");
        Assert.NotEqual(a.seed, b.seed);
        Assert.NotEqual(a.distance, b.distance);
    }
}
