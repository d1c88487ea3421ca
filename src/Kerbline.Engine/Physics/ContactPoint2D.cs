using System.Numerics;

namespace Kerbline.Engine;

/// <summary>One point of a solid contact, seen from the side that receives it.</summary>
public struct ContactPoint2D
{
    /// <summary>World position of the contact.</summary>
    public Vector2 point;
    /// <summary>Unit normal pointing from the other body toward this one.</summary>
    public Vector2 normal;
    /// <summary>The other body's velocity at the point minus this one's, before the solver separated them.</summary>
    public Vector2 relativeVelocity;
    /// <summary>Distance between the surfaces along the normal; negative when they overlap.</summary>
    public float separation;
    public Collider2D collider;
    public Collider2D otherCollider;
}
