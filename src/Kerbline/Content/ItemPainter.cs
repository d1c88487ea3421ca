using Kerbline.Engine;

namespace Kerbline.Content;

/// <summary>Pictures of the things that lie on the road.</summary>
internal static class ItemPainter
{
    public static readonly Color gold = Color.FromHex("#F5C542");
    public static readonly Color goldDark = Color.FromHex("#B7862A");
    public static readonly Color goldLight = Color.FromHex("#FFE89A");

    public static void Coin(Color32[] px, int w, int h)
    {
        var c = new PixelCanvas(px, w, h);
        var cx = w / 2f;
        var cy = h / 2f;
        var r = MathF.Min(w, h) / 2f - 1.5f;
        c.Circle(cx, cy, r, goldDark);
        c.Circle(cx, cy, r * 0.86f, (x, y) => Color.Lerp(goldLight, gold, Math.Clamp((y - (cy - r)) / (2 * r), 0f, 1f)));
        c.Ring(cx, cy, r * 0.66f, r * 0.08f, goldDark.WithAlpha(0.8f));
        // A raised star-like mark: two crossed bars read as "money" even at 16 pixels.
        c.RoundRect(cx, cy, r * 0.28f, r * 0.9f, r * 0.1f, goldDark);
        c.RoundRect(cx, cy - r * 0.2f, r * 0.62f, r * 0.16f, r * 0.08f, goldDark);
        c.RoundRect(cx, cy + r * 0.2f, r * 0.62f, r * 0.16f, r * 0.08f, goldDark);
        c.Ellipse(cx - r * 0.38f, cy - r * 0.42f, r * 0.22f, r * 0.12f, new Color(1, 1, 1, 0.7f));
    }

    public static void FuelCan(Color32[] px, int w, int h)
    {
        var c = new PixelCanvas(px, w, h);
        var red = Color.FromHex("#D9342B");
        var dark = Color.FromHex("#8E1F1A");
        var s = MathF.Min(w, h) / 64f;
        c.RoundRect(w / 2f + 2 * s, h / 2f + 4 * s, 40 * s, 48 * s, 6 * s, new Color(0, 0, 0, 0.25f));
        c.RoundRect(w / 2f, h / 2f + 3 * s, 40 * s, 48 * s, 6 * s, (x, y) => PixelCanvas.Shade(red, 1.15f - 0.3f * MathF.Abs(x - w / 2f) / (20 * s)));
        // Handle and spout on top.
        c.RoundRect(w / 2f - 6 * s, h / 2f - 25 * s, 18 * s, 6 * s, 3 * s, dark);
        c.Line(w / 2f + 8 * s, h / 2f - 20 * s, w / 2f + 17 * s, h / 2f - 29 * s, 5 * s, Color.FromHex("#3A3A3A"));
        // The embossed X of a jerry can.
        c.Line(w / 2f - 12 * s, h / 2f - 10 * s, w / 2f + 12 * s, h / 2f + 18 * s, 3.5f * s, dark);
        c.Line(w / 2f + 12 * s, h / 2f - 10 * s, w / 2f - 12 * s, h / 2f + 18 * s, 3.5f * s, dark);
    }

    public static void OilSpill(Color32[] px, int w, int h)
    {
        var c = new PixelCanvas(px, w, h);
        var oil = new Color(0.06f, 0.06f, 0.08f, 0.92f);
        var sx = w / 128f;
        var sy = h / 128f;
        // An irregular puddle from overlapping blobs, always the same shape.
        (float x, float y, float r)[] blobs = [(64, 64, 38), (36, 52, 22), (92, 50, 24), (44, 90, 20), (88, 88, 22), (64, 30, 18), (66, 100, 16), (22, 74, 12), (108, 70, 12)];
        foreach (var (x, y, r) in blobs) c.Ellipse(x * sx, y * sy, r * sx, r * sy, oil);
        // A rainbow sheen sells it as oil rather than a hole.
        c.Ellipse(56 * sx, 54 * sy, 16 * sx, 8 * sy, new Color(0.35f, 0.2f, 0.55f, 0.35f));
        c.Ellipse(60 * sx, 58 * sy, 10 * sx, 4 * sy, new Color(0.2f, 0.6f, 0.55f, 0.35f));
        c.Ellipse(80 * sx, 80 * sy, 7 * sx, 3 * sy, new Color(1f, 1f, 1f, 0.25f));
    }

    public static void BrokenRoad(Color32[] px, int w, int h)
    {
        var c = new PixelCanvas(px, w, h);
        var asphalt = new Color(0.2f, 0.2f, 0.22f, 1f);
        var sx = w / 128f;
        var sy = h / 128f;
        c.Polygon([20 * sx, 30 * sy, 70 * sx, 12 * sy, 112 * sx, 36 * sy, 118 * sx, 84 * sy, 80 * sx, 116 * sy, 28 * sx, 106 * sy, 10 * sx, 70 * sy], asphalt);
        c.Polygon([34 * sx, 44 * sy, 72 * sx, 30 * sy, 98 * sx, 48 * sy, 100 * sx, 80 * sy, 74 * sx, 98 * sy, 40 * sx, 92 * sy, 26 * sx, 68 * sy], new Color(0.12f, 0.12f, 0.13f));
        var crack = new Color(0.04f, 0.04f, 0.05f);
        c.Line(64 * sx, 64 * sy, 20 * sx, 30 * sy, 3 * sx, crack);
        c.Line(64 * sx, 64 * sy, 112 * sx, 40 * sy, 3 * sx, crack);
        c.Line(64 * sx, 64 * sy, 82 * sx, 114 * sy, 3 * sx, crack);
        c.Line(64 * sx, 64 * sy, 14 * sx, 82 * sy, 2.5f * sx, crack);
        // Loose gravel.
        (float x, float y)[] stones = [(50, 50), (78, 56), (60, 82), (88, 72), (44, 74), (70, 40)];
        foreach (var (x, y) in stones) c.Circle(x * sx, y * sy, 3.2f * sx, new Color(0.45f, 0.44f, 0.42f));
    }
}
