using System.Numerics;

namespace Kerbline.Engine;

/// <summary>
/// Measures text for layout. Headless hosts use an estimate from the font size; the window backend installs
/// its font's real metrics so wrapping matches what is drawn.
/// </summary>
public static class TextMetrics
{
    public static Func<ReadOnlySpan<char>, float, Vector2>? measurer { get; set; }

    public static Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        if (measurer != null) return measurer(text, fontSize);
        return new Vector2(text.Length * fontSize * 0.55f, fontSize);
    }

    /// <summary>Line height used for wrapped text.</summary>
    public static float LineHeight(float fontSize) => fontSize * 1.2f;
}
