using System.Numerics;

namespace Kerbline.Engine.Tests;

/// <summary>One drawing call as the surface received it.</summary>
internal sealed record DrawCall(string kind, Picture? picture = null, Vector2[]? points = null, Color color = default,
    RenderTexture? target = null, string? text = null, Vector3 size = default, Matrix4x4 matrix = default);

/// <summary>A surface that draws nothing and remembers every call, in order.</summary>
internal sealed class RecordingSurface : IDrawSurface
{
    private readonly Stack<(int w, int h)> _targets = new();
    private readonly int _windowWidth, _windowHeight;

    public RecordingSurface(int width = 540, int height = 960)
    {
        _windowWidth = width;
        _windowHeight = height;
    }

    public List<DrawCall> calls { get; } = new();

    public int targetWidth => _targets.Count > 0 ? _targets.Peek().w : _windowWidth;
    public int targetHeight => _targets.Count > 0 ? _targets.Peek().h : _windowHeight;

    public IEnumerable<DrawCall> Quads => calls.Where(c => c.kind == "quad");
    public IEnumerable<DrawCall> Pictures(Picture p) => calls.Where(c => c.kind == "quad" && c.picture == p);

    public void Clear(Color color) => calls.Add(new DrawCall("clear", color: color));
    public void FillRect(RectF rect, Color color) => calls.Add(new DrawCall("fill", points: new[] { rect.min, rect.max }, color: color));
    public void DrawRectOutline(RectF rect, float thickness, Color color) => calls.Add(new DrawCall("outline", color: color));

    public void DrawQuad(Picture? picture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uvMin, Vector2 uvMax, Color tint) =>
        calls.Add(new DrawCall("quad", picture, new[] { p0, p1, p2, p3, uvMin, uvMax }, tint));

    public void DrawRenderTexture(RenderTexture texture, RectF rect, Color tint) => calls.Add(new DrawCall("rt", target: texture, color: tint));
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => calls.Add(new DrawCall("triangle", points: new[] { a, b, c }, color: color));
    public void DrawCircle(Vector2 center, float radius, Color color) => calls.Add(new DrawCall("circle", points: new[] { center, new Vector2(radius, 0) }, color: color));
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => calls.Add(new DrawCall("line", points: new[] { a, b }, color: color));
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color) => calls.Add(new DrawCall("text", text: text.ToString(), color: color));
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
    public void PushClip(RectF rect) => calls.Add(new DrawCall("clip", points: new[] { rect.min, rect.max }));
    public void PopClip() => calls.Add(new DrawCall("unclip"));

    public void BeginTarget(RenderTexture texture)
    {
        _targets.Push((texture.width, texture.height));
        calls.Add(new DrawCall("begin-target", target: texture));
    }

    public void EndTarget()
    {
        _targets.Pop();
        calls.Add(new DrawCall("end-target"));
    }

    public void Begin3D(Matrix4x4 view, Matrix4x4 projection) => calls.Add(new DrawCall("begin3d", matrix: view * projection));
    public void DrawBox(Matrix4x4 world, Vector3 size, Color color) => calls.Add(new DrawCall("box", color: color, size: size, matrix: world));
    public void End3D() => calls.Add(new DrawCall("end3d"));
}
