using Kerbline.Engine;
using Kerbline.Menus;

namespace Kerbline.Tests;

public sealed class MenusLocalizationTests : IDisposable
{
    private readonly Language _saved = Localization.lang;

    public void Dispose() => Localization.lang = _saved;

    /// <summary>The keys in row order, as the game looks texts up.</summary>
    private static readonly string[] Keys =
    {
        "RACE", "GARAGE", "POWER-UPS", "BUY", "FREE", "MULTIPLAYER", "ROOM", "GAME MODE", "CRUISE", "ONLINE",
        "SOUNDS", "MUSIC", "USERNAME", "SELECTED", "SELECT", "Add power-ups to inventory", "INVENTORY", "BOOSTS",
        "BUY POWER-UPS", "BUY POWERUPS", "UPGRADE", "TO CONTINUE PLEASE ENTER A USERNAME", "CREATE ROOM",
        "JOIN ROOM", "BACK", "SETTINGS", "LOADING", "CHANGE", "SHOP", "ABOUT", "WELCOME BACK!", "START", "SPEED",
        "FUEL", "STEERING", "COLOR", "INPUT USERNAME...", "COINS", "NO", "YES", "Speed Boost",
        "Increases speed for 10 seconds.", "Invincible Shield", "Makes you invincible for 10 seconds.",
        "Coins Greed", "Triples you coins gain.", "Oil Splat", "Drop oil splat to slow down your enemies",
        "Money Magnet", "Attract near by coins.", "Go Green", "Lose no fuel for 10 seconds.", "NOT EHOUGH COINS",
        "PROPERTY IS ALREADY\nMAXED", "REALLY UPGRADE?\n", "CHANGE COLOR?\n", "GO!", "YOU", "JOINING ROOM",
        "FAILED TO JOIN ROOM, CREATING ONE", "CREATING ROOM", "FAILED, TRY LATER", "FAILED TO JOIN RANDOM ROOM",
        "ROOM JOINED", "NO INTERNET CONNECTION", "CONNECTING TO MASTER", "RESTART", "Main Menu", "BEST", "SCORE",
        "GAME OVER", "RESULTS", "ONLY MASTER CLIENT\n CAN START GAME", "NEED A MINIMUN\n OF 2 PLAYERS",
        "unlocked!", "Buy Vehicle?\n",
    };

    /// <summary>Texts the game added after the listed rows, spelled the same in every table.</summary>
    private static readonly string[] Added = { "PROGRESS NOT SAVED", "SAVE REPAIRED", "DAMAGED SAVE SET ASIDE", "MATCHMAKING UNAVAILABLE" };

    private static readonly string[] Capitalised =
    {
        "Add power-ups to inventory", "Speed Boost", "Increases speed for 10 seconds.", "Invincible Shield",
        "Makes you invincible for 10 seconds.", "Coins Greed", "Oil Splat", "Drop oil splat to slow down your enemies",
        "Money Magnet", "Attract near by coins.", "Go Green", "Main Menu",
    };

    /// <summary>How a language's table spells a listed key.</summary>
    private static string KeyIn(Language language, string key)
    {
        if (language == Language.Turkish) return key;
        if (Array.IndexOf(Capitalised, key) >= 0) return key.ToUpperInvariant();
        var pt = language == Language.Portuguese;
        return key switch
        {
            "Triples you coins gain." => pt ? "TRIPLES YOU COINS GAIN." : " TRIPLES YOU COINS GAIN.",
            "Lose no fuel for 10 seconds." => language is Language.German or Language.Spanish
                ? "LOSE NO FUEL FOR 10 SECONDS.," : "LOSE NO FUEL FOR 10 SECONDS.",
            "NEED A MINIMUN\n OF 2 PLAYERS" => "NEED A MINIMUM\n OF 2 PLAYERS",
            "unlocked!" => pt ? key : "UNLOCKED!",
            "Buy Vehicle?\n" => pt ? key : "BUY VEHICLE?\n",
            _ => key,
        };
    }

    public static TheoryData<Language> Translated => new()
    {
        Language.Turkish, Language.German, Language.French, Language.Spanish, Language.Italian, Language.Portuguese,
    };

    [Theory]
    [MemberData(nameof(Translated))]
    public void Every_table_holds_the_76_rows_in_order_with_its_own_key_spellings(Language language)
    {
        var table = Localization.TableFor(language)!;
        Assert.Equal(76, Keys.Length);
        var expected = new List<string>(Keys.Length + Added.Length);
        foreach (var key in Keys) expected.Add(KeyIn(language, key));
        expected.AddRange(Added);
        Assert.Equal(expected, table.Keys);
        foreach (var text in table.Values) Assert.False(string.IsNullOrWhiteSpace(text));
    }

