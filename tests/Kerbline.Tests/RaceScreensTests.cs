using Kerbline.Engine;
using Kerbline.Menus;
using Kerbline.Presentation;
using Kerbline.Race;

namespace Kerbline.Tests;

public class RaceScreensTests
{
    [Theory]
    [InlineData(null, 250f, "250.0 m", 250f, false)]
    [InlineData(100f, 250f, "250.0 m", 250f, true)]
    [InlineData(250f, 250f, "250.0 m", 250f, false)]
    [InlineData(1500f, 250f, "1.5 km", 1500f, false)]
    public void The_result_shows_the_runs_coins_and_BEST_only_on_a_beaten_record_with_the_new_best(
        float? previous, float driven, string shownBest, float stored, bool badge)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            using var f = new RaceFixture();
            Prefs.DeleteKey(DistanceRaceEndsScreen.bestDistanceKey);
            if (previous is float p) Prefs.SetFloat(DistanceRaceEndsScreen.bestDistanceKey, p);
            f.race.distanceTraveled = driven;
            f.race.AddCoins(37);
            f.race.EndRace();
            var screen = (DistanceRaceEndsScreen)f.menu.currentScreen!;
            Assert.Equal(DistanceText.Format(driven), screen.currentLabel!.text);
            Assert.Equal("+37", screen.coinsLabel!.text);
            Assert.True(screen.coinsLabel.sceneObject.activeInHierarchy);
            Assert.Equal(shownBest, screen.bestLabel!.text);
            Prefs.Reload();
            Assert.Equal(stored, Prefs.GetFloat(DistanceRaceEndsScreen.bestDistanceKey));
            Assert.Equal(badge, screen.newBestBadge!.activeSelf);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void A_restarted_race_opens_on_no_coins_and_no_distance()
    {
        using var f = new RaceFixture();
        f.race.AddCoins(10);
        f.race.distanceTraveled = 120f;
        var first = f.race;
        first.Restart();
        f.host.StepUntil(() => GameSceneManager.instance != null && GameSceneManager.instance != first && GameSceneManager.instance.playerVehicle != null, 600);
        f.host.Step(2);
        Assert.NotSame(first, GameSceneManager.instance);
        var coins = f.menu.GetComponentsInChildren<Text>(true).First(t => t.name == "LevelCoins");
        Assert.Equal("+0", coins.text);
        Assert.Equal(0, f.services.hud.levelCoins.value);
        Assert.True(f.services.hud.distance.value < 5f);
    }

    [Fact]
    public void Results_ignore_taps_for_half_a_second()
    {
        using var f = new RaceFixture();
        f.race.EndRace();
        var screen = (DistanceRaceEndsScreen)f.menu.currentScreen!;
        Assert.False(screen.interactable);
        f.host.AdvanceSeconds(0.4f);
        Assert.False(screen.interactable);
        f.host.AdvanceSeconds(0.2f);
        Assert.True(screen.interactable);
    }

    [Fact]
    public void The_countdown_replays_its_pulse_and_translates_GO()
    {
        using var host = new TestHost();
        var obj = new SceneObject("Countdown", null, active: false, ui: true);
        var widget = obj.AddComponent<CountdownWidget>();
        widget.label = obj.AddComponent<Text>();
        var pulse = obj.AddComponent<ScaleTween>();
        pulse.from = new System.Numerics.Vector3(2, 2, 1);
        pulse.playbackTime = 0.2f;
        widget.tween = pulse;
        obj.SetActive(true);
        widget.SetValue(3);
        host.AdvanceSeconds(0.5f);
        Assert.Equal(System.Numerics.Vector3.One, obj.transform.localScale);
        widget.SetValue(2);
        host.Step();
        Assert.Equal("2", widget.label.text);
        Assert.True(obj.transform.localScale.X > 1.5f);

        var lang = Localization.lang;
        Localization.lang = Language.German;
        try
        {
            widget.SetValue(0);
            Assert.Equal(Localization.GetEquivalent("GO!"), widget.label.text);
        }
        finally { Localization.lang = lang; }
    }

    [Fact]
    public void The_pause_screen_of_a_distance_run_has_a_restart_button()
    {
        using var f = new RaceFixture();
        Assert.True(PauseScreen.instance!.restartButton!.activeSelf);
    }
}
