using System.Numerics;
using System.Text.RegularExpressions;
using Kerbline.Engine;
using Kerbline.Menus;

namespace Kerbline.Tests.Looks;

/// <summary>
/// Every page in every language, walked headless with the window's own font metrics where the font is
/// installed: what the player reads is words of their language, never the code's names, and every text fits.
/// </summary>
public sealed partial class PageTextsTests : IDisposable
{
    private readonly Language _language = Localization.lang;
    private readonly Func<ReadOnlySpan<char>, float, Vector2>? _measurer = TextMetrics.measurer;

    public PageTextsTests()
    {
        var font = FontMetrics.LoadDejaVu();
        if (font != null) TextMetrics.measurer = font.Measure;
    }

    public void Dispose()
    {
        Localization.lang = _language;
        TextMetrics.measurer = _measurer;
    }

    // The smallest letters that still read on a 540 × 960 window.
    private const float smallestPixels = 12f;

    public static TheoryData<Language> Languages => new(LanguageChoice.offered);

    // Enumerator names, arrows between raw values, format holes, camel-case field names, numbers of the code.
    [GeneratedRegex(@"\b[A-Z][A-Z0-9]*_[A-Z0-9_]+\b|->|\{\d|\b[a-z]+[A-Z]\w*\b|\bNaN\b|\bnull\b|\bTrue\b|\bFalse\b|\d\.\d{3,}")]
    private static partial Regex Identifier();

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_page_reads_as_words_for_the_player_and_every_text_fits(Language language)
    {
        Localization.lang = language;
        var faults = new List<string>();
        var walk = PageWalk.Walk();
        foreach (var s in walk)
        {
            var where = $"{s.page}: {s.path} \"{s.text}\"";
            if (Identifier().IsMatch(s.text)) faults.Add("code name in " + where);
            if (s.overflows) faults.Add("does not fit in " + where);
            if (!s.wholeWords) faults.Add("broken inside a word in " + where);
            if (s.pixels < smallestPixels) faults.Add($"shrunk to {s.pixels:0.0} pixels in " + where);
        }
        foreach (var page in walk.Where(s => s.inFront).GroupBy(s => s.stop))
        {
            var texts = page.ToArray();
            for (var i = 0; i < texts.Length; i++)
            for (var j = i + 1; j < texts.Length; j++)
            {
                // A toast may pass over buttons, which it lets the pointer through to; never over other texts.
                var toast = texts[i].path.StartsWith("GamesToasts", StringComparison.Ordinal) != texts[j].path.StartsWith("GamesToasts", StringComparison.Ordinal);
                if (toast && (texts[i].path.Contains("Button/", StringComparison.Ordinal) || texts[j].path.Contains("Button/", StringComparison.Ordinal))) continue;
                if (texts[i].inked.Overlaps(texts[j].inked))
                    faults.Add($"{page.Key}: \"{texts[i].text}\" ({texts[i].path}) runs into \"{texts[j].text}\" ({texts[j].path})");
            }
        }
        foreach (var s in walk)
            if (AsciiFied().Match(s.text) is { Success: true } m) faults.Add($"\"{m.Value}\" spelled without its letters in {s.page}: {s.path} \"{s.text}\"");
        faults.AddRange(MixedCaseButtons(walk));
        if (language != Language.English) faults.AddRange(EnglishLeftIn(walk));
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    // Words the tables once wrote in plain ASCII: Münzen, GELİŞTİR, YARIŞ, Satın Al?, alındı, DEĞİŞTİR, EMİN MİSİN,
    // SEVİYE, YETERSİZ; and the German word for a software update on the upgrade button.
    [GeneratedRegex(@"\b(Munzen|MUNZEN|GELISTIR|YARIS|Satin|alindi|DEGISTIR|EMIN|MISIN|SEVIYE|YETERSIZ|Aktualisierung)\b")]
    private static partial Regex AsciiFied();

    /// <summary>A button written in small letters among buttons in capitals on the same page.</summary>
    private static IEnumerable<string> MixedCaseButtons(List<ShownText> walk)
    {
        foreach (var page in walk.Where(s => s.inFront && s.path.EndsWith("Button/Label", StringComparison.Ordinal)).GroupBy(s => s.stop))
        {
            var capitals = page.Any(s => s.text.Any(char.IsLetter) && !s.text.Any(char.IsLower));
            if (!capitals) continue;
            foreach (var s in page)
                if (s.text.Count(char.IsLower) > 1)
                    yield return $"\"{s.text}\" in small letters beside buttons in capitals on {s.page}: {s.path}";
        }
    }

    [Theory]
    [InlineData(Language.German)]
    [InlineData(Language.Turkish)]
    public void A_language_picked_in_settings_shows_at_once_on_every_page(Language language)
    {
        Localization.lang = Language.English;
        var switched = PageWalk.Walk(host =>
        {
            var menu = MenuController.instance!;
            menu.OpenScreen<SettingsScreen>();
            host.Step(12);
            var row = menu.GetComponentInChildren<LanguageOption>(true)!;
            for (var i = 0; i < LanguageChoice.offered.Length && Localization.lang != language; i++)
                host.ClickAt(row.rectTransform.GetScreenRect().center, framesAfter: 2);
            Assert.Equal(language, Localization.lang);
            Assert.Equal(language, SystemLanguage.FromCode(Prefs.GetString(LanguageChoice.prefKey)));
            menu.CloseCurrentScreen(true);
        });
        Localization.lang = language;
        var fresh = PageWalk.Walk();
        Assert.Equal(fresh.Select(s => (s.page, s.path, s.text)), switched.Select(s => (s.page, s.path, s.text)));
    }

    [Theory]
    [InlineData("de", Language.German)]
    [InlineData("pt", Language.Portuguese)]
    [InlineData("xx", Language.Spanish)] // not a language of the game: the one in use stays
    public void The_saved_language_comes_back_at_the_next_start(string saved, Language expected)
    {
        using var host = new TestHost();
        Prefs.Reload();
        Localization.lang = Language.Spanish;
        Prefs.SetString(LanguageChoice.prefKey, saved);
        LanguageChoice.Restore();
        Assert.Equal(expected, Localization.lang);
    }

    // Names and words that read the same in some of the languages (a Spanish COLOR, a French SCORE).
    private static readonly HashSet<string> SameEverywhere = new(StringComparer.Ordinal)
    {
        "KERBLINE", "km/h", "GARAGE", "POWER-UPS", "ONLINE", "MULTIPLAYER", "English", "Türkçe", "Deutsch",
        "Français", "Español", "Italiano", "Português", "COLOR", "SCORE", "PAUSE",
    };

    // The controls page's cells show key caps and pad buttons as keyboards and pads print them (ESC, ENTER, START).
    [GeneratedRegex(@"/ControlsScreen/\w+(Key|Pad)\d/Label$")]
    private static partial Regex KeyCap();

    private static List<ShownText>? _english;

    /// <summary>A text that reads as in English at the same place of the same page was not translated.</summary>
    private static IEnumerable<string> EnglishLeftIn(List<ShownText> walk)
    {
        var saved = Localization.lang;
        Localization.lang = Language.English;
        try { _english ??= PageWalk.Walk(); }
        finally { Localization.lang = saved; }
        var english = new HashSet<(int, string, string)>(_english.Select(e => (e.stop, e.path, e.text)));
        foreach (var s in walk)
        {
            if (!english.Contains((s.stop, s.path, s.text)) || !Regex.IsMatch(s.text, @"\p{L}{3}")) continue;
            if (SameEverywhere.Contains(s.text.Trim()) || s.path.EndsWith("/VehicleName", StringComparison.Ordinal)) continue;
            if (KeyCap().IsMatch(s.path)) continue;
            yield return $"English left in {s.page}: {s.path} \"{s.text}\"";
        }
    }

}
