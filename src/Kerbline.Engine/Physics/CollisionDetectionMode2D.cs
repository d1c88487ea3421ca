namespace Kerbline.Engine;

public enum CollisionDetectionMode2D
{
    /// <summary>Contacts are found at the start of each step; a very fast body may sink into a wall for a step.</summary>
    Discrete = 0,
    /// <summary>Sweeps the body against static and kinematic shapes so it cannot pass through them (costs a little garbage per sweep).</summary>
    Continuous = 1,
}