    [Theory]
    [InlineData(Language.Turkish, "COINS", "ALTIN")]
    [InlineData(Language.German, "COINS", " MÜNZEN ")]
    [InlineData(Language.French, "COINS", " PIÈCES DE MONNAIE ")]
    [InlineData(Language.Spanish, "COINS", " MONEDAS ")]
    [InlineData(Language.Portuguese, "COINS", " MOEDAS")]
    [InlineData(Language.Turkish, "NOT EHOUGH COINS", "YETERSİZ ALTIN")]
    [InlineData(Language.German, "NOT EHOUGH COINS", "NICHT GENUG MÜNZEN ")]
    [InlineData(Language.French, "NOT EHOUGH COINS", " PAS ASSEZ DE PIÈCES ")]
    [InlineData(Language.Spanish, "NOT EHOUGH COINS", " NO HAY SUFICIENTES MONEDAS ")]
    [InlineData(Language.Portuguese, "NOT EHOUGH COINS", " MOEDAS NÃO SUFICIENTES")]
    [InlineData(Language.Turkish, "UPGRADE", "GELİŞTİR")]
    [InlineData(Language.German, "UPGRADE", " VERBESSERN ")]
    [InlineData(Language.French, "UPGRADE", " AMÉLIORER ")]
    [InlineData(Language.Spanish, "UPGRADE", " MEJORAR ")]
    [InlineData(Language.Portuguese, "UPGRADE", " ATUALIZAR ")]
    [InlineData(Language.Turkish, "GO!", "GAZLA!")]
    [InlineData(Language.German, "GO!", " GEHEN!")]
    [InlineData(Language.French, "GO!", " ALLER !")]
    [InlineData(Language.Spanish, "GO!", " IR !")]
    [InlineData(Language.Portuguese, "GO!", " VAI!")]
    [InlineData(Language.Turkish, "RACE", "YARIŞ")]
    [InlineData(Language.Turkish, "GARAGE", "GARAJ")]
    [InlineData(Language.Turkish, "REALLY UPGRADE?\n", "EMİN MİSİN?\n")]
    [InlineData(Language.Turkish, "CHANGE COLOR?\n", "RENK DEĞİŞTİR?")]
    [InlineData(Language.Turkish, "PROPERTY IS ALREADY\nMAXED", "MAKSİMUM SEVİYE")]
    [InlineData(Language.Turkish, "unlocked!", "ALINDI!")]
    [InlineData(Language.Turkish, "Buy Vehicle?\n", "SATIN AL?\n")]
    [InlineData(Language.Portuguese, "unlocked!", " DESBLOQUEADO!")]
    [InlineData(Language.Portuguese, "Buy Vehicle?\n", " COMPRAR VEÍCULO?\n")]
    // Keys spelled differently in a table do not match the listed spelling.
    [InlineData(Language.German, "unlocked!", "unlocked!")]
    [InlineData(Language.French, "Main Menu", "Main Menu")]
    [InlineData(Language.Spanish, "NEED A MINIMUN\n OF 2 PLAYERS", "NEED A MINIMUN\n OF 2 PLAYERS")]
    // Exact matching: case and trailing line breaks count.
    [InlineData(Language.Turkish, "race", "race")]
    [InlineData(Language.Turkish, "REALLY UPGRADE?", "REALLY UPGRADE?")]
    // Languages without a table stay English.
    [InlineData(Language.English, "COINS", "COINS")]
    [InlineData(Language.Unknown, "GARAGE", "GARAGE")]
    public void GetEquivalent_returns_the_stored_text_exactly(Language language, string key, string expected)
    {
        Localization.lang = language;
        Assert.Equal(expected, Localization.GetEquivalent(key));
    }

    [Theory]
    // Turkish keys the boost texts as written, the others in capitals; either way the shop shows capitals.
    [InlineData(Language.Turkish, "Speed Boost", "HIZ TAKVİYESİ")]
    [InlineData(Language.German, "Speed Boost", "TEMPO-BOOST")]
    [InlineData(Language.English, "Speed Boost", "SPEED BOOST")]
    [InlineData(Language.German, "no such text", "NO SUCH TEXT")]
    public void Capitalised_texts_find_either_spelling_of_their_key(Language language, string key, string expected)
    {
        Localization.lang = language;
        Assert.Equal(expected, Localization.GetEquivalentInCapitals(key));
    }
}
