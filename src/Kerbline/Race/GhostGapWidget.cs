using Kerbline.Engine;

namespace Kerbline.Race;

/// <summary>The distance to the ghost on the HUD, "+12 m" ahead or "−5 m" behind; the text changes only with the whole metre.</summary>
public sealed class GhostGapWidget : Component
{
    public GhostCar? ghost;
    public Text? label;
    public Color ahead = Color.white;
    public Color behind = Color.white;

    private int _shown = int.MinValue;

    protected override void Update()
    {
        if (ghost == null || label == null) return;
        var metres = (int)MathF.Round(ghost.gap);
        if (metres == _shown) return;
        _shown = metres;
        label.text = Format(metres);
        label.color = metres >= 0 ? ahead : behind;
    }

    /// <summary>A gap in whole metres with its sign: "+12 m", "\u221212 m", "0 m".</summary>
    public static string Format(int metres) => metres switch
    {
        > 0 => $"+{metres} m",
        < 0 => $"\u2212{-(long)metres} m",
        _ => "0 m",
    };
}
