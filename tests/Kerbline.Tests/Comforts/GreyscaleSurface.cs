using System.Numerics;
using Kerbline.Engine;

namespace Kerbline.Tests.Comforts;

/// <summary>
/// A small software painter of the game's drawing calls into a grey picture, as a player who cannot tell the
/// colours apart would see the frame: quads with their pictures (nearest pixel), filled rectangles and triangles,
/// alpha blended (trails and sparks are left out). Pictures named in <see cref="skipped"/> are left out, so a frame can be compared with and
/// without them. Records where each picture was drawn.
/// </summary>
internal sealed class GreyscaleSurface : IDrawSurface
{
    public readonly int width, height;
    public readonly float[] grey;
    public readonly HashSet<string> skipped = new(StringComparer.Ordinal);
    /// <summary>Every quad drawn of a picture whose name passes <see cref="watch"/>: its name and its four corners.</summary>
    public readonly List<(string name, Vector2[] corners)> drawn = new();
    public Func<string, bool> watch = _ => false;
    private readonly Stack<RectF> _clips = new();
    private int _targets;

    public GreyscaleSurface(int width = 540, int height = 960)
    {
        this.width = width;
        this.height = height;
        grey = new float[width * height];
    }

    public int targetWidth => width;
    public int targetHeight => height;

    public static float Luma(float r, float g, float b) => 0.2126f * r + 0.7152f * g + 0.0722f * b;

    private void Blend(int x, int y, float value, float alpha)
    {
        if (_targets > 0 || alpha <= 0f || (uint)x >= (uint)width || (uint)y >= (uint)height) return;
        if (_clips.Count > 0 && !_clips.Peek().Contains(new Vector2(x + 0.5f, y + 0.5f))) return;
        ref var g = ref grey[y * width + x];
        g = g * (1f - alpha) + value * alpha;
    }

    public void Clear(Color color)
    {
        if (_targets == 0) Array.Fill(grey, Luma(color.r, color.g, color.b));
    }

    public void FillRect(RectF rect, Color color)
    {
        var v = Luma(color.r, color.g, color.b);
        for (var y = (int)MathF.Max(0, rect.yMin); y < (int)MathF.Min(height, MathF.Ceiling(rect.yMax)); y++)
        for (var x = (int)MathF.Max(0, rect.xMin); x < (int)MathF.Min(width, MathF.Ceiling(rect.xMax)); x++)
            Blend(x, y, v, color.a);
    }

    public void DrawRectOutline(RectF rect, float thickness, Color color) { }

    public void DrawQuad(Picture? picture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uvMin, Vector2 uvMax, Color tint)
    {
        if (picture != null && skipped.Contains(picture.name)) return;
        if (picture != null && watch(picture.name)) drawn.Add((picture.name, [p0, p1, p2, p3]));
        var pixels = picture?.GetPixels();
        // Sprites are parallelograms: p = p0 + u (p1 − p0) + v (p3 − p0).
        var eu = p1 - p0;
        var ev = p3 - p0;
        var det = eu.X * ev.Y - eu.Y * ev.X;
        if (MathF.Abs(det) < 1e-6f) return;
        var min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        var max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
        for (var y = (int)MathF.Max(0, MathF.Floor(min.Y)); y < (int)MathF.Min(height, MathF.Ceiling(max.Y)); y++)
        for (var x = (int)MathF.Max(0, MathF.Floor(min.X)); x < (int)MathF.Min(width, MathF.Ceiling(max.X)); x++)
        {
            var d = new Vector2(x + 0.5f, y + 0.5f) - p0;
            var u = (d.X * ev.Y - d.Y * ev.X) / det;
            var v = (eu.X * d.Y - eu.Y * d.X) / det;
            if (u < 0f || u > 1f || v < 0f || v > 1f) continue;
            float r = tint.r, g = tint.g, b = tint.b, a = tint.a;
            if (pixels != null)
            {
                var tu = uvMin.X + (uvMax.X - uvMin.X) * u;
                var tv = uvMin.Y + (uvMax.Y - uvMin.Y) * v;
                var px = Math.Clamp((int)(tu * picture!.width), 0, picture.width - 1);
                var py = Math.Clamp((int)(tv * picture.height), 0, picture.height - 1);
                var c = pixels[py * picture.width + px];
                r *= c.r / 255f; g *= c.g / 255f; b *= c.b / 255f; a *= c.a / 255f;
            }
            Blend(x, y, Luma(r, g, b), a);
        }
    }

    // Trails, skid marks and sparks: not what tells one hazard from another.
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }

    public void DrawRenderTexture(RenderTexture texture, RectF rect, Color tint) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) { }
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color) { }
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
    public void PushClip(RectF rect) => _clips.Push(rect);
    public void PopClip() => _clips.Pop();
    public void BeginTarget(RenderTexture texture) => _targets++;
    public void EndTarget() => _targets--;
    public void Begin3D(Matrix4x4 view, Matrix4x4 projection) { }
    public void DrawBox(Matrix4x4 world, Vector3 size, Color color) { }
    public void End3D() { }
}
