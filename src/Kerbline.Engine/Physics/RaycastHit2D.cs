using System.Numerics;

namespace Kerbline.Engine;

/// <summary>The result of a ray cast; <see cref="collider"/> is null when nothing was hit.</summary>
public struct RaycastHit2D
{
    public Collider2D? collider;
    public Vector2 point;
    public Vector2 normal;
    public float distance;
    /// <summary>Fraction of the cast length at which the hit lies.</summary>
    public float fraction;

    public readonly Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider?.transform;
    public readonly bool hit => collider != null;
}
