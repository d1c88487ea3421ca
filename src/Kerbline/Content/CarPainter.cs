/*
 * Draws the top-down car pictures from a style name and a paint colour. Create wraps the drawing
 * in a Picture, which runs Paint when its pixels are asked for; Paint fetches the style's
 * proportions through BodyOf and derives the other positions from them. Layers go on from back to
 * front, so the order of drawing decides what stays visible: shadow, wheels, body, glass and roof,
 * lights, then the marks of the style.
 */
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Content;

/// <summary>
/// Top-down car pictures, nose up. Each body style has its own outline so cars tell apart at a glance
/// even when they share a paint: body, glass, roof, lights, wheels and a few style marks.
/// </summary>
public static class CarPainter
{
    public const int width = 64;
    public const int height = 128;

    /// <summary>
    /// BodyOf and the switch at the end of Paint match these same strings, so a new style needs an
    /// entry in all three places.
    /// </summary>
    public static readonly string[] styles = ["HATCHBACK", "SEDAN", "PICKUP", "SPORTS", "MUSCLE"];

    public static bool IsStyle(string style) => Array.IndexOf(styles, style) >= 0;

    /// <summary>The paint a colour name stands for when the content gives none.</summary>
    public static Color StandardPaint(VehicleColors type) => type switch
    {
        VehicleColors.YELLOW => Color.FromHex("#F4C430"),
        VehicleColors.BLUE => Color.FromHex("#2F6FD6"),
        VehicleColors.GREEN => Color.FromHex("#3FA34D"),
        VehicleColors.AQUA => Color.FromHex("#2EC4C6"),
        VehicleColors.RED => Color.FromHex("#D6342F"),
        VehicleColors.WHITE => Color.FromHex("#EDEFF2"),
        VehicleColors.BROWN => Color.FromHex("#8A5A36"),
        _ => Color.white,
    };

    /// <summary>
    /// Lengths in pixels. noseY counts from the top edge of the picture, while windshieldY and the
    /// axles count from the nose; roof and rear window follow on from the windshield, so they carry
    /// only a height.
    /// </summary>
    private readonly record struct Body(
        float bodyW, float bodyH, float radius, float noseY, float windshieldY, float windshieldH,
        float roofH, float rearWindowH, float wheelW, float wheelH, float frontAxle, float rearAxle);

    /// <summary>
    /// HATCHBACK has no row of its own: it takes the last one, as does an unknown style. Leave room
    /// below the tail for the shadow, which ends 4 pixels past it: 6 + 116 + 4 = 126 of 128 for
    /// PICKUP.
    /// </summary>
    private static Body BodyOf(string style) => style switch
    {
        "SEDAN" => new Body(40, 112, 11, 8, 36, 14, 30, 11, 9, 20, 30, 96),
        "PICKUP" => new Body(44, 116, 8, 6, 30, 13, 22, 8, 10, 22, 28, 98),
        "SPORTS" => new Body(38, 110, 15, 9, 44, 13, 22, 9, 9, 20, 28, 96),
        "MUSCLE" => new Body(46, 114, 9, 7, 44, 14, 26, 10, 11, 22, 30, 96),
        _ => new Body(40, 96, 14, 16, 38, 15, 32, 12, 9, 19, 36, 94),
    };

    public static Picture Create(string name, string style, Color paint) =>
        new(name, width, height, (px, w, h) => Paint(px, w, h, style, paint));

