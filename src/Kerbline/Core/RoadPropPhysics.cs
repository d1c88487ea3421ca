namespace Kerbline.Core;

/// <summary>
/// How one kind of thing on the road meets a car. A mass above 0 makes it light: it stands until a car hits it
/// and is then knocked aside. A mass of 0 makes it solid: it never moves, and a car glances off its sides.
/// </summary>
public sealed class RoadPropPhysics
{
    public string kind = "";
    public float mass;
    public float friction = 0.4f;
    /// <summary>Share of the car's sideways speed into it that a solid thing gives back as bounce.</summary>
    public float bounciness;
    /// <summary>How fast a knocked light thing slows down.</summary>
    public float drag = 3f;

    public bool light => mass > 0f;
}
