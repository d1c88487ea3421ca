using Kerbline.Engine;

namespace Kerbline.Content;

/// <summary>
/// Soft-edged shapes painted into a picture's pixels. Each shape is a signed distance, so edges come out
/// anti-aliased and pictures stay readable when drawn small.
/// </summary>
internal readonly struct PixelCanvas
{
    private readonly Color32[] _px;
    public int width { get; }
    public int height { get; }

    public PixelCanvas(Color32[] pixels, int width, int height)
    {
        _px = pixels;
        this.width = width;
        this.height = height;
    }

    /// <summary>Blends a colour over one pixel with the given coverage.</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        var a = Math.Clamp(c.a * coverage, 0f, 1f);
        if (a <= 0f) return;
        ref var d = ref _px[y * width + x];
        var da = d.a / 255f;
        var outA = a + da * (1f - a);
        if (outA <= 0f) return;
        float Mix(float src, byte dst) => (src * a + dst / 255f * da * (1f - a)) / outA;
        d = new Color(Mix(c.r, d.r), Mix(c.g, d.g), Mix(c.b, d.b), outA).ToColor32();
    }

    public void Clear(Color c)
    {
        var c32 = c.ToColor32();
        Array.Fill(_px, c32);
    }

    /// <summary>Paints a shape given by its signed distance (negative inside) over a box of pixels.</summary>
    public void Shape(float x0, float y0, float x1, float y1, Func<float, float, float> distance, Func<float, float, Color> paint)
    {
        var ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1);
        var iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        var ix1 = Math.Min(width - 1, (int)MathF.Ceiling(x1) + 1);
        var iy1 = Math.Min(height - 1, (int)MathF.Ceiling(y1) + 1);
        for (var y = iy0; y <= iy1; y++)
        {
            for (var x = ix0; x <= ix1; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                var cov = Math.Clamp(0.5f - distance(px, py), 0f, 1f);
                if (cov > 0f) Blend(x, y, paint(px, py), cov);
            }
        }
    }

    public void RoundRect(float cx, float cy, float w, float h, float radius, Color c) =>
        RoundRect(cx, cy, w, h, radius, (_, _) => c);

    public void RoundRect(float cx, float cy, float w, float h, float radius, Func<float, float, Color> paint)
    {
        var hw = w / 2f;
        var hh = h / 2f;
        var r = Math.Min(radius, Math.Min(hw, hh));
        Shape(cx - hw, cy - hh, cx + hw, cy + hh, (x, y) => RoundRectDistance(x - cx, y - cy, hw, hh, r), paint);
    }

    public static float RoundRectDistance(float x, float y, float hw, float hh, float r)
    {
        var qx = MathF.Abs(x) - (hw - r);
        var qy = MathF.Abs(y) - (hh - r);
        var ox = MathF.Max(qx, 0f);
        var oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    public void Circle(float cx, float cy, float radius, Color c) =>
        Shape(cx - radius, cy - radius, cx + radius, cy + radius, (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - radius, (_, _) => c);

    public void Circle(float cx, float cy, float radius, Func<float, float, Color> paint) =>
        Shape(cx - radius, cy - radius, cx + radius, cy + radius, (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - radius, paint);

    public void Ring(float cx, float cy, float radius, float thickness, Color c) =>
        Shape(cx - radius - thickness, cy - radius - thickness, cx + radius + thickness, cy + radius + thickness,
            (x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - radius) - thickness / 2f, (_, _) => c);

    public void Ellipse(float cx, float cy, float rx, float ry, Color c) =>
        Shape(cx - rx, cy - ry, cx + rx, cy + ry, (x, y) =>
        {
            var nx = (x - cx) / rx;
            var ny = (y - cy) / ry;
            var k = MathF.Sqrt(nx * nx + ny * ny);
            return (k - 1f) * MathF.Min(rx, ry);
        }, (_, _) => c);

    /// <summary>A thick line with round ends.</summary>
    public void Line(float ax, float ay, float bx, float by, float thickness, Color c)
    {
        var r = thickness / 2f;
        Shape(MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r, (x, y) =>
        {
            var pax = x - ax;
            var pay = y - ay;
            var bax = bx - ax;
            var bay = by - ay;
            var len2 = bax * bax + bay * bay;
            var h = len2 > 0f ? Math.Clamp((pax * bax + pay * bay) / len2, 0f, 1f) : 0f;
            var dx = pax - bax * h;
            var dy = pay - bay * h;
            return MathF.Sqrt(dx * dx + dy * dy) - r;
        }, (_, _) => c);
    }

    /// <summary>A convex polygon, corners in order.</summary>
    public void Polygon(ReadOnlySpan<float> xy, Color c)
    {
        var pts = xy.ToArray();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < pts.Length; i += 2)
        {
            minX = MathF.Min(minX, pts[i]); maxX = MathF.Max(maxX, pts[i]);
            minY = MathF.Min(minY, pts[i + 1]); maxY = MathF.Max(maxY, pts[i + 1]);
        }
        Shape(minX, minY, maxX, maxY, (x, y) => PolygonDistance(pts, x, y), (_, _) => c);
    }

    private static float PolygonDistance(float[] p, float x, float y)
    {
        var n = p.Length / 2;
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float xi = p[2 * i], yi = p[2 * i + 1], xj = p[2 * j], yj = p[2 * j + 1];
            var ex = xj - xi;
            var ey = yj - yi;
            var wx = x - xi;
            var wy = y - yi;
            var len2 = ex * ex + ey * ey;
            var h = len2 > 0f ? Math.Clamp((wx * ex + wy * ey) / len2, 0f, 1f) : 0f;
            var dx = wx - ex * h;
            var dy = wy - ey * h;
            d = MathF.Min(d, dx * dx + dy * dy);
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        var dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    }

    public static Color Shade(Color c, float factor) =>
        new(Math.Clamp(c.r * factor, 0f, 1f), Math.Clamp(c.g * factor, 0f, 1f), Math.Clamp(c.b * factor, 0f, 1f), c.a);
}
