using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Kerbline.Engine.Raylib;

/// <summary>
/// The drawing primitives over raylib. Everything goes through raylib's batch; state changes that must not
/// mix with queued geometry (scissor, targets, 3D) flush it, which raylib's own calls do for us.
/// A software GL pays for every pixel it blends and for every buffer it clears, so large opaque pictures
/// (the road) are drawn with blending off, which leaves exactly the same pixels, and depth is cleared only
/// for a target that draws in 3D.
/// </summary>
public sealed unsafe class RaylibDrawSurface : IDrawSurface
{
    private readonly struct TargetLevel(RenderTexture2D target, int width, int height, int clipBase)
    {
        public readonly RenderTexture2D target = target;
        public readonly int width = width;
        public readonly int height = height;
        public readonly int clipBase = clipBase;
    }

    private readonly TextureCache _textures;
    private readonly RaylibFont _font;
    private readonly List<RectF> _clips = new();
    private readonly List<TargetLevel> _targets = new();
    // Framebuffers (0: the window) cleared since their depth was last cleared.
    private readonly HashSet<uint> _depthStale = new();
    private bool _in3D;
    private bool _blendOff;

    internal RaylibDrawSurface(TextureCache textures, RaylibFont font)
    {
        _textures = textures;
        _font = font;
    }

    public int targetWidth => _targets.Count == 0 ? 1 : _targets[^1].width;
    public int targetHeight => _targets.Count == 0 ? 1 : _targets[^1].height;

    /// <summary>Starts a frame drawn straight into the window of <paramref name="width"/> × <paramref name="height"/>.</summary>
    internal void BeginFrame(int width, int height)
    {
        _clips.Clear();
        _targets.Clear();
        _targets.Add(new TargetLevel(default, width, height, 0));
    }

    /// <summary>Ends the frame, closing whatever a failing draw left open so the next frame starts clean.</summary>
    internal void EndFrame()
    {
        if (_in3D) End3D();
        if (_clips.Count > 0)
        {
            _clips.Clear();
            RL.EndScissorMode();
        }
        // A draw that failed inside a render texture leaves it bound; the window takes the rest of the frame.
        if (_targets.Count > 1) RL.EndTextureMode();
        _targets.Clear();
        Blend(true);
    }

    private uint currentFramebuffer => _targets.Count == 0 ? 0 : _targets[^1].target.Id;

    // Blending an opaque pixel leaves exactly its own colour, so switching costs only a batch flush: worth it for
    // a primitive that covers much of the target, and free for whatever opaque follows it.
    private void BlendFor(bool opaque, float area)
    {
        if (!opaque) Blend(true);
        else if (!_blendOff && area * 16f >= (float)targetWidth * targetHeight) Blend(false);
    }

    private void Blend(bool on)
    {
        if (on != _blendOff) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        _blendOff = !on;
    }

