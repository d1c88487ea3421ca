using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using NVec = System.Numerics.Vector2;

namespace Kerbline.Engine;

/// <summary>
/// A polygon through <see cref="points"/> (object space, shifted by <see cref="Collider2D.offset"/>).
/// Concave outlines are split into convex pieces; a damaged outline (fewer than three points, zero area)
/// is logged and replaced by a small box so nothing falls through unnoticed.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private NVec[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)];

    /// <summary>The outline; assigning a new array rebuilds the shape (editing the array in place does not).</summary>
    public NVec[] points
    {
        get => _points;
        set { _points = value ?? []; Rebuild(); }
    }

    internal override void BuildShapes(in Matrix3x2 m, List<Shape> shapes)
    {
        var v = new Vertices(_points.Length);
        var o = offset;
        for (var i = 0; i < _points.Length; i++) v.Add(Map(m, _points[i] + o));
        if (v.Count < 3 || MathF.Abs(v.GetSignedArea()) < 1e-6f)
        {
            Log.Warning($"Polygon collider on '{name}' has no area ({_points.Length} points); using a small box");
            v = new Vertices(4) { Map(m, o + new NVec(-0.05f, -0.05f)), Map(m, o + new NVec(0.05f, -0.05f)), Map(m, o + new NVec(0.05f, 0.05f)), Map(m, o + new NVec(-0.05f, 0.05f)) };
        }
        v.ForceCounterClockWise();
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            shapes.Add(new PolygonShape(v, 1f));
            return;
        }
        var parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i].Count < 3 || MathF.Abs(parts[i].GetSignedArea()) < 1e-6f) continue;
            shapes.Add(new PolygonShape(parts[i], 1f));
        }
    }
}
