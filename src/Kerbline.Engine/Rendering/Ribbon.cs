using System.Numerics;

namespace Kerbline.Engine;

/// <summary>
/// Draws a strip of quads along world points with widths and colours interpolated along it.
/// Neighbouring quads share their edge (the normal at a point averages both segments), so bends show no gaps.
/// </summary>
internal static class Ribbon
{
    /// <param name="t">Per point, 0 at the start of the strip to 1 at its end.</param>
    public static void Draw(IDrawSurface surface, in RenderView view, ReadOnlySpan<Vector2> points, ReadOnlySpan<float> t,
        float startWidth, float endWidth, Color startColor, Color endColor, bool loop)
    {
        var n = points.Length;
        if (n < 2) return;
        var segments = loop && n > 2 ? n : n - 1;
        Vector2 prevLeft = default, prevRight = default;
        for (var s = 0; s <= segments; s++)
        {
            var i = s % n;
            var normal = NormalAt(points, i, loop && n > 2);
            var half = MathUtil.LerpUnclamped(startWidth, endWidth, t[i]) * 0.5f;
            var left = view.WorldToPixel(points[i] + normal * half);
            var right = view.WorldToPixel(points[i] - normal * half);
            if (s > 0)
            {
                var a = t[(s - 1) % n];
                var b = s == n ? 1f : t[i];
                var color = Color.LerpUnclamped(startColor, endColor, (a + b) * 0.5f);
                if (color.a > 0.001f) surface.DrawQuad(null, prevLeft, left, right, prevRight, Vector2.Zero, Vector2.One, color);
            }
            prevLeft = left;
            prevRight = right;
        }
    }

    private static Vector2 NormalAt(ReadOnlySpan<Vector2> p, int i, bool loop)
    {
        var n = p.Length;
        var prev = i > 0 ? p[i - 1] : loop ? p[n - 1] : p[i];
        var next = i < n - 1 ? p[i + 1] : loop ? p[0] : p[i];
        var d = next - prev;
        var len = d.Length();
        if (len < 1e-6f) return Vector2.Zero;
        d /= len;
        return new Vector2(-d.Y, d.X);
    }

    /// <summary>The world rectangle of the points grown by half the widest width.</summary>
    public static RectF Bounds(ReadOnlySpan<Vector2> points, float maxWidth)
    {
        var min = points[0];
        var max = points[0];
        for (var i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        var pad = new Vector2(MathF.Abs(maxWidth) * 0.5f);
        return RectF.FromMinMax(min - pad, max + pad);
    }
}
