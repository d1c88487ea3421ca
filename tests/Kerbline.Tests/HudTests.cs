using Kerbline.Engine;

namespace Kerbline.Tests;

public class HudTests
{
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.55f, 0.5f)]
    [InlineData(0.999f, 0.9375f)]
    [InlineData(1f, 1f)]
    [InlineData(1.2f, 1f)]
    [InlineData(-0.1f, 0f)]
    public void Speed_meter_bar_shows_whole_steps(float value, float fill)
    {
        using var host = new TestHost();
        var obj = new SceneObject("Bar", null, true, ui: true);
        var image = obj.AddComponent<Image>();
        var bar = obj.AddComponent<SpeedMeterBar>();
        bar.SetValue(value);
        Assert.Equal(fill, image.fillAmount, 4);
    }

    [Theory]
    [InlineData(1234.5f, "1.2 km")]
    [InlineData(1000f, "1000.0 m")]
    [InlineData(999.97f, "1000.0 m")]
    [InlineData(0f, "0.0 m")]
    public void Distance_texts(float distance, string text)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try { Assert.Equal(text, DistanceText.Format(distance)); }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }
}
