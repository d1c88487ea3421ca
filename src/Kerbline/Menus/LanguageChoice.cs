using Kerbline.Engine;

namespace Kerbline.Menus;

/// <summary>
/// The language the player picked in settings, kept in the preferences under "LANGUAGE" as a two-letter code.
/// It wins over the system's language; a language given on the command line wins over it for that run.
/// </summary>
public static class LanguageChoice
{
    public const string prefKey = "LANGUAGE";

    /// <summary>The languages offered, in the order the settings page steps through them.</summary>
    public static readonly Language[] offered =
    {
        Language.English, Language.Turkish, Language.German, Language.French, Language.Spanish, Language.Italian,
        Language.Portuguese,
    };

    private static readonly string[] Codes = { "en", "tr", "de", "fr", "es", "it", "pt" };

    // Each language is offered in its own words, so a player lost in a foreign one still finds theirs.
    private static readonly string[] Names = { "English", "Türkçe", "Deutsch", "Français", "Español", "Italiano", "Português" };

    public static string NameOf(Language language) => Names[IndexOf(language)];

    /// <summary>Applies the saved choice, unless the command line chose a language for this run.</summary>
    public static void Restore()
    {
        if (SystemLanguage.isOverridden || !Prefs.HasKey(prefKey)) return;
        var code = Prefs.GetString(prefKey);
        var language = SystemLanguage.FromCode(code);
        if (language == Language.Unknown)
        {
            Log.Warning($"Saved language '{code}' is not one the game speaks; keeping {Localization.lang}");
            return;
        }
        Localization.SetLanguage(language);
    }

    /// <summary>Switches to <paramref name="language"/> at once and remembers it.</summary>
    public static void Choose(Language language)
    {
        Prefs.SetString(prefKey, Codes[IndexOf(language)]);
        Localization.SetLanguage(language);
    }

    /// <summary>The language after the current one, round the list.</summary>
    public static Language Next(Language language, int step = 1)
    {
        var n = offered.Length;
        return offered[((IndexOf(language) + step) % n + n) % n];
    }

    private static int IndexOf(Language language)
    {
        var i = Array.IndexOf(offered, language);
        return i < 0 ? 0 : i;
    }
}
