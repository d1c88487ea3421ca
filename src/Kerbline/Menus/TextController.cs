using Kerbline.Engine;

namespace Kerbline.Menus;

/// <summary>
/// Translates texts placed in a scene when it starts, and again when the player picks another language; a text
/// that code set later stays as set.
/// </summary>
public sealed class TextController : Component
{
    public List<Text> Texts = new();
    public bool isMine;

    // The English each text was placed with, and what this controller last wrote there.
    private readonly List<(Text field, string key, string shown)> _listed = new();
    private string? _ownKey, _ownShown;

    protected override void Start()
    {
        TranslateListed();
        SetText();
        Localization.onLanguageChanged += OnLanguageChanged;
    }

    protected override void OnDestroy() => Localization.onLanguageChanged -= OnLanguageChanged;

    // Only a Turkish device translates the listed texts.
    private void TranslateListed()
    {
        if (Localization.lang == Language.Turkish)
        {
            for (var i = 0; i < Texts.Count; i++)
            {
                var field = Texts[i];
                if (field == null) continue;
                var key = field.text;
                field.text = TurkishListed(key);
                _listed.Add((field, key, field.text));
            }
        }
    }

    /// <summary>"250 COINS" keeps its number and translates the word; anything else is looked up whole.</summary>
    private static string TurkishListed(string text)
    {
        if (!text.Contains("COINS", StringComparison.Ordinal)) return Localization.Shown(text);
        var words = text.Split(' ');
        // A lone "COINS" (no number before it) has no second word; it is looked up whole.
        if (words.Length < 2) return Localization.Shown(text);
        return words[0] + " " + Localization.Shown(words[1]);
    }

    private void SetText()
    {
        if (!isMine) return;
        var own = GetComponent<Text>();
        if (own == null || own.text.Length == 0) return;
        _ownKey = own.text;
        own.text = _ownShown = Localization.Shown(own.text);
    }

    private void OnLanguageChanged()
    {
        // Texts translated as listed go back to their English first; the others never left it.
        for (var i = 0; i < _listed.Count; i++)
        {
            var (field, key, shown) = _listed[i];
            if (field != null && field.text == shown) field.text = key;
        }
        _listed.Clear();
        TranslateListed();
        if (_ownKey == null) return;
        var own = GetComponent<Text>();
        if (own == null || own.text != _ownShown) return;
        own.text = _ownShown = Localization.Shown(_ownKey);
    }
}
