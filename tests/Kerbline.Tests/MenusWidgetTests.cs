using Kerbline.Engine;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Presentation;
using Kerbline.Scenes;

namespace Kerbline.Tests;

public sealed class MenusWidgetTests : IDisposable
{
    private readonly Language _saved = Localization.lang;

    public void Dispose() => Localization.lang = _saved;

    private static Text NewText(Transform? parent, string text)
    {
        var t = new SceneObject("Text", parent, ui: true).AddComponent<Text>();
        t.text = text;
        return t;
    }

    [Theory]
    [InlineData(Language.Turkish, "250 COINS", "250 ALTIN", "GARAJ", "YARIŞ")]
    [InlineData(Language.Turkish, "COINS", "ALTIN", "GARAJ", "YARIŞ")]          // no number: looked up whole
    [InlineData(Language.Turkish, "5 COINS EACH", "5 ALTIN", "GARAJ", "YARIŞ")] // further words are dropped
    [InlineData(Language.German, "250 COINS", "250 COINS", "GARAGE", " VERBESSERN ")] // list untouched
    [InlineData(Language.English, "250 COINS", "250 COINS", "GARAGE", "UPGRADE")]
    public void TextController_translates_its_list_on_Turkish_devices_and_its_own_text_everywhere(
        Language language, string listedCoins, string expectedCoins, string expectedListed, string expectedOwn)
    {
        using var host = new TestHost();
        Localization.lang = language;
        var obj = new SceneObject("Texts", null, active: false, ui: true);
        var own = obj.AddComponent<Text>();
        own.text = language == Language.Turkish ? "RACE" : "UPGRADE";
        var controller = obj.AddComponent<TextController>();
        controller.isMine = true;
        var coins = NewText(obj.transform, listedCoins);
        var garage = NewText(obj.transform, "GARAGE");
        controller.Texts.Add(coins);
        controller.Texts.Add(garage);
        obj.SetActive(true);
        host.Step();

        Assert.Equal(expectedCoins, coins.text);
        Assert.Equal(expectedListed, garage.text);
        Assert.Equal(expectedOwn, own.text);
    }

    private static OptionToggle NewToggle(Settings setting, bool state, List<string> log)
    {
        var obj = new SceneObject("Toggle", null, active: false);
        var toggle = obj.AddComponent<OptionToggle>();
        toggle.settingType = setting;
        toggle.state = state;
        toggle.on.AddListener(() => log.Add("on"));
        toggle.off.AddListener(() => log.Add("off"));
        obj.SetActive(true);
        return toggle;
    }

    [Theory]
    [InlineData(Settings.MUSIC, "MUSIC")]
    [InlineData(Settings.SOUNDS, "SOUNDS")]
    [InlineData(Settings.SERVICES, "SERVICES")]
    public void OptionToggle_stores_its_default_first_then_restores_the_stored_value(Settings setting, string key)
    {
        using var host = new TestHost();
        var log = new List<string>();

        var first = NewToggle(setting, true, log);
        host.Step();
        Assert.Equal(1, Prefs.GetInt(key, -1));
        Assert.Equal(new[] { "on" }, log);

        first.Toggle();
        Assert.Equal(0, Prefs.GetInt(key, -1));
        Assert.Equal(new[] { "on", "off" }, log);

        // A later start (the next run of the game) restores "off" even though the scene's default says on.
        log.Clear();
        var later = NewToggle(setting, true, log);
        host.Step();
        Assert.False(later.state);
        Assert.Equal(new[] { "off" }, log);

        later.Toggle();
        later.Toggle();
        Assert.False(later.state);
        Assert.Equal(0, Prefs.GetInt(key, -1));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void OptionToggle_reads_a_stored_value_other_than_1_as_off_says_so_once_and_stores_it_as_off(int stored)
    {
        using var host = new TestHost();
        var warnings = new List<string>();
        void OnLine(LogLevel level, string line)
        {
            if (level >= LogLevel.Warning) warnings.Add(line);
        }
        Prefs.SetInt("SOUNDS", stored);
        Log.lineWritten += OnLine;
        try
        {
            var toggle = NewToggle(Settings.SOUNDS, true, new List<string>());
            host.Step();
            Assert.False(toggle.state);
            Assert.Equal(0, Prefs.GetInt("SOUNDS", -1));
            var again = NewToggle(Settings.SOUNDS, true, new List<string>());
            host.Step();
            Assert.False(again.state);
        }
        finally
        {
            Log.lineWritten -= OnLine;
        }
        var warning = Assert.Single(warnings);
        Assert.Contains("SOUNDS", warning, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(AudioTypes.BUTTON_CLICK, 1)]
    [InlineData(AudioTypes.NONE, 0)]
    [InlineData(AudioTypes.SIZE, 0)]
    public void ButtonExtended_runs_its_events_then_plays_its_sound_unless_none(AudioTypes sound, int expectedSounds)
    {
        using var host = new TestHost();
        var obj = new SceneObject("Button", null, active: false, ui: true);
        var button = obj.AddComponent<ButtonExtended>();
        button.playOnClick = sound;
        var label = NewText(obj.transform, "OLD");
        var clicks = 0;
        button.events.AddListener(() => clicks++);
        obj.SetActive(true);
        GameScenes.CreateAudio(GameContent.current);
        host.Step();

        button.onClick.Invoke();
        button.SetButtonText("NEW");

        Assert.Equal(1, clicks);
        // A clip that played is tracked by the sound player.
        Assert.Equal(expectedSounds, AudioHolder.instance!.trackedClips.Count);
        Assert.Equal("NEW", label.text);
    }
}
