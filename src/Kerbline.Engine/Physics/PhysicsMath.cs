using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Kerbline.Engine;

/// <summary>Conversions between our vectors and the physics library's, and 2D poses of transforms.</summary>
internal static class PhysicsMath
{
    public static AVec ToA(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToN(this AVec v) => new(v.X, v.Y);

    /// <summary>World position in the plane and the angle about z, in radians.</summary>
    public static void GetPose(Transform t, out Vector2 position, out float angle)
    {
        var p = t.position;
        position = new Vector2(p.X, p.Y);
        var right = Vector3.Transform(Vector3.UnitX, t.rotation);
        angle = MathF.Atan2(right.Y, right.X);
    }

    /// <summary>
    /// The mapping from a collider's own space into its body's space: the collider's full local-to-world
    /// (so scale and child offsets apply) followed by the inverse of the body's rigid pose.
    /// </summary>
    public static Matrix3x2 ShapeMatrix(Transform collider, Transform body)
    {
        var l = collider.localToWorldMatrix;
        var world = new Matrix3x2(l.M11, l.M12, l.M21, l.M22, l.M41, l.M42);
        GetPose(body, out var pos, out var angle);
        var rigid = Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pos);
        Matrix3x2.Invert(rigid, out var inv);
        return world * inv;
    }

    public static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b)
    {
        const float eps = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps
            && MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps
            && MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps;
    }

    /// <summary>The larger of the two axis scales of a mapping; circles stay circles.</summary>
    public static float MaxScale(in Matrix3x2 m) =>
        MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
}
