namespace Kerbline.Engine;

/// <summary>A solid contact as seen from one of its two colliders.</summary>
public sealed class Collision2D
{
    /// <summary>The other collider.</summary>
    public Collider2D collider { get; internal set; } = null!;
    /// <summary>This side's own collider.</summary>
    public Collider2D otherCollider { get; internal set; } = null!;
    public SceneObject sceneObject => collider.sceneObject;
}