    private static RColor C(Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    private static Rectangle R(RectF r) => new(r.x, r.y, r.width, r.height);

    public void Clear(Color color)
    {
        // Queued geometry belongs before the clear; the depth waits until a 3D pass asks for it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        RL.ClearBackground(C(color));
        Rlgl.EnableDepthMask();
        _depthStale.Add(currentFramebuffer);
    }

    public void FillRect(RectF rect, Color color)
    {
        if (rect.width <= 0 || rect.height <= 0) return;
        var c = C(color);
        BlendFor(c.A == 255, rect.width * rect.height);
        RL.DrawRectangleRec(R(rect), c);
    }

    public void DrawRectOutline(RectF rect, float thickness, Color color)
    {
        if (rect.width <= 0 || rect.height <= 0) return;
        var c = C(color);
        BlendFor(c.A == 255, 0f);
        RL.DrawRectangleLinesEx(R(rect), thickness, c);
    }

    public void DrawQuad(Picture? picture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uvMin, Vector2 uvMax, Color tint)
    {
        uint id;
        bool opaque;
        if (picture == null)
        {
            id = _textures.White(out var white);
            uvMin = uvMax = white;
            opaque = true;
        }
        else
        {
            id = _textures.Bind(picture, ref uvMin, ref uvMax, out opaque);
        }
        var c = C(tint);
        BlendFor(opaque && c.A == 255, opaque && c.A == 255 ? QuadArea(p0, p1, p2, p3) : 0f);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        // raylib's own quad order: top-left, bottom-left, bottom-right, top-right.
        Rlgl.TexCoord2f(uvMin.X, uvMin.Y);
        Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(uvMin.X, uvMax.Y);
        Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.TexCoord2f(uvMax.X, uvMax.Y);
        Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(uvMax.X, uvMin.Y);
        Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static float QuadArea(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        MathF.Abs((a.X - c.X) * (b.Y - d.Y) - (b.X - d.X) * (a.Y - c.Y)) * 0.5f;

    public void DrawRenderTexture(RenderTexture texture, RectF rect, Color tint)
    {
        var rt = _textures.Get(texture);
        if (rt == null) return;
        Blend(true);
        var t = rt.Value.Texture;
        // Render textures are stored bottom row first: a negative source height shows them upright.
        RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), R(rect), Vector2.Zero, 0f, C(tint));
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var rc = C(color);
        BlendFor(rc.A == 255, 0f);
        RL.DrawTriangle(a, b, c, rc);
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        if (radius <= 0) return;
        var c = C(color);
        BlendFor(c.A == 255, 0f);
        RL.DrawCircleV(center, radius, c);
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color)
    {
        var c = C(color);
        BlendFor(c.A == 255, 0f);
        RL.DrawLineEx(a, b, thickness, c);
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color)
    {
        Blend(true);
        _font.Draw(text, position, fontSize, C(color));
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => _font.Measure(text, fontSize);

    public void PushClip(RectF rect)
    {
        var baseIndex = _targets.Count == 0 ? 0 : _targets[^1].clipBase;
        if (_clips.Count > baseIndex) rect = Intersect(rect, _clips[^1]);
        _clips.Add(rect);
        ApplyClip(rect);
    }

    public void PopClip()
    {
        var baseIndex = _targets.Count == 0 ? 0 : _targets[^1].clipBase;
        if (_clips.Count <= baseIndex) return;
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count > baseIndex) ApplyClip(_clips[^1]);
        else RL.EndScissorMode();
    }

    private static void ApplyClip(RectF r)
    {
        var x0 = (int)MathF.Floor(r.x);
        var y0 = (int)MathF.Floor(r.y);
        var x1 = (int)MathF.Ceiling(r.x + r.width);
        var y1 = (int)MathF.Ceiling(r.y + r.height);
        RL.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        var x0 = Math.Max(a.x, b.x);
        var y0 = Math.Max(a.y, b.y);
        var x1 = Math.Min(a.x + a.width, b.x + b.width);
        var y1 = Math.Min(a.y + a.height, b.y + b.height);
        return new RectF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void BeginTarget(RenderTexture texture)
    {
        var rt = _textures.Get(texture);
        // A released texture still takes the matching EndTarget: draw into a level that goes nowhere visible.
        var level = rt ?? (_targets.Count > 0 ? _targets[^1].target : default);
        if (_clips.Count > (_targets.Count == 0 ? 0 : _targets[^1].clipBase)) RL.EndScissorMode();
        _targets.Add(new TargetLevel(level, rt == null ? targetWidth : texture.width, rt == null ? targetHeight : texture.height, _clips.Count));
        RL.BeginTextureMode(level);
    }

    public void EndTarget()
    {
        if (_targets.Count <= 1) return;
        var ended = _targets[^1];
        _targets.RemoveAt(_targets.Count - 1);
        // Clips pushed inside the target and never popped die with it.
        if (_clips.Count > ended.clipBase) _clips.RemoveRange(ended.clipBase, _clips.Count - ended.clipBase);
        RL.EndTextureMode();
        // The bottom level is the window itself, which ending the texture mode has already gone back to.
        if (_targets.Count > 1) RL.BeginTextureMode(_targets[^1].target);
        if (_clips.Count > _targets[^1].clipBase) ApplyClip(_clips[^1]);
    }

    public void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        if (_in3D) End3D();
        Rlgl.DrawRenderBatchActive();
        // Row-vector matrices laid out row by row are exactly the column-major arrays OpenGL reads.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        if (_depthStale.Remove(currentFramebuffer))
        {
            // The whole target's depth, as a clear of the colour would have done, whatever clip is in force.
            var clipped = _clips.Count > (_targets.Count == 0 ? 0 : _targets[^1].clipBase);
            if (clipped) Rlgl.DisableScissorTest();
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            if (clipped) Rlgl.EnableScissorTest();
        }
        Rlgl.EnableDepthTest();
        _in3D = true;
    }

    // A fixed light from above and in front, so a box's faces read as a solid shape.
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, 0.8f, 0.5f));

    public void DrawBox(Matrix4x4 world, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            p[i] = Vector3.Transform(local, world);
        }
        var c = C(color);
        BlendFor(c.A == 255, 0f);
        var id = _textures.White(out var white);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.TexCoord2f(white.X, white.Y);
        Face(p, 1, 3, 7, 5, Vector3.UnitX, world, c);
        Face(p, 0, 4, 6, 2, -Vector3.UnitX, world, c);
        Face(p, 2, 6, 7, 3, Vector3.UnitY, world, c);
        Face(p, 0, 1, 5, 4, -Vector3.UnitY, world, c);
        Face(p, 4, 5, 7, 6, Vector3.UnitZ, world, c);
        Face(p, 0, 2, 3, 1, -Vector3.UnitZ, world, c);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Face(Span<Vector3> p, int a, int b, int c, int d, Vector3 normal, Matrix4x4 world, RColor color)
    {
        var n = Vector3.TransformNormal(normal, world);
        var len = n.Length();
        var light = len > 1e-6f ? Math.Max(0f, Vector3.Dot(n / len, LightDirection)) : 0f;
        var k = 0.55f + 0.45f * light;
        Rlgl.Color4ub((byte)(color.R * k), (byte)(color.G * k), (byte)(color.B * k), color.A);
        Rlgl.Vertex3f(p[a].X, p[a].Y, p[a].Z);
        Rlgl.Vertex3f(p[b].X, p[b].Y, p[b].Z);
        Rlgl.Vertex3f(p[c].X, p[c].Y, p[c].Z);
        Rlgl.Vertex3f(p[d].X, p[d].Y, p[d].Z);
    }

    public void End3D()
    {
        if (!_in3D) return;
        _in3D = false;
        RL.EndMode3D();
    }
}
