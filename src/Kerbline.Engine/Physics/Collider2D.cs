namespace Kerbline.Engine;

/// <summary>A shape attached to a body (or static when the object has no body).</summary>
public abstract class Collider2D : Component
{
    public bool isTrigger;
}
