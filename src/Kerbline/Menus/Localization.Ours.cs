using Kerbline.Engine;

namespace Kerbline.Menus;

public static partial class Localization
{
    // Columns: English, Turkish, German, French, Spanish, Italian, Portuguese. The English column corrects how
    // a key reads on screen where the key itself must stay as it is; null leaves a language to the tables above.
    private static readonly Dictionary<string, string?[]> OurTexts = new(StringComparer.Ordinal)
    {
        { "ENDLESS ROAD RACING", new[] { "ENDLESS ROAD RACING", "SONSUZ YOL YARIŞI", "ENDLOSES STRASSENRENNEN",
            "COURSE SUR ROUTE SANS FIN", "CARRERAS EN CARRETERA SIN FIN", "CORSE SU STRADA SENZA FINE", "CORRIDA NA ESTRADA SEM FIM" } },
        { "Rooms and online races start here.", new[] { "Rooms and online races start here.",
            "Odalar ve çevrimiçi yarışlar burada başlar.", "Hier beginnen Räume und Online-Rennen.",
            "Les salons et les courses en ligne commencent ici.", "Aquí empiezan las salas y las carreras en línea.",
            "Qui iniziano le stanze e le gare online.", "Aqui começam as salas e as corridas online." } },
        { "FULL", new[] { "FULL", "TAM", "VOLL", "AU MAX", "AL MÁXIMO", "AL MASSIMO", "NO MÁXIMO" } },
        { "LANGUAGE", new[] { "LANGUAGE", "DİL", "SPRACHE", "LANGUE", "IDIOMA", "LINGUA", "IDIOMA" } },
        // A property's gain as the upgrade prompt shows it: the number goes where each language puts it.
        { "+{0}%", new[] { "+{0}%", "+%{0}", "+{0} %", "+{0} %", "+{0} %", "+{0} %", "+{0}%" } },
        { "Leaves an oil spill behind you; online rivals skid on it.", new[]
        {
            "Leaves an oil spill behind you; online rivals skid on it.",
            "Arkana yağ birikintisi bırakır; çevrimiçi rakipler üstünde kayar.",
            "Hinterlässt einen Ölfleck hinter dir; Online-Gegner rutschen darauf aus.",
            "Laisse une flaque d'huile derrière vous ; vos rivaux en ligne dérapent dessus.",
            "Deja una mancha de aceite detrás de ti; los rivales en línea derrapan en ella.",
            "Lascia una chiazza d'olio dietro di te; gli avversari online ci scivolano sopra.",
            "Deixa uma mancha de óleo atrás de você; os rivais online derrapam nela.",
        } },
        // Keys spelled as they must stay, shown as they should read.
        { "NOT EHOUGH COINS", new[] { "NOT ENOUGH COINS", null, null, null, null, null, null } },
        { "NO ENOUGH COINS", new[] { "NOT ENOUGH COINS", "YETERSİZ ALTIN", "NICHT GENUG MÜNZEN", "PAS ASSEZ DE PIÈCES",
            "NO HAY SUFICIENTES MONEDAS", "MONETE INSUFFICIENTI", "MOEDAS INSUFICIENTES" } },
        { "Triples you coins gain.", new[] { "Triples the coins you collect.", null, null, null, null, null, null } },
        { "Attract near by coins.", new[] { "Attracts nearby coins.", null, null, null, null, null, null } },
        { "NEED A MINIMUN\n OF 2 PLAYERS", new[] { "NEED A MINIMUM\n OF 2 PLAYERS", null, null, null, null, null, null } },
        // The online pages' buttons, where a table's word would read as English ("START" in German).
        { "CONTINUE", new[] { "CONTINUE", "DEVAM", "WEITER", "CONTINUER", "CONTINUAR", "CONTINUA", "CONTINUAR" } },
        { "START RACE", new[] { "START RACE", "YARIŞI BAŞLAT", "RENNEN STARTEN", "LANCER LA COURSE", "EMPEZAR CARRERA",
            "INIZIA LA GARA", "COMEÇAR CORRIDA" } },
    };

    /// <summary>The game's own texts in one language, for tests that check every text is translated.</summary>
    internal static IEnumerable<(string key, string? text)> OurTextsIn(Language language)
    {
        var column = Column(language);
        foreach (var (key, row) in OurTexts) yield return (key, row[column]);
    }

    private static int Column(Language language) => language switch
    {
        Language.Turkish => 1,
        Language.German => 2,
        Language.French => 3,
        Language.Spanish => 4,
        Language.Italian => 5,
        Language.Portuguese => 6,
        _ => 0,
    };
}