    private static void Paint(Color32[] px, int w, int h, string style, Color paint)
    {
        var c = new PixelCanvas(px, w, h);
        var b = BodyOf(style);
        var cx = w / 2f;
        var top = b.noseY;
        var bottom = top + b.bodyH;
        var cy = (top + bottom) / 2f;

        // A soft shadow grounds the car on the road.
        c.RoundRect(cx + 2, cy + 3, b.bodyW + 4, b.bodyH + 2, b.radius + 2, new Color(0, 0, 0, 0.28f));

        var tyre = new Color(0.09f, 0.09f, 0.1f);
        var rim = new Color(0.55f, 0.56f, 0.6f);
        foreach (var axle in new[] { top + b.frontAxle, top + b.rearAxle - 6 })
        {
            foreach (var side in new[] { -1f, 1f })
            {
                // The wheel sticks out 3 pixels past the body side. For SEDAN the centre lies 20 -
                // 4.5 + 3 = 18.5 from the middle, so the tyre spans 14 to 23 and the body, painted
                // later, hides it up to 20.
                var wx = cx + side * (b.bodyW / 2f - b.wheelW / 2f + 3f);
                c.RoundRect(wx, axle, b.wheelW, b.wheelH, 3f, tyre);
                c.RoundRect(wx + side * 1.5f, axle, 2.5f, b.wheelH - 8, 1f, rim);
            }
        }

        var halfW = b.bodyW / 2f;
        Color BodyShade(float x, float y)
        {
            // Rounded panels: brighter along the spine, darker towards the sills.
            var across = MathF.Abs(x - cx) / halfW;
            // Squaring keeps the middle nearly flat and darkens faster near the edge: factor 1.12
            // on the spine, 1.025 halfway out and 0.74 at the sill.
            return PixelCanvas.Shade(paint, 1.12f - 0.38f * across * across);
        }
        c.RoundRect(cx, cy, b.bodyW, b.bodyH, b.radius, BodyShade);

        var outline = PixelCanvas.Shade(paint, 0.55f);
        var glass = new Color(0.13f, 0.19f, 0.27f);
        var glassHi = new Color(0.42f, 0.55f, 0.68f);

        // Windshield: a trapezoid narrowing towards the roof.
        var wsTop = top + b.windshieldY;
        // Each part starts where the one before ends. SEDAN, nose at 8: windshield 44 to 58, roof
        // to 88, rear window to 99, which leaves 21 pixels of tail before 120.
        var wsBot = wsTop + b.windshieldH;
        var inset = 5f;
        c.Polygon([cx - halfW + inset, wsTop, cx + halfW - inset, wsTop, cx + halfW - inset - 3, wsBot, cx - halfW + inset + 3, wsBot], glass);
        c.Line(cx - halfW + inset + 4, wsTop + 3, cx - 2, wsTop + 3, 1.5f, glassHi.WithAlpha(0.7f));

        var roofTop = wsBot;
        var roofBot = roofTop + b.roofH;
        c.RoundRect(cx, (roofTop + roofBot) / 2f, b.bodyW - 2 * inset - 6, b.roofH, 4f, (x, y) => PixelCanvas.Shade(paint, 1.2f));
        // Side windows along the roof.
        foreach (var side in new[] { -1f, 1f })
        {
            var sx = cx + side * (halfW - inset - 1.5f);
            c.RoundRect(sx, (roofTop + roofBot) / 2f, 3f, b.roofH - 2, 1.5f, glass);
            c.RoundRect(cx + side * (halfW + 1.5f), wsTop - 1, 5f, 3f, 1.5f, outline);
        }
        var rwTop = roofBot;
        var rwBot = rwTop + b.rearWindowH;
        c.Polygon([cx - halfW + inset + 3, rwTop, cx + halfW - inset - 3, rwTop, cx + halfW - inset - 1, rwBot, cx - halfW + inset + 1, rwBot], glass);

        var headlight = new Color(1f, 0.96f, 0.78f);
        var taillight = new Color(0.85f, 0.08f, 0.1f);
        foreach (var side in new[] { -1f, 1f })
        {
            c.Ellipse(cx + side * (halfW - 7), top + 3.5f, 4.5f, 2.5f, headlight);
            c.RoundRect(cx + side * (halfW - 6.5f), bottom - 2.5f, 8f, 3f, 1.2f, taillight);
        }

        // Marks come last because they lie over the finished body; an unknown style matches no
        // case and stays plain.
        switch (style)
        {
            case "HATCHBACK":
                // Short tail: the hatch sits right behind the rear window.
                c.Line(cx - halfW + 6, rwBot + 3, cx + halfW - 6, rwBot + 3, 1.2f, outline);
                break;
            case "SEDAN":
                c.Line(cx - halfW + 6, rwBot + 4, cx + halfW - 6, rwBot + 4, 1.2f, outline);
                c.Line(cx - halfW + 6, wsTop - 10, cx + halfW - 6, wsTop - 10, 1f, outline.WithAlpha(0.6f));
                break;
            case "PICKUP":
                // Open bed with ribs and a tailgate.
                var bedTop = rwBot + 4;
                var bedBot = bottom - 7;
                c.RoundRect(cx, (bedTop + bedBot) / 2f, b.bodyW - 10, bedBot - bedTop, 2f, PixelCanvas.Shade(paint, 0.6f));
                for (var i = 1; i <= 3; i++)
                {
                    // Three ribs split the bed into four equal strips; the PICKUP bed is 34 wide,
                    // so they stand 8.5 apart at x 23.5, 32 and 40.5.
                    var rx = cx - (b.bodyW - 10) / 2f + i * (b.bodyW - 10) / 4f;
                    c.Line(rx, bedTop + 3, rx, bedBot - 3, 1.2f, PixelCanvas.Shade(paint, 0.45f));
                }
                c.Line(cx - halfW + 5, bedBot + 2, cx + halfW - 5, bedBot + 2, 1.5f, outline);
                break;
            case "SPORTS":
                // Racing stripe over the whole length and a rear wing.
                c.RoundRect(cx, cy, 6f, b.bodyH - 4, 2f, new Color(1f, 1f, 1f, 0.55f));
                c.RoundRect(cx, bottom - 6, b.bodyW + 2, 4f, 1.5f, PixelCanvas.Shade(paint, 0.5f));
                break;
            case "MUSCLE":
                // Twin stripes and a hood scoop.
                c.RoundRect(cx - 5, cy, 4f, b.bodyH - 6, 1.5f, new Color(0.05f, 0.05f, 0.05f, 0.6f));
                c.RoundRect(cx + 5, cy, 4f, b.bodyH - 6, 1.5f, new Color(0.05f, 0.05f, 0.05f, 0.6f));
                // Drawn after the stripes so that it covers them; it spans 15.5 to 24.5 pixels
                // behind the nose, ahead of the windshield at 44.
                c.RoundRect(cx, top + 20, 14f, 9f, 2.5f, new Color(0.08f, 0.08f, 0.08f, 0.9f));
                break;
        }
    }
}
