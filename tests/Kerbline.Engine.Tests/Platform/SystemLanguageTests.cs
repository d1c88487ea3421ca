using System.Globalization;

namespace Kerbline.Engine.Tests.Platform;

public class SystemLanguageTests
{
    [Theory]
    [InlineData("tr_TR.UTF-8", Language.Turkish)]
    [InlineData("de_DE@euro", Language.German)]
    [InlineData("pt-BR", Language.Portuguese)]
    [InlineData("FR", Language.French)]
    [InlineData("es", Language.Spanish)]
    [InlineData("it_IT", Language.Italian)]
    [InlineData("en_GB.utf8", Language.English)]
    [InlineData("ja_JP.UTF-8", Language.Unknown)]
    [InlineData("C", Language.Unknown)]
    [InlineData("", Language.Unknown)]
    [InlineData("turkish", Language.Unknown)]
    public void Codes_and_locale_names_map_to_languages(string code, Language expected) =>
        Assert.Equal(expected, SystemLanguage.FromCode(code));

    [Theory]
    [InlineData("de_DE.UTF-8", "fr_FR", "es_ES", "it", "en-US", Language.German)]
    [InlineData(null, "fr_FR", "es_ES", "it", "en-US", Language.French)]
    [InlineData(null, null, "tr_TR.UTF-8", "it", "en-US", Language.Turkish)]
    [InlineData(null, null, "C.UTF-8", "ja:it:en", "en-US", Language.Italian)]
    [InlineData(null, null, null, null, "pt-PT", Language.Portuguese)]
    [InlineData("ja_JP", null, "tr_TR", null, "en-US", Language.Unknown)]
    public void Detection_follows_the_environment_order(string? lcAll, string? lcMessages, string? lang, string? language, string culture, Language expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang, ["LANGUAGE"] = language };
        Assert.Equal(expected, SystemLanguage.Detect(n => env.GetValueOrDefault(n), CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void Override_sets_the_language_and_an_unknown_code_falls_back_to_english()
    {
        try
        {
            SystemLanguage.Override("tr");
            Assert.Equal(Language.Turkish, SystemLanguage.current);
            using (new TestHost()) Assert.Equal(Language.Turkish, SystemLanguage.current);

            var warnings = 0;
            void OnLine(LogLevel level, string line)
            {
                if (level == LogLevel.Warning) warnings++;
            }
            Log.lineWritten += OnLine;
            try { SystemLanguage.Override("xx"); }
            finally { Log.lineWritten -= OnLine; }
            Assert.Equal(Language.English, SystemLanguage.current);
            Assert.Equal(1, warnings);
        }
        finally { SystemLanguage.Override(null); }
    }
}
