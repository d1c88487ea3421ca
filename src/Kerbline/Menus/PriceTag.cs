using System.Globalization;
using Kerbline.Engine;

namespace Kerbline.Menus;

/// <summary>Shows a number through a format string; every price of the garage and the shops is one.</summary>
public sealed class PriceTag : Component
{
    /// <summary>Shown and hidden with the tag; the tag's own object when none is configured.</summary>
    public SceneObject? target;
    /// <summary>A composite format with one placeholder.</summary>
    public string format = "{0}";
    public Text? priceText;
    public float price;

    protected override void Awake()
    {
        target ??= sceneObject;
    }

    public void SetValue(float value)
    {
        price = value;
        if (priceText == null) return;
        string text;
        try
        {
            text = string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            // A broken format in the scene must not take the price off the screen.
            Log.Warning($"Price tag '{name}' has an unusable format \"{format}\"; showing the plain number");
            text = value.ToString(CultureInfo.InvariantCulture);
        }
        priceText.text = text;
    }

    public void SetState(bool state) => (target ?? sceneObject).SetActive(state);
}
