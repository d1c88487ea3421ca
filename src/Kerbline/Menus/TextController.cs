using Kerbline.Engine;

namespace Kerbline.Menus;

/// <summary>Translates texts placed in a scene once, when it starts; texts set by code later stay as set.</summary>
public sealed class TextController : Component
{
    public List<Text> Texts = new();
    public bool isMine;

    protected override void Start()
    {
        if (Localization.lang == Language.Turkish)
        {
            for (var i = 0; i < Texts.Count; i++)
            {
                var field = Texts[i];
                if (field != null) field.text = TurkishListed(field.text);
            }
        }
        SetText();
    }

    /// <summary>"250 COINS" keeps its number and translates the word; anything else is looked up whole.</summary>
    private static string TurkishListed(string text)
    {
        if (!text.Contains("COINS", StringComparison.Ordinal)) return Localization.GetEquivalent(text);
        var words = text.Split(' ');
        // A lone "COINS" (no number before it) has no second word; it is looked up whole.
        if (words.Length < 2) return Localization.GetEquivalent(text);
        return words[0] + " " + Localization.GetEquivalent(words[1]);
    }

    private void SetText()
    {
        if (!isMine) return;
        var own = GetComponent<Text>();
        if (own != null && own.text.Length > 0) own.text = Localization.GetEquivalent(own.text);
    }
}
