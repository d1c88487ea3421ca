using System.Numerics;

namespace Kerbline.Engine;

/// <summary>
/// Draws a sprite at its object's transform (position, rotation about any axis projected onto the view,
/// scale), tinted by <see cref="color"/>. Flipping mirrors the sprite about its pivot.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Vector2 _size;
    private bool _sizeSet;

    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX;
    public bool flipY;
    public SpriteDrawMode drawMode = SpriteDrawMode.SIMPLE;

    /// <summary>
    /// The drawn size in world units before the transform's scale. Setting it stretches the sprite to it
    /// (and switches <see cref="drawMode"/> to <see cref="SpriteDrawMode.SLICED"/>); until it is set, the
    /// sliced mode keeps the sprite's own size.
    /// </summary>
    public Vector2 size
    {
        get => drawMode == SpriteDrawMode.SLICED && _sizeSet ? _size : sprite?.size ?? Vector2.Zero;
        set
        {
            _size = value;
            _sizeSet = true;
            drawMode = SpriteDrawMode.SLICED;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Pieces of road are enabled well ahead of the camera: their pictures are painted by the time they show.
        if (Picture.paintAhead) sprite?.picture.PaintAhead();
    }

    /// <summary>The world rectangle covered this frame (empty without a sprite).</summary>
    public RectF bounds => GetWorldBounds(out var b) ? b : new RectF(transform.position.X, transform.position.Y, 0, 0);

    // Local corners, top-left, top-right, bottom-right, bottom-left, with flips applied about the pivot.
    private bool LocalQuad(out Vector2 min, out Vector2 max)
    {
        var s = sprite;
        if (s == null)
        {
            min = max = default;
            return false;
        }
        var sz = size;
        min = new Vector2(-s.pivot.X * sz.X, -s.pivot.Y * sz.Y);
        max = min + sz;
        if (flipX) (min.X, max.X) = (-max.X, -min.X);
        if (flipY) (min.Y, max.Y) = (-max.Y, -min.Y);
        return true;
    }

    protected internal override bool GetWorldBounds(out RectF bounds)
    {
        if (!LocalQuad(out var min, out var max))
        {
            bounds = default;
            return false;
        }
        var m = transform.localToWorldMatrix;
        var a = Corner(m, min.X, max.Y);
        var b = Corner(m, max.X, max.Y);
        var c = Corner(m, max.X, min.Y);
        var d = Corner(m, min.X, min.Y);
        bounds = RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        return true;
    }

    protected internal override void Render(IDrawSurface surface, in RenderView view)
    {
        var s = sprite;
        if (s == null || !LocalQuad(out var min, out var max)) return;
        var m = transform.localToWorldMatrix * view.worldToPixel;
        var uvMin = s.uvMin;
        var uvMax = s.uvMax;
        if (flipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (flipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        surface.DrawQuad(s.picture, Corner(m, min.X, max.Y), Corner(m, max.X, max.Y), Corner(m, max.X, min.Y), Corner(m, min.X, min.Y),
            uvMin, uvMax, color);
    }

    private static Vector2 Corner(in Matrix4x4 m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);
}
