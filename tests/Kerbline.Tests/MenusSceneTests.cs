using System.Numerics;
using Kerbline.Engine;
using Kerbline.Ads;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Presentation;
using Kerbline.Scenes;

namespace Kerbline.Tests;

public sealed class MenusSceneTests
{
    private static ButtonExtended Find(string name)
    {
        foreach (var b in MenuController.instance!.GetComponentsInChildren<ButtonExtended>(true))
        {
            if (b.name == name) return b;
        }
        throw new InvalidOperationException(name);
    }

    private static Vector2 Centre(Component c) => c.rectTransform.GetScreenRect().center;

    [Fact]
    public void The_first_menu_frame_that_takes_input_is_logged_once_and_what_waited_for_it_runs_then()
    {
        var marks = new List<string>();
        void Listen(LogLevel level, string line)
        {
            if (line.StartsWith(MenuReadyMark.logLine, StringComparison.Ordinal)) marks.Add(line);
        }
        Log.lineWritten += Listen;
        try
        {
            using var host = new TestHost();
            var services = new GameServices().Install();
            var ran = 0;
            services.menuReady.AfterFirstFrame(() => ran++);
            Assert.Equal(0, ran);
            host.LoadScene(SceneIndex.menu);
            Assert.True(MenuController.instance!.currentScreen!.interactable);
            Assert.Equal(1, ran);
            Assert.Single(marks);
            host.LoadScene(SceneIndex.menu);
            host.Step(3);
            services.menuReady.AfterFirstFrame(() => ran++);
            Assert.Equal(2, ran);
            Assert.Single(marks);
        }
        finally { Log.lineWritten -= Listen; }
    }

    [Fact]
    public void The_main_menu_car_follows_the_selection_and_its_paint()
    {
        using var host = new TestHost();
        new GameServices().Install();
        host.LoadScene(SceneIndex.menu);
        host.Step();
        var widget = MenuController.instance!.GetComponentInChildren<MenuCarWidget>(true)!;
        var manager = GameManager.instance!;
        var first = manager.GetSelectedVehicle();
        Assert.Same(first.vehicleColors[0].vehicleSprite, widget.image!.sprite);

        var saved = SavedData.current!.vehiclesData;
        saved.ChangeColor(first, first.vehicleColors[1].colorType);
        host.Step();
        Assert.Same(first.vehicleColors[1].vehicleSprite, widget.image.sprite);

        var other = manager.vehicles.vehiclesData[1];
        saved.UnlockVehicle(other);
        saved.SelectVehicle(other);
        host.Step();
        var otherColor = saved.GetColor(other.vehicleID)!.Value;
        Assert.Same(other.vehicleColorsFastAccess[otherColor].vehicleSprite, widget.image.sprite);
    }

    [Fact]
    public void Main_menu_reaches_settings_by_mouse_and_comes_back_with_Escape()
    {
        using var host = new TestHost();
        new GameServices().Install();
        host.LoadScene(SceneIndex.menu);
        host.Step();
        var controller = MenuController.instance!;
        var main = controller.currentScreen!;
        Assert.Equal("MainMenuScreen", main.name);

        host.ClickAt(Centre(Find("SettingsButton")));
        Assert.IsType<SettingsScreen>(controller.currentScreen);

        host.PressKey(Key.Escape);
        Assert.Same(main, controller.currentScreen);
        Assert.False(controller.screens[1].isOpened);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Escape_or_QUIT_on_the_main_menu_asks_before_leaving_the_game(bool withButton, bool accept)
    {
        using var host = new TestHost();
        new GameServices().Install();
        host.LoadScene(SceneIndex.menu);
        host.Step();
        var controller = MenuController.instance!;
        var main = controller.currentScreen!;
        if (withButton) host.ClickAt(Centre(Find("QuitButton")));
        else host.PressKey(Key.Escape);
        var prompt = PromptScreen.instance!;
        Assert.Same(prompt, controller.currentScreen);
        Assert.Equal("QUIT THE GAME?", prompt.promptText!.text);
        Assert.False(host.host.quitRequested);
        if (accept) prompt.Accept();
        else host.PressKey(Key.Escape);
        Assert.Equal(accept, host.host.quitRequested);
        Assert.False(prompt.isOpened);
        Assert.Same(main, controller.currentScreen);
    }

    [Fact]
    public void Keyboard_moves_through_the_main_menu_and_Enter_opens_the_chosen_page()
    {
        using var host = new TestHost();
        new GameServices().Install();
        host.LoadScene(SceneIndex.menu);
        host.Step();
        var controller = MenuController.instance!;

        host.PressKey(Key.Down); // FREE
        host.PressKey(Key.Down); // RACE
        host.PressKey(Key.Down); // GARAGE
        host.PressKey(Key.Enter);
        Assert.Equal("GarageScreen", controller.currentScreen!.name);
        host.PressKey(Key.Escape);
        Assert.Equal("MainMenuScreen", controller.currentScreen!.name);
    }

    [Fact]
    public void Free_button_plays_the_rewarded_video_which_pays_once_and_hides_the_button()
    {
        using var host = new TestHost();
        new GameServices().Install();
        host.LoadScene(SceneIndex.menu);
        host.Step();
        var before = SavedData.current!.playersData.Coins;
        var free = Find("FreeCoinsButton");

        host.ClickAt(Centre(free));
        host.AdvanceRealSeconds(2f);
        Assert.Equal(before, SavedData.current.playersData.Coins);   // still playing
        host.AdvanceRealSeconds(5f);
        Assert.Equal(before + RewardAds.rewardCoins, SavedData.current.playersData.Coins);
        Assert.False(free.sceneObject.activeSelf);
    }

    [Fact]
    public void Music_switched_off_is_silent_at_once_and_stays_off_at_the_next_start()
    {
        using var host = new TestHost();
        new GameServices().Install();
        host.LoadScene(SceneIndex.menu);
        host.Step();
        Assert.True(AudioMixer.main.GetFloat(AudioHolder.audioVolumeParameter, out var db));
        Assert.Equal(0f, db);

        Find("MusicToggle").onClick.Invoke();
        AudioMixer.main.GetFloat(AudioHolder.audioVolumeParameter, out db);
        Assert.Equal(-80f, db);
        Assert.Equal(0, Prefs.GetInt("MUSIC", -1));

        // The next start: the mixer comes back at full volume and the stored switch silences it again.
        AudioMixer.main.SetFloat(AudioHolder.audioVolumeParameter, 0f);
        host.LoadScene(SceneIndex.menu);
        host.Step();
        AudioMixer.main.GetFloat(AudioHolder.audioVolumeParameter, out db);
        Assert.Equal(-80f, db);
        Assert.Equal(0f, SavedOrDefaultSfx());
    }

    private static float SavedOrDefaultSfx()
    {
        AudioMixer.main.GetFloat(AudioHolder.sfxVolumeParameter, out var db);
        return db;
    }
}
