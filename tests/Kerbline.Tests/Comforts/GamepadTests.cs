using System.Numerics;
using Kerbline.Engine;
using Kerbline.Menus;
using Kerbline.Race;
using Kerbline.Scenes;
using Kerbline.Core;

namespace Kerbline.Tests.Comforts;

public sealed class GamepadTests
{
    [Theory]
    [InlineData(0.15f, 0f)]      // inside the deadzone: a worn stick's rest does not steer
    [InlineData(-0.2f, 0f)]      // the deadzone's edge is still straight ahead
    [InlineData(0.6f, 0.5f)]     // travel beyond the deadzone is spread over the whole steering range
    [InlineData(-0.6f, -0.5f)]
    [InlineData(0.92f, 0.9f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void The_stick_steers_by_its_travel_beyond_the_deadzone(float x, float expected)
    {
        var pad = new FakePadBackend { connected = true, stick = new Vector2(x, 0.3f) };
        using var host = new TestHost(0.02f, pad);
        var obj = new SceneObject("Controls");
        var manager = obj.AddComponent<ControlsManager>();
        obj.AddComponent<SteeringInput>();
        host.Step(2);
        Assert.Equal(expected, manager.controller.controlsAxis.X, 3);
        Assert.Equal(1f, manager.controller.controlsAxis.Y);
    }

    [Fact]
    public void The_D_pad_moves_through_the_menu_A_opens_a_page_and_B_comes_back()
    {
        var pad = new FakePadBackend { connected = true };
        using var host = new TestHost(backend: pad);
        new GameServices().Install();
        host.LoadScene(SceneIndex.menu);
        host.Step();
        var menu = MenuController.instance!;
        var main = menu.currentScreen!;
        for (var i = 0; i < 12 && EventSystem.currentSelected?.name != "SettingsButton"; i++) pad.Press(host, PadButton.DPadDown);
        Assert.Equal("SettingsButton", EventSystem.currentSelected?.name);
        pad.Press(host, PadButton.DPadUp);
        Assert.NotEqual("SettingsButton", EventSystem.currentSelected?.name);
        pad.Press(host, PadButton.DPadDown);

        pad.Press(host, PadButton.A);
        Assert.IsType<SettingsScreen>(menu.currentScreen);
        pad.Press(host, PadButton.B);
        Assert.Same(main, menu.currentScreen);
    }

    [Fact]
    public void A_pad_plugged_in_mid_race_steers_at_once_and_pulling_it_out_pauses_the_run()
    {
        var pad = new FakePadBackend();
        using var race = new RaceFixture(backend: pad);
        race.host.StepUntil(() => race.race.isGameGoing);
        var controls = ControlsManager.instance!;
        Assert.Equal(0f, controls.controller.controlsAxis.X);

        pad.connected = true;
        pad.stick = new Vector2(-1f, 0f);
        race.host.Step();
        Assert.Equal(-1f, controls.controller.controlsAxis.X);
        Assert.False(PauseScreen.instance!.isOpened);

        pad.connected = false;
        race.host.Step(2);
        Assert.True(PauseScreen.instance.isOpened);
        Assert.Equal(0f, Time.timeScale);
        // Plugging it back in does not resume by itself: the player does, with Start (back in a paused race).
        pad.connected = true;
        race.host.Step(3);
        Assert.True(PauseScreen.instance.isOpened);
        pad.Press(race.host, PadButton.Start);
        Assert.False(PauseScreen.instance.isOpened);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void In_a_race_B_is_a_boost_button_and_only_back_once_the_race_is_paused()
    {
        var pad = new FakePadBackend { connected = true };
        using var race = new RaceFixture(backend: pad);
        race.host.StepUntil(() => race.race.isGameGoing);
        race.host.Step();
        Assert.Equal(ControlContext.RACE, Controls.context);
        pad.Press(race.host, PadButton.B);
        Assert.False(PauseScreen.instance!.isOpened);

        pad.Press(race.host, PadButton.Start);
        Assert.True(PauseScreen.instance.isOpened);
        pad.Press(race.host, PadButton.B);
        Assert.False(PauseScreen.instance.isOpened);
    }
}
