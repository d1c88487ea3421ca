using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Kerbline.Engine;

/// <summary>A circle of <see cref="radius"/> around <see cref="Collider2D.offset"/>; scaled by the larger axis scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { _radius = value; Rebuild(); }
    }

    internal override void BuildShapes(in Matrix3x2 m, List<Shape> shapes)
    {
        var r = MathF.Max(MathF.Abs(_radius) * PhysicsMath.MaxScale(m), 1e-3f);
        shapes.Add(new CircleShape(r, 1f) { Position = Map(m, offset) });
    }
}
