using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Race;

namespace Kerbline.Tests;

public class RaceControllerTests
{
    [Fact]
    public void The_countdown_shows_3_2_1_GO_one_second_apart_after_a_one_second_wait_and_racing_begins_with_GO()
    {
        using var f = new RaceFixture();
        var label = f.race.countdownWidget!.label!;
        var seen = new List<(float time, string text)>();
        var start = Time.time;
        var last = label.text;
        while (Time.time - start < 5f)
        {
            f.host.Step();
            if (label.text == last) continue;
            last = label.text;
            seen.Add((Time.time - start, last));
            if (last == "GO!") Assert.True(f.race.isGameGoing);
            else Assert.False(f.race.isGameGoing);
        }
        Assert.Equal(["3", "2", "1", "GO!"], seen.ConvertAll(s => s.text));
        for (var i = 1; i < seen.Count; i++) Assert.Equal(1f, seen[i].time - seen[i - 1].time, 0.03f);
        // The car was spawned in the first frame; the countdown waits a second for it.
        Assert.Equal(1f, seen[0].time, 0.05f);
    }

    [Fact]
    public void The_countdown_fades_after_GO_and_never_shows_over_the_result()
    {
        using (var f = new RaceFixture())
        {
            var group = f.race.countdownWidget!.GetComponent<CanvasGroup>()!;
            f.host.StepUntil(() => f.race.isGameGoing, 1000);
            Assert.Equal(1f, group.alpha);
            f.host.AdvanceSeconds(1.6f);
            Assert.Equal(0f, group.alpha);
        }
        using var g = new RaceFixture();
        g.host.StepUntil(() => g.race.isGameGoing, 1000);
        g.race.EndRace();
        Assert.False(g.race.countdownWidget!.sceneObject.activeInHierarchy);
    }

    [Fact]
    public void Distance_follows_the_highest_point_and_never_falls_back()
    {
        using var f = new RaceFixture();
        var raised = new List<float>();
        f.race.onDistanceTraveled += raised.Add;
        f.car.body!.position = new Vector2(0, 250);
        f.host.Step();
        Assert.Equal(250f, f.race.distanceTraveled, 3);
        f.car.RespawnAt(new Vector2(0, 240));
        f.host.Step(5);
        Assert.Equal(250f, f.race.distanceTraveled, 3);
        Assert.Equal(250f, raised[^1], 3);
        Assert.All(raised.Zip(raised.Skip(1)), p => Assert.True(p.Second >= p.First));
    }

    [Fact]
    public void The_race_ends_when_the_fuel_runs_out_and_the_car_stops()
    {
        using var f = new RaceFixture();
        f.host.StepUntil(() => f.race.isGameGoing, 1000);
        // Whatever the road does to the car, the race lasts as long as there is fuel.
        f.host.StepUntil(() =>
        {
            Assert.True(!f.race.isEnded || f.car.fuelLeft <= 0f);
            return f.race.isEnded;
        }, 20000);
        Assert.Equal(0f, f.car.fuelLeft);
        Assert.True(f.car.speed <= 0.01f);
        Assert.False(f.race.isGameGoing);
        Assert.IsType<DistanceRaceEndsScreen>(f.menu.currentScreen);
        Assert.False(f.race.distanceRaceModeScreen!.isOpened);
        // Distance shown is the distance driven.
        var results = (DistanceRaceEndsScreen)f.menu.currentScreen!;
        Assert.Equal(DistanceText.Format(f.race.distanceTraveled), results.currentLabel!.text);
    }

    [Fact]
    public void Ending_while_paused_closes_the_pause_screen_and_restarts_the_clock()
    {
        using var f = new RaceFixture();
        f.host.StepUntil(() => f.race.isGameGoing, 1000);
        f.host.PressKey(Key.Escape);
        Assert.True(PauseScreen.instance!.isOpened);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(Vector2.Zero, ControlsManager.instance!.controller.controlsAxis);
        f.race.EndRace();
        Assert.False(PauseScreen.instance!.isOpened);
        Assert.Equal(1f, Time.timeScale);
        Assert.IsType<DistanceRaceEndsScreen>(f.menu.currentScreen);
        // Ending twice (a car out of fuel after an end) opens nothing more.
        var stacked = f.menu.screensStack.Count;
        f.race.EndRace();
        Assert.Equal(stacked, f.menu.screensStack.Count);
    }

