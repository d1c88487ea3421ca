/*
 * Paints the round icons and coin badges into pixel arrays that the caller supplies. GameArt lists
 * most of these methods in its picture table, and they run when a picture is first drawn. An icon
 * usually starts with Base, which lays down the coloured disc and returns the canvas, and then
 * adds its symbol on top, so later shapes cover earlier ones. Symbols are laid out on a 64-unit
 * grid and scaled by s = w / 64, which is 1.5 for a 96-pixel boost icon. Y grows downwards.
 */
using Kerbline.Engine;

namespace Kerbline.Content;

/// <summary>Round icons of the active effects, the boosts, the coin badges and the default player picture.</summary>
internal static class IconPainter
{
    private static readonly Color White = new(1f, 1f, 1f);

    /// <summary>A filled disc in the icon's colour with a thin rim, the common base of every icon.</summary>
    internal static PixelCanvas Base(Color32[] px, int w, int h, Color tone)
    {
        var c = new PixelCanvas(px, w, h);
        // One pixel is left free around the disc: at 64 × 64 the radius is 31.
        var r = MathF.Min(w, h) / 2f - 1f;
        c.Circle(w / 2f, h / 2f, r, PixelCanvas.Shade(tone, 0.6f));
        // The inner disc covers 90% of the radius, so the darker one below shows as a rim about 3
        // pixels wide at size 64. Its colour runs down the picture from the 1.25 shade to the
        // plain tone.
        c.Circle(w / 2f, h / 2f, r * 0.9f, (x, y) => Color.Lerp(PixelCanvas.Shade(tone, 1.25f), tone, Math.Clamp(y / h, 0f, 1f)));
        return c;
    }

    public static void BrokenWheel(Color32[] px, int w, int h)
    {
        var c = Base(px, w, h, Color.FromHex("#E0832B"));
        float s = w / 64f, cx = w / 2f, cy = h / 2f;
        c.Ring(cx, cy, 17 * s, 7 * s, new Color(0.12f, 0.12f, 0.12f));
        c.Circle(cx, cy, 5 * s, White);
        // A jagged crack through the tyre.
        c.Line(cx + 8 * s, cy - 24 * s, cx + 2 * s, cy - 10 * s, 3 * s, White);
        // Each stroke starts where the last one ended, which keeps the crack in one piece.
        c.Line(cx + 2 * s, cy - 10 * s, cx + 10 * s, cy - 4 * s, 3 * s, White);
        c.Line(cx + 10 * s, cy - 4 * s, cx + 4 * s, cy + 8 * s, 3 * s, White);
    }

