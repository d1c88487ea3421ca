using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;

namespace Kerbline.Tests.Comforts;

public sealed class OwnTextsTests : IDisposable
{
    private readonly Language _saved = Localization.lang;

    public void Dispose() => Localization.lang = _saved;

    [Theory]
    [InlineData(Language.German, "LINKS LENKEN", "LEERTASTE", "SCHON BELEGT: LINKS LENKEN")]
    [InlineData(Language.Turkish, "SOLA DÖN", "BOŞLUK", "ZATEN KULLANIMDA: SOLA DÖN")]
    [InlineData(Language.French, "À GAUCHE", "ESPACE", "DÉJÀ PRISE : À GAUCHE")]
    [InlineData(Language.English, "STEER LEFT", "SPACE", "ALREADY USED: STEER LEFT")]
    public void The_controls_page_speaks_the_players_language(Language language, string steerLeft, string space, string clash)
    {
        Localization.lang = language;
        Assert.Equal(steerLeft, Localization.Shown(BindingNames.Of(GameAction.STEER_LEFT)));
        Assert.Equal(space, BindingNames.Of(Key.Space));
        Assert.Equal(clash, string.Format(Localization.Shown("ALREADY USED: {0}"), Localization.Shown(BindingNames.Of(GameAction.STEER_LEFT))));
    }

    [Theory]
    [InlineData(Language.Turkish)]
    [InlineData(Language.German)]
    [InlineData(Language.French)]
    [InlineData(Language.Spanish)]
    [InlineData(Language.Italian)]
    [InlineData(Language.Portuguese)]
    public void Every_action_has_its_own_words_in_every_language(Language language)
    {
        var texts = Localization.OurTextsIn(language).ToDictionary(t => t.key, t => t.text);
        foreach (var action in Bindings.actions)
        {
            var key = BindingNames.Of(action);
            Assert.True(texts.ContainsKey(key) || Localization.TableFor(language)!.ContainsKey(key), $"{language}: {key}");
        }
    }
}
