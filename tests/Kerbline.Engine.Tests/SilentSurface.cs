using System.Numerics;

namespace Kerbline.Engine.Tests;

/// <summary>A surface that draws nothing and keeps nothing, so a test can count what describing a frame allocates.</summary>
internal sealed class SilentSurface : IDrawSurface
{
    public int texts;
    public int targetWidth => 540;
    public int targetHeight => 960;
    public void Clear(Color color) { }
    public void FillRect(RectF rect, Color color) { }
    public void DrawRectOutline(RectF rect, float thickness, Color color) { }
    public void DrawQuad(Picture? picture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uvMin, Vector2 uvMax, Color tint) { }
    public void DrawRenderTexture(RenderTexture texture, RectF rect, Color tint) { }
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) { }
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color) => texts++;
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
    public void PushClip(RectF rect) { }
    public void PopClip() { }
    public void BeginTarget(RenderTexture texture) { }
    public void EndTarget() { }
    public void Begin3D(Matrix4x4 view, Matrix4x4 projection) { }
    public void DrawBox(Matrix4x4 world, Vector3 size, Color color) { }
    public void End3D() { }
}
