using System.Numerics;
using Kerbline.Engine;

namespace Kerbline.Benchmarks;

/// <summary>A surface that only counts calls, so a benchmark measures the describing, not the drawing.</summary>
internal sealed class NullSurface : IDrawSurface
{
    public int calls;
    public int targetWidth => Screen.width;
    public int targetHeight => Screen.height;
    public void Clear(Color color) => calls++;
    public void FillRect(RectF rect, Color color) => calls++;
    public void DrawRectOutline(RectF rect, float thickness, Color color) => calls++;
    public void DrawQuad(Picture? picture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uvMin, Vector2 uvMax, Color tint) => calls++;
    public void DrawRenderTexture(RenderTexture texture, RectF rect, Color tint) => calls++;
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => calls++;
    public void DrawCircle(Vector2 center, float radius, Color color) => calls++;
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => calls++;
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color) => calls++;
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
    public void PushClip(RectF rect) => calls++;
    public void PopClip() => calls++;
    public void BeginTarget(RenderTexture texture) => calls++;
    public void EndTarget() => calls++;
    public void Begin3D(Matrix4x4 view, Matrix4x4 projection) => calls++;
    public void DrawBox(Matrix4x4 world, Vector3 size, Color color) => calls++;
    public void End3D() => calls++;
}
