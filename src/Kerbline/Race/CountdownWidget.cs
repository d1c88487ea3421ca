using System.Globalization;
using Kerbline.Engine;
using Kerbline.Menus;
using Kerbline.Presentation;

namespace Kerbline.Race;

/// <summary>The 3-2-1-"GO!" display the race controller drives before the start.</summary>
public sealed class CountdownWidget : Component
{
    public Text? label;
    /// <summary>Replayed on every new value, a pulse for instance.</summary>
    public TweenBase? tween;
    /// <summary>Fades the widget out after "GO!".</summary>
    public AlphaTween? alphaTween;

    public void SetValue(int value)
    {
        if (label != null)
            label.text = value > 0 ? value.ToString(CultureInfo.InvariantCulture) : Localization.Shown("GO!");
        tween?.PlayForward(false);
    }

    public void FadeOut() => alphaTween?.PlayForward(true);
}
