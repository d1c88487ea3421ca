using System.Numerics;

namespace Kerbline.Engine;

/// <summary>
/// A solid contact as seen from one of its two colliders. Normals point from the other body toward this one;
/// relative velocities are the other body's minus this one's, taken before the solver pushed them apart.
/// The record is reused: read it inside the callback, do not keep it.
/// </summary>
public sealed class Collision2D
{
    private ContactPoint2D[] _points = new ContactPoint2D[2];
    // One exact-length array per contact count, so `contacts` allocates nothing once warmed up.
    private ContactPoint2D[]?[] _byCount = new ContactPoint2D[]?[3];

    /// <summary>The other collider.</summary>
    public Collider2D collider { get; internal set; } = null!;
    /// <summary>This side's own collider.</summary>
    public Collider2D otherCollider { get; internal set; } = null!;
    /// <summary>The other collider's body (null when it is static).</summary>
    public Rigidbody2D? rigidbody { get; internal set; }
    /// <summary>This side's body.</summary>
    public Rigidbody2D? otherRigidbody { get; internal set; }
    public SceneObject sceneObject => collider.sceneObject;
    public Transform transform => collider.transform;
    /// <summary>The other body's velocity minus this one's.</summary>
    public Vector2 relativeVelocity { get; internal set; }
    public int contactCount { get; private set; }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[index];
    }

    /// <summary>The contact points (an array shared by this record).</summary>
    public ContactPoint2D[] contacts
    {
        get
        {
            if (contactCount >= _byCount.Length) Array.Resize(ref _byCount, contactCount + 1);
            var arr = _byCount[contactCount] ??= new ContactPoint2D[contactCount];
            Array.Copy(_points, arr, contactCount);
            return arr;
        }
    }

    internal void Clear() => contactCount = 0;

    internal void AddPoint(in ContactPoint2D p)
    {
        if (contactCount == _points.Length) Array.Resize(ref _points, _points.Length * 2);
        _points[contactCount++] = p;
    }
}
