using System.Numerics;

namespace Kerbline.Engine;

/// <summary>An axis-aligned box in the world plane.</summary>
public struct Bounds2D
{
    public Vector2 center;
    public Vector2 size;

    public Bounds2D(Vector2 center, Vector2 size)
    {
        this.center = center;
        this.size = size;
    }

    public readonly Vector2 min => center - size * 0.5f;
    public readonly Vector2 max => center + size * 0.5f;

    public static Bounds2D FromMinMax(Vector2 min, Vector2 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vector2 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

    public override readonly string ToString() => $"Bounds2D(center {center}, size {size})";
}
