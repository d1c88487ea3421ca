using Kerbline.Engine;

namespace Kerbline.Content;

/// <summary>Top-down pictures of what stands on and beside the road: barriers, cones, roadworks, trees, buildings.</summary>
internal static class RoadPropPainter
{
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.28f);
    private static readonly Color White = Color.FromHex("#F4F4F0");
    private static readonly Color Red = Color.FromHex("#D7322B");
    private static readonly Color Orange = Color.FromHex("#F27A1A");
    private static readonly Color Yellow = Color.FromHex("#F5C400");
    private static readonly Color Dark = Color.FromHex("#222222");

    public static void Barrier(Color32[] px, int w, int h)
    {
        var c = new PixelCanvas(px, w, h);
        c.RoundRect(w / 2f + 2, h / 2f + 2, w - 4, h - 4, 3, Shadow);
        c.RoundRect(w / 2f, h / 2f, w - 4, h - 6, 3, White);
        // Red and white chevrons, the way a closed lane is signed.
        for (var x = -h; x < w; x += 16)
            c.Line(x + 4, h - 4, x + 12, 4, 5, Red);
        c.RoundRect(w / 2f, h / 2f, w - 4, h - 6, 3, new Color(0, 0, 0, 0));
        ClearOutside(px, w, h, 2, 3);
    }

    /// <summary>
    /// A traffic cone from above: a square orange foot with a dark rim, the round body rising out of it in two
    /// orange bands split by a white reflective band, lit from the upper left, and a long shadow to the lower right
    /// that tells it stands up off the road.
    /// </summary>
    public static void Cone(Color32[] px, int w, int h)
    {
        var c = new PixelCanvas(px, w, h);
        var u = w / 64f;
        c.Line(32 * u, 32 * u, 60 * u, 60 * u, 22 * u, Shadow);
        c.RoundRect(w / 2f, h / 2f, 52 * u, 52 * u, 8 * u, Color.FromHex("#7A3308"));
        c.RoundRect(w / 2f, h / 2f, 47 * u, 47 * u, 6 * u, Color.FromHex("#B8500C"));
        c.Circle(w / 2f + 1 * u, h / 2f + 1 * u, 22 * u, Color.FromHex("#6E2C05"));
        c.Circle(w / 2f - 1 * u, h / 2f - 1 * u, 21 * u, Orange);
        c.Ring(w / 2f - 2 * u, h / 2f - 2 * u, 13 * u, 5 * u, White);
        c.Circle(w / 2f - 3 * u, h / 2f - 3 * u, 7.5f * u, Color.FromHex("#FF9A3C"));
        c.Circle(w / 2f - 4 * u, h / 2f - 4 * u, 3 * u, Color.FromHex("#FFD2A0"));
    }

    public static void Roadworks(Color32[] px, int w, int h)
    {
        var c = new PixelCanvas(px, w, h);
        c.RoundRect(w / 2f + 2, h / 2f + 2, w - 6, h - 6, 4, Shadow);
        c.RoundRect(w / 2f, h / 2f, w - 6, h - 6, 4, Color.FromHex("#7A5A3A"));
        // Dug-up ground inside a striped fence, a sign and a heap of gravel.
        for (var i = 0; i < 14; i++)
        {
            var gx = 14 + (i * 37 % (w - 28));
            var gy = 14 + (i * 53 % (h - 28));
            c.Circle(gx, gy, 3 + i % 3, Color.FromHex(i % 2 == 0 ? "#8F6E4C" : "#5F4530"));
        }
        c.Circle(w * 0.68f, h * 0.62f, w * 0.16f, Color.FromHex("#A49C8E"));
        for (var x = 0; x < w; x += 12)
        {
            var col = (x / 12) % 2 == 0 ? Yellow : Dark;
            c.RoundRect(x + 6, 4, 12, 6, 0, col);
            c.RoundRect(x + 6, h - 4, 12, 6, 0, col);
        }
        for (var y = 0; y < h; y += 12)
        {
            var col = (y / 12) % 2 == 0 ? Yellow : Dark;
            c.RoundRect(4, y + 6, 6, 12, 0, col);
            c.RoundRect(w - 4, y + 6, 6, 12, 0, col);
        }
        c.Polygon([w * 0.3f, h * 0.22f, w * 0.48f, h * 0.5f, w * 0.12f, h * 0.5f], Red);
        c.Polygon([w * 0.3f, h * 0.3f, w * 0.42f, h * 0.46f, w * 0.18f, h * 0.46f], White);
    }

    public static void Tree(Color32[] px, int w, int h)
    {
        var c = new PixelCanvas(px, w, h);
        var r = w * 0.42f;
        c.Circle(w / 2f + 5, h / 2f + 5, r, Shadow);
        c.Circle(w / 2f, h / 2f, r, Color.FromHex("#2F6B2A"));
        c.Circle(w * 0.42f, h * 0.44f, r * 0.72f, Color.FromHex("#3C8534"));
        c.Circle(w * 0.6f, h * 0.4f, r * 0.5f, Color.FromHex("#4A9A3E"));
        c.Circle(w * 0.38f, h * 0.36f, r * 0.3f, Color.FromHex("#64B653"));
    }

    public static void Bush(Color32[] px, int w, int h)
    {
        var c = new PixelCanvas(px, w, h);
        c.Circle(w / 2f + 3, h / 2f + 3, w * 0.4f, Shadow);
        c.Circle(w / 2f, h / 2f, w * 0.4f, Color.FromHex("#3E7F33"));
        c.Circle(w * 0.42f, h * 0.42f, w * 0.22f, Color.FromHex("#57A347"));
    }

    /// <summary>A street lamp from above: the lamp head on its post, in the warm pool of light it throws.</summary>
    public static void Lamp(Color32[] px, int w, int h)
    {
        var c = new PixelCanvas(px, w, h);
        c.Circle(w / 2f, h / 2f, w * 0.48f, new Color(1f, 0.86f, 0.45f, 0.14f));
        c.Circle(w / 2f, h / 2f, w * 0.32f, new Color(1f, 0.88f, 0.5f, 0.16f));
        c.Circle(w / 2f + w * 0.04f, h / 2f + w * 0.04f, w * 0.14f, Shadow);
        c.Circle(w / 2f, h / 2f, w * 0.13f, Color.FromHex("#5B5F66"));
        c.Circle(w / 2f, h / 2f, w * 0.075f, Color.FromHex("#FFE9A8"));
    }

    public static void Wall(Color32[] px, int w, int h)
    {
        var c = new PixelCanvas(px, w, h);
        c.RoundRect(w / 2f + 2, h / 2f + 2, w - 4, h - 2, 3, Shadow);
        c.RoundRect(w / 2f, h / 2f, w - 4, h - 2, 3, Color.FromHex("#B5B2AB"));
        c.RoundRect(w / 2f, h / 2f, w * 0.3f, h - 8, 2, Color.FromHex("#D6D3CC"));
        for (var y = 12; y < h; y += 24) c.RoundRect(w / 2f, y, w - 6, 4, 1, Yellow);
    }

    public static void Crate(Color32[] px, int w, int h)
    {
        var c = new PixelCanvas(px, w, h);
        c.RoundRect(w / 2f, h / 2f, w - 4, h - 4, 2, Color.FromHex("#A8793F"));
        c.Line(4, 4, w - 4, h - 4, 3, Color.FromHex("#7C5428"));
        c.Line(w - 4, 4, 4, h - 4, 3, Color.FromHex("#7C5428"));
    }

    /// <summary>A flat roof seen from above: parapet, a lighter roof, vents and a skylight.</summary>
    public static void Building(Color32[] px, int w, int h, Color roof)
    {
        var c = new PixelCanvas(px, w, h);
        c.RoundRect(w / 2f, h / 2f, w, h, 2, PixelCanvas.Shade(roof, 0.7f));
        c.RoundRect(w / 2f, h / 2f, w - 8, h - 8, 1, roof);
        c.RoundRect(w * 0.3f, h * 0.3f, w * 0.18f, h * 0.12f, 2, PixelCanvas.Shade(roof, 0.55f));
        c.RoundRect(w * 0.7f, h * 0.65f, w * 0.24f, h * 0.18f, 2, Color.FromHex("#A9C8DA"));
        c.Circle(w * 0.65f, h * 0.25f, MathF.Min(w, h) * 0.07f, Color.FromHex("#8A8F96"));
        c.Circle(w * 0.3f, h * 0.72f, MathF.Min(w, h) * 0.06f, Color.FromHex("#8A8F96"));
    }

    private static void ClearOutside(Color32[] px, int w, int h, int padX, int padY)
    {
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            if (x >= padX && x < w - padX && y >= padY && y < h - padY) continue;
            if (x >= padX + 2 && y >= padY + 2) continue;
            px[y * w + x] = default;
        }
    }
}
