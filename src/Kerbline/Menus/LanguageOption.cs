using Kerbline.Engine;

namespace Kerbline.Menus;

/// <summary>The settings row that steps through the languages; the change shows at once on every page.</summary>
public sealed class LanguageOption : Component
{
    public Text? valueText;

    protected override void Awake() => Localization.onLanguageChanged += Show;

    protected override void Start() => Show();

    protected override void OnDestroy() => Localization.onLanguageChanged -= Show;

    /// <summary>Target of the row's button: the next language of the list.</summary>
    public void Next() => LanguageChoice.Choose(LanguageChoice.Next(Localization.lang));

    private void Show()
    {
        if (valueText != null) valueText.text = LanguageChoice.NameOf(Localization.lang);
    }
}
