using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;

namespace Kerbline.Tests;

public sealed class OwnTextsTests : IDisposable
{
    private readonly Language _saved = Localization.lang;

    public void Dispose() => Localization.lang = _saved;

    public static TheoryData<Language> Languages => new()
    {
        Language.Turkish, Language.German, Language.French, Language.Spanish, Language.Italian, Language.Portuguese,
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_own_text_is_in_every_language_in_the_same_order(Language language)
    {
        var english = Localization.OwnTableFor(Language.English);
        var table = Localization.OwnTableFor(language);
        Assert.Equal(english.Keys, table.Keys);
        Assert.All(table.Values, t => Assert.False(string.IsNullOrWhiteSpace(t)));
        Assert.All(english, e => Assert.Equal(e.Key, e.Value));
        // Most of them read differently from the English; a few key caps and loan words (PAUSE, BOOST) may not.
        Assert.True(table.Count(p => p.Value != p.Key) > table.Count * 2 / 3, $"{language}: too much left in English");
    }

    [Fact]
    public void Every_action_and_key_cap_on_the_controls_page_has_a_translation()
    {
        Localization.lang = Language.German;
        foreach (var action in Bindings.actions)
        {
            var text = BindingNames.Of(action);
            Assert.True(Localization.OwnTableFor(Language.English).ContainsKey(text) || Localization.GermanWords.ContainsKey(text), text);
        }
        Assert.Equal("LEERTASTE", BindingNames.Of(Key.Space));
        Assert.Equal("SCHON BELEGT: LINKS LENKEN", string.Format(Localization.GetEquivalent("ALREADY USED: {0}"),
            Localization.GetEquivalent(BindingNames.Of(GameAction.STEER_LEFT))));
    }
}
