namespace Kerbline.Engine;

public enum ForceMode2D
{
    /// <summary>A force applied over the coming step (scaled by the step length).</summary>
    Force = 0,
    /// <summary>An instantaneous change of momentum.</summary>
    Impulse = 1,
}
