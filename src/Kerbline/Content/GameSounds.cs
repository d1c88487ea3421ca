using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Content;

/// <summary>
/// Every sound the game makes for itself, by name. Clips know their length at once and synthesise their
/// samples only when first played, so headless runs never spend time on them.
/// </summary>
public static class GameSounds
{
    private static readonly Dictionary<string, AudioClip> Clips = new();
    private static readonly object Gate = new();

    private static readonly (string name, float length, int rate, Func<int, float[]> synth)[] Table =
    [
        ("ui_click", 0.06f, AudioClip.defaultSampleRate, SoundEffects.Click),
        ("ui_back", 0.12f, AudioClip.defaultSampleRate, SoundEffects.Back),
        ("ui_negative", 0.32f, AudioClip.defaultSampleRate, SoundEffects.Negative),
        ("ui_scroll", 0.03f, AudioClip.defaultSampleRate, SoundEffects.Scroll),
        ("coin_a", 0.3f, AudioClip.defaultSampleRate, n => SoundEffects.Coin(n, 83)),
        ("coin_b", 0.3f, AudioClip.defaultSampleRate, n => SoundEffects.Coin(n, 85)),
        ("fuel", 0.42f, AudioClip.defaultSampleRate, SoundEffects.Fuel),
        ("crash", 0.8f, AudioClip.defaultSampleRate, SoundEffects.Crash),
        ("boost_used", 0.45f, AudioClip.defaultSampleRate, SoundEffects.BoostUsed),
        ("speed_boost", 0.95f, AudioClip.defaultSampleRate, SoundEffects.SpeedBoost),
        ("oil_splat", 0.5f, AudioClip.defaultSampleRate, SoundEffects.OilSplat),
        ("road_crack", 0.45f, AudioClip.defaultSampleRate, SoundEffects.RoadCrack),
        ("music_menu", MusicComposer.menuLength, MusicComposer.sampleRate, MusicComposer.Menu),
        ("music_race", MusicComposer.raceLength, MusicComposer.sampleRate, MusicComposer.Race),
    ];

    public static IEnumerable<string> names
    {
        get { foreach (var t in Table) yield return t.name; }
    }

    /// <summary>The clip of that name, or null when the game has none.</summary>
    public static AudioClip? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (Gate)
        {
            if (Clips.TryGetValue(name, out var c)) return c;
            foreach (var t in Table)
            {
                if (t.name != name) continue;
                c = new AudioClip(t.name, t.length, t.synth, t.rate);
                Clips[name] = c;
                return c;
            }
        }
        return null;
    }

    /// <summary>The built-in clip of a sound, used when the sound table lacks it.</summary>
    public static string DefaultClipName(AudioTypes type) => type switch
    {
        AudioTypes.NEGATIVE => "ui_negative",
        AudioTypes.BUTTON_CLICK => "ui_click",
        AudioTypes.MENU_BACK => "ui_back",
        AudioTypes.SCROLL => "ui_scroll",
        AudioTypes.MAIN_MENU_BG_AUDIO => "music_menu",
        AudioTypes.GAME_SCENE_BG_AUDIO => "music_race",
        AudioTypes.CAR_CRASH => "crash",
        AudioTypes.BOOST_USED => "boost_used",
        AudioTypes.COIN => "coin_a",
        AudioTypes.GASOLINE => "fuel",
        AudioTypes.SPEED_BOOST => "speed_boost",
        AudioTypes.OIL_SPLAT => "oil_splat",
        AudioTypes.ROAD_CRACK => "road_crack",
        _ => "",
    };
}
