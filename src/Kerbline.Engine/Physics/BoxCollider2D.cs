using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using NVec = System.Numerics.Vector2;

namespace Kerbline.Engine;

/// <summary>A rectangle of <see cref="size"/> centred on <see cref="Collider2D.offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private NVec _size = NVec.One;

    public NVec size
    {
        get => _size;
        set { _size = value; Rebuild(); }
    }

    internal override void BuildShapes(in Matrix3x2 m, List<Shape> shapes)
    {
        var h = new NVec(MathF.Max(MathF.Abs(_size.X), 1e-3f), MathF.Max(MathF.Abs(_size.Y), 1e-3f)) * 0.5f;
        var o = offset;
        var v = new Vertices(4)
        {
            Map(m, o + new NVec(-h.X, -h.Y)),
            Map(m, o + new NVec(h.X, -h.Y)),
            Map(m, o + new NVec(h.X, h.Y)),
            Map(m, o + new NVec(-h.X, h.Y)),
        };
        // A mirrored scale turns the winding round; the library wants it counter-clockwise.
        v.ForceCounterClockWise();
        shapes.Add(new PolygonShape(v, 1f));
    }
}
