using Kerbline.Engine;

namespace Kerbline.Content;

/// <summary>The marks of toast messages: a tick on green for a success, a cross on red for a failure.</summary>
internal static class ToastIconPainter
{
    private static readonly Color White = new(1f, 1f, 1f);

    // The same round base as every other icon, so the toasts' marks sit in one family with them.
    private static PixelCanvas Disc(Color32[] px, int w, int h, Color tone) => IconPainter.Base(px, w, h, tone);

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
