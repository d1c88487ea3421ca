using Kerbline.Engine;

namespace Kerbline;

/// <summary>The marks of toast messages: a tick on green for a success, a cross on red for a failure.</summary>
internal static class ToastIconPainter
{
    private static readonly Color White = new(1f, 1f, 1f);

    private static PixelCanvas Disc(Color32[] px, int w, int h, Color tone)
    {
        var c = new PixelCanvas(px, w, h);
        var r = MathF.Min(w, h) / 2f - 1f;
        c.Circle(w / 2f, h / 2f, r, PixelCanvas.Shade(tone, 0.7f));
        c.Circle(w / 2f, h / 2f, r * 0.88f, (_, y) => Color.Lerp(PixelCanvas.Shade(tone, 1.2f), tone, Math.Clamp(y / h, 0f, 1f)));
        return c;
    }

    public static void Success(Color32[] px, int w, int h)
    {
        var c = Disc(px, w, h, Color.FromHex("#2FBF71"));
        float s = w / 64f, cx = w / 2f, cy = h / 2f;
        c.Line(cx - 13 * s, cy + 1 * s, cx - 4 * s, cy + 10 * s, 7 * s, White);
        c.Line(cx - 4 * s, cy + 10 * s, cx + 14 * s, cy - 10 * s, 7 * s, White);
    }

    public static void Fail(Color32[] px, int w, int h)
    {
        var c = Disc(px, w, h, Color.FromHex("#E8414F"));
        float s = w / 64f, cx = w / 2f, cy = h / 2f;
        c.Line(cx - 11 * s, cy - 11 * s, cx + 11 * s, cy + 11 * s, 7 * s, White);
        c.Line(cx + 11 * s, cy - 11 * s, cx - 11 * s, cy + 11 * s, 7 * s, White);
    }
}
