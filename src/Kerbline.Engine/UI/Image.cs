using System.Numerics;

namespace Kerbline.Engine;

/// <summary>A sprite, or a solid colour when there is none, optionally filled partly (bars, gauges, timers).</summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public bool fillClockwise = true;
    public bool preserveAspect;
    private float _fillAmount = 1f;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected internal override void OnDraw(IDrawSurface surface, RectF r, Color tint)
    {
        var picture = sprite?.picture;
        var uvMin = sprite?.uvMin ?? Vector2.Zero;
        var uvMax = sprite?.uvMax ?? Vector2.One;
        if (preserveAspect && sprite != null) r = FitAspect(r, sprite.rect.width / sprite.rect.height);

        if (type == Type.Simple || _fillAmount >= 1f)
        {
            if (picture == null) surface.FillRect(r, tint);
            else Quad(surface, picture, r, uvMin, uvMax, tint);
            return;
        }
        if (_fillAmount <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = r.width * _fillAmount;
                var fromRight = fillOrigin == 1;
                var part = new RectF(fromRight ? r.xMax - w : r.x, r.y, w, r.height);
                var u0 = fromRight ? uvMin.X + (uvMax.X - uvMin.X) * (1f - _fillAmount) : uvMin.X;
                var u1 = fromRight ? uvMax.X : uvMin.X + (uvMax.X - uvMin.X) * _fillAmount;
                Quad(surface, picture, part, new Vector2(u0, uvMin.Y), new Vector2(u1, uvMax.Y), tint);
                break;
            }
            case FillMethod.Vertical:
            {
                // Window pixels run down, so "from the bottom" grows up from yMax.
                var h = r.height * _fillAmount;
                var fromTop = fillOrigin == 1;
                var part = new RectF(r.x, fromTop ? r.y : r.yMax - h, r.width, h);
                var v0 = fromTop ? uvMin.Y : uvMin.Y + (uvMax.Y - uvMin.Y) * (1f - _fillAmount);
                var v1 = fromTop ? uvMin.Y + (uvMax.Y - uvMin.Y) * _fillAmount : uvMax.Y;
                Quad(surface, picture, part, new Vector2(uvMin.X, v0), new Vector2(uvMax.X, v1), tint);
                break;
            }
            default:
                DrawRadial(surface, picture, r, uvMin, uvMax, tint);
                break;
        }
    }

    private static void Quad(IDrawSurface s, Picture? p, RectF r, Vector2 uvMin, Vector2 uvMax, Color tint) =>
        s.DrawQuad(p, new Vector2(r.x, r.y), new Vector2(r.xMax, r.y), new Vector2(r.xMax, r.yMax), new Vector2(r.x, r.yMax), uvMin, uvMax, tint);

    private static RectF FitAspect(RectF r, float aspect)
    {
        if (r.height <= 0 || aspect <= 0) return r;
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new RectF(r.x + (r.width - w) / 2f, r.y, w, r.height);
        }
        var h = r.width / aspect;
        return new RectF(r.x, r.y + (r.height - h) / 2f, r.width, h);
    }

    // Four quadrants swept from the origin. Full ones are exact; the partial one is the quadrant's quad with the
    // corners past the sweep pulled onto the sweep point, which is exact for solid colour and close for pictures.
    private void DrawRadial(IDrawSurface s, Picture? picture, RectF r, Vector2 uvMin, Vector2 uvMax, Color tint)
    {
        var c = r.center;
        var half = r.size / 2f;
        var start = fillOrigin switch { 1 => 90f, 2 => 0f, 3 => 270f, _ => 180f };
        var dir = fillClockwise ? 1f : -1f;
        var sweep = _fillAmount * 360f;
        Span<Vector2> q = stackalloc Vector2[4];
        for (var k = 0; k < 4 && sweep > 0f; k++)
        {
            var a0 = start + dir * 90f * k;
            var a1 = a0 + dir * 90f;
            var sPt = RayToEdge(c, half, a0);
            var ePt = RayToEdge(c, half, a1);
            var kPt = sPt + ePt - c;
            var sub = RectF.FromMinMax(Vector2.Min(c, kPt), Vector2.Max(c, kPt));
            if (sub.width <= 0 || sub.height <= 0) { sweep -= 90f; continue; }
            q[0] = sub.min; q[1] = new Vector2(sub.xMax, sub.y); q[2] = sub.max; q[3] = new Vector2(sub.x, sub.yMax);
            if (sweep < 90f)
            {
                var p = RayToEdge(c, half, a0 + dir * sweep);
                var kAngle = MathF.Atan2(half.X, half.Y) * 180f / MathF.PI; // angle from an edge's middle to the corner
                var toCorner = (k % 2 == 0) == (fillOrigin % 2 == 0) ? kAngle : 90f - kAngle;
                if (sweep < toCorner) q[Corner(sub, kPt)] = p;
                q[Corner(sub, ePt)] = p;
            }
            var uv0 = uvMin + (uvMax - uvMin) * ((sub.min - r.min) / r.size);
            var uv1 = uvMin + (uvMax - uvMin) * ((sub.max - r.min) / r.size);
            s.DrawQuad(picture, q[0], q[1], q[2], q[3], uv0, uv1, tint);
            sweep -= 90f;
        }
    }

    // Angle in degrees clockwise from up, in window pixels (y down).
    private static Vector2 RayToEdge(Vector2 c, Vector2 half, float degrees)
    {
        var rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
        var tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(d.X);
        var ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(d.Y);
        return c + d * MathF.Min(tx, ty);
    }

    private static int Corner(RectF sub, Vector2 p)
    {
        var right = MathF.Abs(p.X - sub.xMax) < MathF.Abs(p.X - sub.x);
        var bottom = MathF.Abs(p.Y - sub.yMax) < MathF.Abs(p.Y - sub.y);
        return bottom ? (right ? 2 : 3) : (right ? 1 : 0);
    }
}
