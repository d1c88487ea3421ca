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

    /// <summary>
    /// A pothole: a ragged hole with earth at its bottom, a rim of lifted, paler asphalt chunks around it and dark
    /// cracks running out into the sound road, so it reads as broken surface on any asphalt.
    /// </summary>
    public static void BrokenRoad(Color32[] px, int w, int h)
    {
        var c = new PixelCanvas(px, w, h);
        var sx = w / 128f;
        var sy = h / 128f;
        var crack = new Color(0.05f, 0.05f, 0.06f, 0.95f);
        c.Line(64 * sx, 64 * sy, 8 * sx, 22 * sy, 3.2f * sx, crack);
        c.Line(30 * sx, 38 * sy, 14 * sx, 56 * sy, 2.2f * sx, crack);
        c.Line(64 * sx, 64 * sy, 122 * sx, 30 * sy, 3.2f * sx, crack);
        c.Line(100 * sx, 44 * sy, 110 * sx, 12 * sy, 2.2f * sx, crack);
        c.Line(64 * sx, 64 * sy, 90 * sx, 124 * sy, 3.2f * sx, crack);
        c.Line(64 * sx, 64 * sy, 6 * sx, 96 * sy, 2.6f * sx, crack);
        c.Line(32 * sx, 82 * sy, 36 * sx, 116 * sy, 2f * sx, crack);
        // The rim: pale chunks of lifted asphalt.
        var rim = new Color(0.46f, 0.45f, 0.44f);
        c.Polygon(Ragged(sx, sy, 46, 0.24f), rim);
        c.Polygon(Ragged(sx, sy, 40, 0.22f), PixelCanvas.Shade(rim, 0.78f));
        // The hole, deep and dark, earth showing at the bottom.
        c.Polygon(Ragged(sx, sy, 30, 0.3f), new Color(0.07f, 0.07f, 0.08f));
        c.Ellipse(66 * sx, 70 * sy, 18 * sx, 12 * sy, new Color(0.33f, 0.25f, 0.17f));
        c.Ellipse(60 * sx, 66 * sy, 8 * sx, 5 * sy, new Color(0.42f, 0.33f, 0.22f));
        // Loose chips thrown out of the hole.
        (float x, float y, float r)[] chips = [(18, 28, 4), (112, 56, 3.5f), (96, 112, 4), (20, 100, 3), (72, 12, 3), (118, 92, 2.5f)];
        foreach (var (x, y, r) in chips) c.Circle(x * sx, y * sy, r * sx, rim);
    }

    // Fixed wobble, so every pothole has the same broken outline on every machine.
    private static readonly float[] Wobble = [0.9f, -0.4f, 0.6f, -1f, 0.2f, 0.8f, -0.7f, 0.4f, -0.2f, 1f, -0.9f, 0.3f, -0.5f, 0.7f, -0.1f, 0.5f];

    /// <summary>A ragged ring of points round the centre of a 128-unit picture, radius varying by up to a share.</summary>
    private static float[] Ragged(float sx, float sy, float radius, float share)
    {
        var xy = new float[Wobble.Length * 2];
        for (var i = 0; i < Wobble.Length; i++)
        {
            var a = i * MathF.Tau / Wobble.Length;
            var r = radius * (1f + share * Wobble[i]);
            xy[2 * i] = (64 + MathF.Cos(a) * r * 1.12f) * sx;
            xy[2 * i + 1] = (64 + MathF.Sin(a) * r) * sy;
        }
        return xy;
    }

    /// <summary>
    /// The shield round a car: a see-through blue bubble, brighter at its rim, with a glint at the upper left, so
    /// the car inside stays visible and the bubble still reads at a glance.
    /// </summary>
    public static void ShieldBubble(Color32[] px, int w, int h)
    {
        var c = new PixelCanvas(px, w, h);
        var rx = w * 0.47f;
        var ry = h * 0.47f;
        c.Ellipse(w / 2f, h / 2f, rx, ry, new Color(0.55f, 0.85f, 1f, 0.08f));
        RimEllipse(c, w / 2f, h / 2f, rx * 0.93f, ry * 0.95f, w * 0.05f, new Color(0.5f, 0.82f, 1f, 0.22f));
        RimEllipse(c, w / 2f, h / 2f, rx, ry, w * 0.035f, new Color(0.6f, 0.88f, 1f, 0.9f));
        c.Ellipse(w * 0.32f, h * 0.22f, w * 0.1f, h * 0.05f, new Color(1f, 1f, 1f, 0.55f));
    }

    /// <summary>The magnet's reach: a purple ring of short arcs, laid round the car at the radius it pulls from.</summary>
    public static void MagnetField(Color32[] px, int w, int h)
    {
        var c = new PixelCanvas(px, w, h);
        var r = w * 0.46f;
        var purple = new Color(0.8f, 0.45f, 1f, 0.55f);
        const int arcs = 16;
        for (var i = 0; i < arcs; i++)
        {
            var a0 = i * MathF.Tau / arcs;
            var a1 = a0 + MathF.Tau / arcs * 0.55f;
            c.Line(w / 2f + MathF.Cos(a0) * r, h / 2f + MathF.Sin(a0) * r, w / 2f + MathF.Cos(a1) * r, h / 2f + MathF.Sin(a1) * r,
                w * 0.016f, purple);
        }
        c.Circle(w / 2f, h / 2f, r * 0.97f, new Color(0.7f, 0.35f, 1f, 0.06f));
    }

    private static void RimEllipse(PixelCanvas c, float cx, float cy, float rx, float ry, float thickness, Color color) =>
        c.Shape(cx - rx - thickness, cy - ry - thickness, cx + rx + thickness, cy + ry + thickness,
            (x, y) =>
            {
                var dx = (x - cx) / rx;
                var dy = (y - cy) / ry;
                // Distance to the ellipse's outline, near enough for a thin rim.
                var d = (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(rx, ry);
                return MathF.Abs(d) - thickness * 0.5f;
            },
            (_, _) => color);
}
