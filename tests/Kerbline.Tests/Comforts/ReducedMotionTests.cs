using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Race;
using Kerbline.Scenes;

namespace Kerbline.Tests.Comforts;

public sealed class ReducedMotionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crash_shakes_the_camera_and_flashes_the_screen_unless_motion_is_reduced(bool reduced)
    {
        using var race = new RaceFixture(beforeLoad: _ => Prefs.SetInt(MotionSettings.prefsKey, reduced ? 1 : 0));
        race.host.StepUntil(() => race.race.isGameGoing);
        race.host.Step(10);
        var camera = SceneManager.activeScene.Find("RaceCamera")!;
        var shake = camera.GetComponent<CrashShake>()!;
        var flash = SceneManager.activeScene.Find("RaceCanvas")!.GetComponentInChildren<CrashFlash>(true)!;
        var follow = camera.GetComponent<CameraFollowTarget>()!;

        race.car.Crash(Vector2.Zero, Vector2.Zero);
        var moved = 0f;
        for (var i = 0; i < 10; i++)
        {
            race.host.Step();
            moved = MathF.Max(moved, MathF.Abs(camera.transform.position.Y - follow.lastPosition.Y));
            // Never sideways: the road's width stays put whatever happens.
            Assert.Equal(0f, camera.transform.position.X);
        }
        Assert.Equal(!reduced, moved > 0.01f);
        Assert.Equal(!reduced, flash.flashing && flash.image!.color.a > 0f);
        race.host.AdvanceSeconds(1f);
        Assert.False(shake.shaking);
        Assert.Equal(0f, flash.image!.color.a);
        Prefs.DeleteKey(MotionSettings.prefsKey);
    }

    [Fact]
    public void The_switch_in_settings_stops_the_menu_road()
    {
        using var host = new TestHost();
        Prefs.Reload();
        new GameServices().Install();
        host.LoadScene(SceneIndex.menu);
        host.Step();
        var road = MenuController.instance!.GetComponentInChildren<MenuRoadScroll>(true)!;
        var dash = road.dashes[0];
        var before = dash.anchoredPosition.Y;
        host.Step(10);
        Assert.NotEqual(before, dash.anchoredPosition.Y);

        MenuPages.Show(PageKeys.settings);
        host.Step();
        var toggle = MenuController.instance.GetComponentsInChildren<OptionToggle>(true).Single(t => t.settingType == Settings.REDUCED_MOTION);
        Assert.False(toggle.state);
        toggle.Toggle();
        Assert.True(MotionSettings.reduced);
        before = dash.anchoredPosition.Y;
        host.Step(10);
        Assert.Equal(before, dash.anchoredPosition.Y);
        Prefs.DeleteKey(MotionSettings.prefsKey);
    }
}