    public static void Magnet(Color32[] px, int w, int h)
    {
        var c = Base(px, w, h, Color.FromHex("#8E44AD"));
        float s = w / 64f, cx = w / 2f, cy = h / 2f + 2 * s;
        var red = Color.FromHex("#E74C3C");
        // The bend of the horseshoe: the top half of a ring.
        float ay = cy - 4 * s, ar = 12 * s, at = 8 * s;
        // The function is a signed distance, negative inside. The first term is the ring band, 8
        // to 16 units from the centre, and the second keeps what lies above ay; the larger of the
        // two is their overlap. At s = 1, a point 12 above the centre gives max(-4, -12) = -4,
        // inside; 12 below gives max(-4, 12) = 12, outside.
        c.Shape(cx - ar - at, ay - ar - at, cx + ar + at, ay + 1, (x, y) =>
            MathF.Max(MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - ay) * (y - ay)) - ar) - at / 2f, y - ay), (_, _) => red);
        // The legs sit at the ring's radius, 12, with its thickness, 8, and their top edge is at
        // ay, so they continue the bend without a step.
        c.RoundRect(cx - 12 * s, cy + 4 * s, 8 * s, 16 * s, 0, red);
        c.RoundRect(cx + 12 * s, cy + 4 * s, 8 * s, 16 * s, 0, red);
        // The white tips go on after the legs and reach 1.5 units past their ends, so no red shows
        // below them.
        c.RoundRect(cx - 12 * s, cy + 11 * s, 8 * s, 5 * s, 0, White);
        c.RoundRect(cx + 12 * s, cy + 11 * s, 8 * s, 5 * s, 0, White);
    }

    public static void Shield(Color32[] px, int w, int h)
    {
        var c = Base(px, w, h, Color.FromHex("#2E86DE"));
        float s = w / 64f, cx = w / 2f, cy = h / 2f;
        c.Polygon([cx - 16 * s, cy - 16 * s, cx + 16 * s, cy - 16 * s, cx + 14 * s, cy + 4 * s, cx, cy + 20 * s, cx - 14 * s, cy + 4 * s], White);
        // The tint covers only the left half and stays inside the white outline, which leaves a
        // white border.
        c.Polygon([cx - 10 * s, cy - 11 * s, cx, cy - 11 * s, cx, cy + 13 * s, cx - 9 * s, cy + 2 * s], Color.FromHex("#A9CCF2"));
    }

    public static void Boost(Color32[] px, int w, int h)
    {
        var c = Base(px, w, h, Color.FromHex("#E74C3C"));
        float s = w / 64f, cx = w / 2f, cy = h / 2f;
        // Two chevrons pointing up: speed.
        foreach (var dy in new[] { -7f, 7f })
        {
            // With dy = -7 the tip is at cy - 13 and the arms end at cy - 1; with dy = 7 both lie
            // 14 units lower.
            c.Line(cx - 13 * s, cy + (dy + 6) * s, cx, cy + (dy - 6) * s, 5 * s, White);
            c.Line(cx, cy + (dy - 6) * s, cx + 13 * s, cy + (dy + 6) * s, 5 * s, White);
        }
    }

    public static void CoinIcon(Color32[] px, int w, int h)
    {
        var c = Base(px, w, h, Color.FromHex("#27AE60"));
        float s = w / 64f;
        c.Circle(w / 2f, h / 2f, 17 * s, ItemPainter.goldDark);
        c.Circle(w / 2f, h / 2f, 14 * s, ItemPainter.gold);
        c.RoundRect(w / 2f, h / 2f, 5 * s, 16 * s, 2 * s, ItemPainter.goldDark);
    }

    public static void Fuel(Color32[] px, int w, int h)
    {
        var c = Base(px, w, h, Color.FromHex("#16A085"));
        float s = w / 64f, cx = w / 2f, cy = h / 2f;
        // A drop with a leaf-like highlight: fuel that lasts.
        c.Circle(cx, cy + 5 * s, 12 * s, White);
        // The triangle's base is 21 units wide where the circle is about 20.8 wide, so the sides
        // run into the round part almost without a step.
        c.Polygon([cx, cy - 20 * s, cx + 10.5f * s, cy - 1 * s, cx - 10.5f * s, cy - 1 * s], White);
        c.Ellipse(cx - 4 * s, cy + 4 * s, 3 * s, 5 * s, Color.FromHex("#1ABC9C"));
    }

    public static void DefaultUser(Color32[] px, int w, int h)
    {
        var c = Base(px, w, h, Color.FromHex("#7F8C8D"));
        float s = w / 64f, cx = w / 2f, cy = h / 2f;
        c.Circle(cx, cy - 7 * s, 10 * s, White);
        c.Ellipse(cx, cy + 18 * s, 18 * s, 12 * s, White);
        // The shoulders reach down to cy + 30 and cover part of the rim, so the rim is drawn
        // again, last and in the same shade.
        c.Ring(w / 2f, h / 2f, MathF.Min(w, h) / 2f - 1.5f, 2.5f * s, PixelCanvas.Shade(Color.FromHex("#7F8C8D"), 0.6f));
    }

    /// <summary>A pile of coins; <paramref name="count"/> grows with the badge size.</summary>
    public static void CoinBadge(Color32[] px, int w, int h, int count)
    {
        var c = new PixelCanvas(px, w, h);
        float s = w / 64f;
        // Fewer coins are drawn bigger, so every badge fills its square.
        var r = (count <= 2 ? 15f : count <= 5 ? 9f : 7.5f) * s;
        // Size of the bottom row; each row above has one coin fewer. A count of 5 gives 3 + 2, 7
        // gives 4 + 3, and 9 gives 4 + 3 + 2.
        var perRow = count <= 2 ? count : count <= 5 ? 3 : 4;
        var placed = 0;
        for (var row = 0; placed < count; row++)
        {
            // At least one coin per row keeps the outer loop moving once the rows have shrunk to
            // nothing, as they would with more than 10 coins.
            var inRow = Math.Max(1, perRow - row);
            for (var i = 0; i < inRow && placed < count; i++, placed++)
            {
                // The row is centred: two coins of radius 15 sit 12.75 units left and right of the
                // middle.
                var x = w / 2f + (i - (inRow - 1) / 2f) * r * 1.7f;
                // Rows climb from the bottom edge by 1.3 radii, less than a coin's height, so each
                // row overlaps the one below.
                var y = h - r - 4 * s - row * r * 1.3f;
                c.Circle(x, y, r, ItemPainter.goldDark);
                c.Circle(x, y, r * 0.82f, (_, yy) => Color.Lerp(ItemPainter.goldLight, ItemPainter.gold, Math.Clamp((yy - y + r) / (2 * r), 0f, 1f)));
                c.RoundRect(x, y, r * 0.3f, r * 0.9f, r * 0.1f, ItemPainter.goldDark);
            }
        }
    }

    public static void SpeedBoost(Color32[] px, int w, int h)
    {
        // Boost has to run first, because its base disc would cover the line. The second canvas
        // draws on the same pixels.
        Boost(px, w, h);
        var c = new PixelCanvas(px, w, h);
        float s = w / 64f;
        c.Line(w / 2f - 20 * s, h / 2f + 18 * s, w / 2f + 20 * s, h / 2f + 18 * s, 3 * s, new Color(1, 1, 1, 0.7f));
    }

    public static void TripleCoins(Color32[] px, int w, int h)
    {
        var c = Base(px, w, h, Color.FromHex("#27AE60"));
        float s = w / 64f, cx = w / 2f, cy = h / 2f;
        // The top coin comes last, so it lies over the two below.
        foreach (var (dx, dy) in new[] { (-9f, 6f), (9f, 6f), (0f, -8f) })
        {
            c.Circle(cx + dx * s, cy + dy * s, 10 * s, ItemPainter.goldDark);
            c.Circle(cx + dx * s, cy + dy * s, 8 * s, ItemPainter.gold);
            c.RoundRect(cx + dx * s, cy + dy * s, 3 * s, 9 * s, 1 * s, ItemPainter.goldDark);
        }
    }

    public static void OilBoost(Color32[] px, int w, int h)
    {
        var c = Base(px, w, h, Color.FromHex("#34495E"));
        float s = w / 64f, cx = w / 2f, cy = h / 2f;
        c.Ellipse(cx, cy + 9 * s, 19 * s, 8 * s, new Color(0.05f, 0.05f, 0.07f));
        c.Circle(cx, cy - 4 * s, 8 * s, new Color(0.05f, 0.05f, 0.07f));
        // The base of the triangle is hidden inside the circle, so the two make one drop.
        c.Polygon([cx, cy - 22 * s, cx + 7 * s, cy - 6 * s, cx - 7 * s, cy - 6 * s], new Color(0.05f, 0.05f, 0.07f));
        c.Ellipse(cx - 6 * s, cy + 7 * s, 6 * s, 2 * s, new Color(0.5f, 0.35f, 0.8f, 0.6f));
        c.Ellipse(cx - 3 * s, cy - 6 * s, 2 * s, 3 * s, new Color(1, 1, 1, 0.6f));
    }
}
