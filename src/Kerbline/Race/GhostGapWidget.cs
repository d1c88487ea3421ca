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
    private readonly char[] _chars = new char[16];

    protected override void Update()
    {
        if (ghost == null || label == null) return;
        var metres = (int)MathF.Round(ghost.gap);
        if (metres == _shown) return;
        _shown = metres;
        // Written into a buffer of its own: a gap that changes every few frames makes no garbage.
        label.SetText(_chars.AsSpan(0, Write(metres, _chars)));
        label.color = metres >= 0 ? ahead : behind;
    }

    /// <summary>A gap in whole metres with its sign: "+12 m", "\u221212 m", "0 m".</summary>
    public static string Format(int metres)
    {
        Span<char> chars = stackalloc char[16];
        return new string(chars[..Write(metres, chars)]);
    }

    /// <summary>Writes <see cref="Format"/>'s text into <paramref name="chars"/> (16 are enough); the characters written.</summary>
    public static int Write(int metres, Span<char> chars)
    {
        var n = 0;
        if (metres > 0) chars[n++] = '+';
        else if (metres < 0) chars[n++] = '\u2212';
        var magnitude = metres < 0 ? -(long)metres : metres;
        magnitude.TryFormat(chars[n..], out var digits, default, System.Globalization.CultureInfo.InvariantCulture);
        n += digits;
        chars[n++] = ' ';
        chars[n++] = 'm';
        return n;
    }
}
