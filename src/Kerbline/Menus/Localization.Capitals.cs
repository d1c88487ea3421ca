using System.Globalization;
using Kerbline.Engine;

namespace Kerbline.Menus;

public static partial class Localization
{
    /// <summary>
    /// For texts shown in capitals (the shop's boost names and descriptions): looked up as <see cref="Shown"/>
    /// looks them up (the Turkish table keeps these keys as written, the others in capitals), then put in
    /// capitals by the language's own rules (a Turkish i becomes İ).
    /// </summary>
    public static string GetEquivalentInCapitals(string value)
    {
        if (string.IsNullOrEmpty(value)) return value;
        var culture = CultureFor(lang);
        // The same invariant rules either way, but the invariant culture's own casing first asks a collator
        // whether it cases ASCII as the invariant does, and building that collator cost the menu's start milliseconds.
        return ReferenceEquals(culture, CultureInfo.InvariantCulture) ? Shown(value).ToUpperInvariant() : Shown(value).ToUpper(culture);
    }

    private static CultureInfo CultureFor(Language language)
    {
        try { return CultureOf(language); }
        catch (CultureNotFoundException)
        {
            // A system without culture data still shows the text, in plain capitals.
            return CultureInfo.InvariantCulture;
        }
    }

    private static CultureInfo CultureOf(Language language) => language switch
    {
        Language.Turkish => CultureInfo.GetCultureInfo("tr-TR"),
        Language.German => CultureInfo.GetCultureInfo("de-DE"),
        Language.French => CultureInfo.GetCultureInfo("fr-FR"),
        Language.Spanish => CultureInfo.GetCultureInfo("es-ES"),
        Language.Italian => CultureInfo.GetCultureInfo("it-IT"),
        Language.Portuguese => CultureInfo.GetCultureInfo("pt-PT"),
        _ => CultureInfo.InvariantCulture,
    };
}
