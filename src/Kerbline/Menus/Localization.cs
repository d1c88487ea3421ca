using Kerbline.Engine;

namespace Kerbline.Menus;

/// <summary>
/// Every text is written in English and looked up, as a key, in the table of the device's language when it is
/// shown. Keys match exactly (case, spaces and line breaks count) and the stored texts are used as stored, with
/// their spaces. The tables are built on first use; the language is read once, after them.
/// </summary>
public static partial class Localization
{
    public static readonly Dictionary<string, string> TurkishWords;
    public static readonly Dictionary<string, string> GermanWords;
    public static readonly Dictionary<string, string> FrenchWords;
    public static readonly Dictionary<string, string> SpanishWords;
    public static readonly Dictionary<string, string> ItalianWords;
    public static readonly Dictionary<string, string> PortekizWords;

    /// <summary>The device language. Settable so tests (and a language switch at start-up) can choose one.</summary>
    public static Language lang;

    static Localization()
    {
        TurkishWords = Turkish();
        GermanWords = German();
        FrenchWords = French();
        SpanishWords = Spanish();
        ItalianWords = Italian();
        PortekizWords = Portuguese();
        lang = SystemLanguage.current;
    }

    /// <summary>The device's language again and no listeners, as a new process starts.</summary>
    internal static void ResetForNewProcess()
    {
        lang = SystemLanguage.current;
        onLanguageChanged = null;
    }

    /// <summary>The translation of <paramref name="value"/>, or the value itself when there is none.</summary>
    public static string GetEquivalent(string value)
    {
        var table = TableFor(lang);
        if (table == null || value == null) return value!;
        return table.TryGetValue(value, out var text) ? text : value;
    }

    /// <summary>Raised after <see cref="SetLanguage"/> changed the language, so shown texts can follow at once.</summary>
    public static event Action? onLanguageChanged;

    /// <summary>Switches the language for every text shown from now on and tells what is on screen.</summary>
    public static void SetLanguage(Language language)
    {
        if (language == Language.Unknown) language = Language.English;
        if (lang == language) return;
        lang = language;
        onLanguageChanged?.Invoke();
    }

    /// <summary>
    /// What the player reads for a key: the table's row for it, also where a table spells the key in capitals,
    /// with a leading space or a trailing comma; else the game's own texts for it (the second table also corrects
    /// how some keys read in English); else the key itself.
    /// </summary>
    public static string Shown(string value)
    {
        if (string.IsNullOrEmpty(value)) return value;
        var table = TableFor(lang);
        if (table != null)
        {
            if (table.TryGetValue(value, out var text)) return text;
            var capitals = value.ToUpperInvariant();
            if (table.TryGetValue(capitals, out text) || table.TryGetValue(" " + capitals, out text)
                || table.TryGetValue(capitals + ",", out text)) return text;
        }
        if (OurTexts.TryGetValue(value, out var row)) return row[Column(lang)] ?? row[0] ?? value;
        return value;
    }

    /// <summary>The table of a language, or none for a language the game is not translated into.</summary>
    public static Dictionary<string, string>? TableFor(Language language) => language switch
    {
        Language.Turkish => TurkishWords,
        Language.German => GermanWords,
        Language.French => FrenchWords,
        Language.Spanish => SpanishWords,
        Language.Italian => ItalianWords,
        Language.Portuguese => PortekizWords,
        _ => null,
    };
}
