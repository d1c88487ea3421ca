using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Race;

namespace Kerbline.Tests.Comforts;

public sealed class AutoPauseTests
{
    [Theory]
    [InlineData(false, false)] // the window lost the keyboard
    [InlineData(true, true)]   // minimised
    public void A_distance_run_pauses_when_the_window_is_left_and_stays_paused_until_resumed(bool focused, bool minimized)
    {
        var window = new FakePadBackend();
        using var race = new RaceFixture(backend: window);
        race.host.StepUntil(() => race.race.isGameGoing);
        window.focused = focused;
        window.minimized = minimized;
        race.host.Step(2);
        Assert.True(PauseScreen.instance!.isOpened);
        Assert.Equal(0f, Time.timeScale);

        window.focused = true;
        window.minimized = false;
        race.host.Step(5);
        Assert.True(PauseScreen.instance.isOpened);
        race.host.PressKey(Key.Escape);
        Assert.False(PauseScreen.instance.isOpened);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void An_online_race_never_pauses_and_only_goes_quiet_while_the_window_is_away()
    {
        var window = new FakePadBackend();
        using var race = new RaceFixture(backend: window);
        race.race.selectedModeSettings = new ModeSettings { mode = GameMode.MULTIPLAYER };
        // Offline the master's start never comes; the race's own page is up, which is where a pause would begin.
        race.host.Step(60);
        var master = AudioMixer.main.master;
        Assert.Equal(1f, master.volume);

        window.focused = false;
        race.host.Step(5);
        Assert.False(PauseScreen.instance!.isOpened);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0f, master.volume);

        window.minimized = true;
        window.connected = true;
        race.host.Step();
        window.connected = false; // a pad pulled out does not stop an online race either
        race.host.Step(3);
        Assert.False(PauseScreen.instance.isOpened);

        window.focused = true;
        window.minimized = false;
        race.host.Step();
        Assert.Equal(1f, master.volume);

        // The player's own pause page does not stop the clock of an online race either.
        race.host.PressKey(Key.Escape);
        Assert.True(PauseScreen.instance.isOpened);
        Assert.Equal(1f, Time.timeScale);
    }
}
