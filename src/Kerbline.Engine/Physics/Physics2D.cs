namespace Kerbline.Engine;

/// <summary>The 2D physics world the host steps.</summary>
public static partial class Physics2D
{
    /// <summary>One world step of <paramref name="dt"/> seconds, then the contact callbacks.</summary>
    internal static void Simulate(float dt)
    {
        SimulateWorld(dt);
    }

    static partial void SimulateWorld(float dt);
    static partial void ResetWorld();

    internal static void Reset() => ResetWorld();
}