    [Fact]
    public void Escape_pauses_and_resumes_the_race()
    {
        using var f = new RaceFixture();
        f.host.StepUntil(() => f.race.isGameGoing, 1000);
        f.host.Step(20);
        f.host.PressKey(Key.Escape);
        var y = f.car.transform.position.Y;
        var fuel = f.car.fuelLeft;
        f.host.AdvanceRealSeconds(1f);
        Assert.Equal(y, f.car.transform.position.Y);
        Assert.Equal(fuel, f.car.fuelLeft);
        f.host.PressKey(Key.Escape);
        Assert.False(PauseScreen.instance!.isOpened);
        Assert.Equal(new Vector2(0, 1), ControlsManager.instance!.controller.controlsAxis);
        f.host.Step(10);
        Assert.True(f.car.transform.position.Y > y);
    }

    [Theory]
    [InlineData(Key.P, Key.P, false)]
    [InlineData(Key.P, Key.Escape, false)]
    [InlineData(Key.Escape, Key.P, false)]
    [InlineData(Key.P, Key.P, true)]
    [InlineData(Key.Escape, Key.P, true)]
    [InlineData(Key.P, Key.Escape, true)]
    public void Either_pause_key_pauses_and_resumes_in_the_countdown_and_while_racing(Key pauseWith, Key resumeWith, bool racing)
    {
        using var f = new RaceFixture();
        if (racing) f.host.StepUntil(() => f.race.isGameGoing, 1000);
        else f.host.AdvanceSeconds(1.5f);
        Assert.Equal(racing, f.race.isGameGoing);
        f.host.PressKey(pauseWith);
        Assert.True(PauseScreen.instance!.isOpened);
        Assert.Equal(0f, Time.timeScale);
        // A second later the pause still holds: the key did not toggle twice.
        f.host.AdvanceRealSeconds(1f);
        Assert.True(PauseScreen.instance!.isOpened);
        Assert.Equal(racing, f.race.isGameGoing);
        f.host.PressKey(resumeWith);
        Assert.False(PauseScreen.instance!.isOpened);
        Assert.Equal(1f, Time.timeScale);
        Assert.Same(f.race.distanceRaceModeScreen, f.menu.screensStack.Peek());
        // The countdown goes on from where it stopped.
        f.host.StepUntil(() => f.race.isGameGoing, 1000);
    }

    [Theory]
    [InlineData(4, 300, 125, 50)]
    [InlineData(3, 300, 125, 0)]
    [InlineData(2, 300, 0, 0)]
    public void Places_earn_coins_by_the_size_of_the_field(int cars, int first, int second, int third)
    {
        using var f = new RaceFixture();
        for (var i = 0; i < cars; i++) f.race.places.Add(f.car);
        Assert.Equal([first, second, third, 0], new[] { f.race.GetCoins(0), f.race.GetCoins(1), f.race.GetCoins(2), f.race.GetCoins(3) });
    }

    [Fact]
    public void Coins_are_credited_to_the_save_and_counted_for_the_race()
    {
        using var f = new RaceFixture();
        var before = SavedData.current!.playersData.coins;
        f.race.AddCoins(3);
        f.race.AddCoins(3);
        Assert.Equal(6, f.race.levelCoinsCount);
        Assert.Equal(before + 6, SavedData.current!.playersData.coins);
    }

    [Fact]
    public void The_car_is_spawned_from_the_selected_vehicle_and_wired_to_controls_and_camera()
    {
        using var f = new RaceFixture();
        Assert.True(f.car.initialized);
        Assert.Equal(GameManager.instance!.GetSelectedVehicle().vehicleID, f.car.vehicleData!.vehicleID);
        Assert.Equal(f.race.spawnPoints[1].X, f.car.transform.position.X, 3);
        Assert.True(f.race.distanceRaceModeScreen!.isOpened);
        Assert.Same(f.menu.currentScreen, f.race.distanceRaceModeScreen);
    }
}
