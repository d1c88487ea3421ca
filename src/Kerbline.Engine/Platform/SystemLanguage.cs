using System.Globalization;

namespace Kerbline.Engine;

/// <summary>
/// The device's language, read once from the environment the way POSIX programs do (LC_ALL, LC_MESSAGES,
/// LANG, then the first of LANGUAGE's list), then from the runtime's UI culture; the desktop's <c>--lang</c>
/// sets it outright with <see cref="Override"/>.
/// </summary>
public static class SystemLanguage
{
    private static Language? _override;
    private static Language? _detected;

    public static Language current => _override ?? (_detected ??= Detect());

    /// <summary>Whether the language was set outright (the command line) rather than read from the system.</summary>
    public static bool isOverridden => _override != null;

    /// <summary>Uses the language of a two-letter code (en, tr, de, fr, es, it, pt); an unknown code gives English.</summary>
    public static void Override(string? code)
    {
        if (code == null)
        {
            _override = null;
            return;
        }
        var lang = FromCode(code);
        if (lang == Language.Unknown)
        {
            Log.Warning($"Unknown language code '{code}', using English");
            lang = Language.English;
        }
        _override = lang;
    }

    /// <summary>
    /// The language of a code or locale name: "tr", "tr_TR.UTF-8", "pt-BR", "de_DE@euro". Case does not matter.
    /// "C" and "POSIX" (no locale chosen) and anything else not listed give <see cref="Language.Unknown"/>.
    /// </summary>
    public static Language FromCode(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return Language.Unknown;
        var s = code.AsSpan().Trim();
        var end = s.IndexOfAny("_-.@:");
        if (end >= 0) s = s[..end];
        if (s.Length != 2 && s.Length != 3) return Language.Unknown;
        Span<char> lower = stackalloc char[3];
        var n = s.ToLowerInvariant(lower);
        return lower[..n] switch
        {
            "en" or "eng" => Language.English,
            "tr" or "tur" => Language.Turkish,
            "de" or "deu" or "ger" => Language.German,
            "fr" or "fra" or "fre" => Language.French,
            "es" or "spa" => Language.Spanish,
            "it" or "ita" => Language.Italian,
            "pt" or "por" => Language.Portuguese,
            _ => Language.Unknown,
        };
    }

    /// <summary>Detection from explicit variables, for tests; a null or empty value counts as unset.</summary>
    public static Language Detect(Func<string, string?> environment, CultureInfo? uiCulture)
    {
        // The first variable that is set decides, as in setlocale: a set LC_ALL of an unknown language is not
        // overruled by LANG.
        foreach (var name in LocaleVariables)
        {
            var v = environment(name);
            if (string.IsNullOrWhiteSpace(v)) continue;
            if (v is "C" or "POSIX" or "C.UTF-8" or "C.utf8") break;
            return FromCode(v);
        }
        // LANGUAGE is a list of preferences: "tr:en".
        var list = environment("LANGUAGE");
        if (!string.IsNullOrWhiteSpace(list))
        {
            foreach (var part in list.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var lang = FromCode(part);
                if (lang != Language.Unknown) return lang;
            }
        }
        if (uiCulture != null && !string.IsNullOrEmpty(uiCulture.Name)) return FromCode(uiCulture.TwoLetterISOLanguageName);
        return Language.Unknown;
    }

    private static readonly string[] LocaleVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    private static Language Detect() => Detect(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);

    /// <summary>Reads the environment again on next use; keeps an override.</summary>
    internal static void Reset() => _detected = null;
}
