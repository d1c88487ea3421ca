using System.Text.Json.Nodes;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Race;
using Kerbline.Scenes;
using Kerbline.Tests.Core;

namespace Kerbline.Tests.Race;

public sealed class DailyRunTests
{
    [Fact]
    public void The_road_of_the_day_is_one_seed_per_UTC_day_and_version_written_down_once()
    {
        // Pinned: every player's machine, today's and tomorrow's build of this version alike, lays this road.
        Assert.Equal(DailyRoad.SeedFor("2027-01-02", "1.0.0"), DailyRoad.SeedFor("2027-01-02", "1.0.0"));
        Assert.Equal(666692848, DailyRoad.SeedFor("2027-01-02", "1.0.0"));
        Assert.Equal("2027-01-02", DailyRoad.DayOf(new DateTime(2027, 1, 2, 23, 59, 59, DateTimeKind.Utc)));
        // A player east of Greenwich at half past midnight local time is still on the 1st.
        Assert.Equal("2027-01-01", DailyRoad.DayOf(new DateTimeOffset(2027, 1, 2, 0, 30, 0, TimeSpan.FromHours(3)).UtcDateTime));
        var seeds = new[] { DailyRoad.SeedFor("2027-01-02", "1.0.0"), DailyRoad.SeedFor("2027-01-03", "1.0.0"), DailyRoad.SeedFor("2027-01-02", "1.0.1") };
        Assert.Equal(3, seeds.Distinct().Count());
        Assert.All(seeds, s => Assert.True(s >= 0));
    }

    [Theory]
    // day of the record, its best, its runs; the run's day and distance; new best?, then the record's day, best, runs
    [InlineData("", 0f, 0, "2027-01-02", 300f, true, "2027-01-02", 300f, 1)]
    [InlineData("2027-01-02", 300f, 1, "2027-01-02", 200f, false, "2027-01-02", 300f, 2)]
    [InlineData("2027-01-02", 300f, 1, "2027-01-02", 400f, true, "2027-01-02", 400f, 2)]
    [InlineData("2027-01-02", 300f, 4, "2027-01-03", 10f, true, "2027-01-03", 10f, 1)]
    [InlineData("2027-01-03", 300f, 1, "2027-01-02", 900f, false, "2027-01-03", 300f, 1)]
    public void The_best_of_the_day_follows_the_days_runs_and_starts_afresh_on_a_new_day(
        string day, float best, int runs, string runDay, float distance, bool newBest, string dayAfter, float bestAfter, int runsAfter)
    {
        var d = new DailySavedData { day = day, bestDistance = best, runs = runs };
        Assert.Equal(newBest, d.Add(runDay, distance, 5));
        Assert.Equal((dayAfter, bestAfter, runsAfter), (d.day, d.bestDistance, d.runs));
        Assert.Equal(bestAfter, d.BestOn(dayAfter));
        Assert.Null(d.BestOn("2026-12-31"));
    }

    [Fact]
    public void The_daily_record_survives_a_restart_and_a_save_from_before_it_reads_as_none()
    {
        using var h = new CoreHost();
        var car = TestContent.Vehicle("car", unlocked: true, tiers: 3, colors: [VehicleColors.RED]);
        SavedData.LoadOrCreate(TestContent.Holder(car));
        SavedData.current!.daily.Add("2027-01-02", 812.5f, 40);
        GameManager.AddCoins(10);
        Assert.True(h.saved);

        SavedData.ResetForNewProcess();
        SavedData.LoadOrCreate(TestContent.Holder(car));
        Assert.Equal(812.5f, SavedData.current!.daily.BestOn("2027-01-02"));
        Assert.Equal(40, SavedData.current.daily.bestCoins);

        // A save whose day was hand-edited; and today's save with the record taken out, as every save before it was.
        foreach (var edit in new Action<JsonObject>[] { j => j["daily"]!["day"] = "yesterday", j => j.Remove("daily") })
        {
            var json = JsonNode.Parse(File.ReadAllText(h.savePath))!.AsObject();
            edit(json);
            File.WriteAllText(h.savePath, json.ToJsonString());
            SavedData.ResetForNewProcess();
            SavedData.LoadOrCreate(TestContent.Holder(car));
            Assert.Null(SavedData.current!.daily.BestOn("2027-01-02"));
            Assert.Equal(10, SavedData.current.playersData.Coins);
        }
    }

    [Fact]
    public void DAILY_RUN_races_the_road_of_the_day_again_on_restart_and_keeps_the_best_of_the_day()
    {
        var now = new DateTime(2027, 1, 2, 21, 0, 0, DateTimeKind.Utc);
        using var host = new TestHost(frameTime: 0.02f);
        var services = new GameServices { utcNow = () => now, launch = new LaunchOptions { autopilot = true } }.Install();
        host.LoadScene(SceneIndex.menu);
        Assert.True(MenuPages.Show(PageKeys.gameMode));
        host.Step();
        var page = Assert.IsType<GameModeScreen>(MenuController.instance!.currentScreen);
        Assert.Equal("NO RUN TODAY YET", page.dailyBestLabel!.text);
        page.OpenDailyRun();
        host.StepUntil(() => GameSceneManager.instance is { playerVehicle: not null }, 600);
        var seed = DailyRoad.SeedFor("2027-01-02");
        Assert.Equal(seed, TrackManager.instance!.trackSeed);

        var race = GameSceneManager.instance!;
        host.StepUntil(() => race.isGameGoing, 1000);
        host.Step(300);
        race.EndRace();
        var first = race.distanceTraveled;
        Assert.Equal(first, SavedData.current!.daily.BestOn("2027-01-02"));
        var kept = RunInputsFile.Load(DailyRun.RecordingPath(GameManager.dataPath, "2027-01-02"), out var problem);
        Assert.True(kept != null, problem);
        Assert.Equal((seed, first), (kept!.seed, kept.distance));

        // Restart, even past midnight: the same day's road again.
        now = now.AddHours(4);
        race.Restart();
        host.StepUntil(() => GameSceneManager.instance is { playerVehicle: not null } r && r != race, 600);
        Assert.Equal(seed, TrackManager.instance!.trackSeed);
        race = GameSceneManager.instance!;
        host.StepUntil(() => race.isGameGoing, 1000);
        host.Step(100);
        race.EndRace();
        Assert.Equal(2, SavedData.current!.daily.runs);
        Assert.Equal(Math.Max(first, race.distanceTraveled), SavedData.current.daily.bestDistance);

        // Back in the menu a plain run is on a fresh road again.
        race.BackToMenu();
        host.StepUntil(() => GameSceneManager.instance == null && MenuController.instance != null && !SceneManager.isLoading, 600);
        Assert.Null(services.dailyDay);
        host.Step(60);
        Assert.True(MenuPages.Show(PageKeys.gameMode));
        host.Step();
        page = Assert.IsType<GameModeScreen>(MenuController.instance!.currentScreen);
        // It is the 3rd by now: that day has no run yet; the 2nd's best is the 2nd's.
        Assert.Equal("NO RUN TODAY YET", page.dailyBestLabel!.text);
        now = now.AddHours(-4);
        page.ShowBestToday();
        Assert.Equal($"TODAY'S BEST {SavedData.current.daily.bestDistance:0} m", page.dailyBestLabel.text);
    }
}
