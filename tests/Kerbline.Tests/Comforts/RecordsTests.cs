using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Race;
using Kerbline.Scenes;

namespace Kerbline.Tests.Comforts;

public sealed class RecordsTests
{
    private static RunSavedData Run(int i) => new() { distance = 100f + (i * 37 % 23) * 40f, coins = i % 7, crashes = i % 3, seed = 1000 + i };

    [Fact]
    public void The_chart_shows_the_last_30_saved_runs_against_the_best_and_the_totals_count_every_run()
    {
        using var host = new TestHost();
        new GameServices().Install();
        host.LoadScene(SceneIndex.menu);
        host.Step();
        var history = SavedData.current!.runHistory;
        var best = new RunSavedData { distance = 5000f, coins = 10, crashes = 1, seed = 77 };
        history.Add(best);
        for (var i = 0; i < 44; i++) history.Add(Run(i));
        SavedData.Save();

        Assert.True(MenuPages.Show(PageKeys.records));
        host.Step();
        var page = Assert.IsType<RecordsScreen>(MenuController.instance!.currentScreen);
        var chart = page.chart!;
        Assert.Equal(30, chart.count);
        Assert.Equal(5000f, chart.top);
        Assert.Equal(1f, chart.bestLevel);
        for (var i = 0; i < 30; i++) Assert.Equal(history.runs[15 + i].distance / 5000f, chart.PointAt(i), 5);
        Assert.All(chart.bars, b => Assert.True(b.sceneObject.activeSelf));
        Assert.Equal("45", page.runsLabel!.text);
        Assert.Equal("77", page.seedLabel!.text[^2..]);
        Assert.Equal("5.0 km", page.bestLabel!.text);
        Assert.Equal(history.totalCrashes.ToString(), page.crashesLabel!.text);

        // With the best among the shown runs the top is the longest shown run and the bars keep their order.
        history.runs.RemoveRange(0, 40);
        history.best = history.runs[2];
        page.Refresh();
        Assert.Equal(5, chart.count);
        var top = history.runs.Max(r => r.distance);
        Assert.Equal(top, chart.top);
        Assert.Equal(history.runs[2].distance / top, chart.bestLevel, 5);
        Assert.False(chart.bars[5].sceneObject.activeSelf);
    }

    [Fact]
    public void The_history_keeps_the_latest_200_runs_through_a_restart_and_its_totals_keep_counting()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kerbline-records-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new TestHost(dataDir: dir))
            {
                new GameServices().Install();
                host.LoadScene(SceneIndex.menu);
                var history = SavedData.current!.runHistory;
                for (var i = 0; i < 250; i++) history.Add(Run(i));
                Assert.Equal(RunHistorySavedData.MAX_RUNS, history.runs.Count);
                Assert.Equal(1050, history.runs[0].seed);
                SavedData.Save();
                Assert.True(SavedData.Flush());
            }
            using (var host = new TestHost(dataDir: dir))
            {
                new GameServices().Install();
                host.LoadScene(SceneIndex.menu);
                var history = SavedData.current!.runHistory;
                Assert.Equal(200, history.runs.Count);
                Assert.Equal(1050, history.runs[0].seed);
                Assert.Equal(1249, history.runs[^1].seed);
                Assert.Equal(250, history.totalRuns);
                Assert.Equal(Enumerable.Range(0, 250).Sum(i => (double)Run(i).distance), history.totalDistance, 3);
                Assert.Equal(Enumerable.Range(0, 250).Sum(i => Run(i).crashes), history.totalCrashes);
                Assert.Equal(Enumerable.Range(0, 250).Max(i => Run(i).distance), history.best!.distance);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_save_from_before_the_history_loads_with_no_runs_and_keeps_its_progress()
    {
        using var host = new TestHost();
        Directory.CreateDirectory(host.dataDir);
        File.WriteAllText(Path.Combine(host.dataDir, SavedData.dataFileName),
            """{"playersData":{"boostsData":[],"inventory":[null,null,null],"playerName":"Ada","coins":321},"vehiclesData":{"selectedVehicle":"pebble","unlockedVehicles":["pebble"],"properties":[],"savedColors":[]}}""");
        new GameServices().Install();
        host.LoadScene(SceneIndex.menu);
        var save = SavedData.current!;
        Assert.Equal(321, save.playersData.coins);
        Assert.Empty(save.runHistory.runs);
        Assert.Null(save.runHistory.best);
    }

    [Fact]
    public void A_finished_distance_run_is_written_with_its_distance_coins_crashes_and_seed()
    {
        using var race = new RaceFixture(autopilot: true);
        race.host.StepUntil(() => race.race.isGameGoing);
        race.host.AdvanceSeconds(5f);
        race.car.Crash(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        race.host.Step();
        race.race.EndRace();
        var run = Assert.Single(SavedData.current!.runHistory.runs);
        Assert.Equal(race.race.distanceTraveled, run.distance);
        Assert.Equal(race.race.levelCoinsCount, run.coins);
        Assert.Equal(1, run.crashes);
        Assert.Equal(TrackManager.instance!.trackSeed, run.seed);
        Assert.True(SavedData.Flush());
        var saved = ClassSerializer.Load(GameManager.dataPath, SavedData.dataFileName)!;
        Assert.Single(saved.runHistory.runs);
    }
}
