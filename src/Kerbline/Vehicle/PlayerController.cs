using System.Numerics;

namespace Kerbline.Vehicle;

/// <summary>
/// The controls a car reads every physics step: x steers (negative left, positive right), y is the throttle.
/// Shared between the on-screen controls, which write it, and the car, which only reads it.
/// </summary>
public sealed class PlayerController
{
    public Vector2 controlsAxis;
    public Vector2 originalValue;

    /// <summary>Sets the resting value and starts from it.</summary>
    public void Init(Vector2 originalValue)
    {
        this.originalValue = originalValue;
        controlsAxis = originalValue;
    }

    /// <summary>Holds the controls at <paramref name="value"/>, typically zero while something covers the race.</summary>
    public void Disable(Vector2 value) => controlsAxis = value;

    /// <summary>Back to the resting value; steering set before is dropped on purpose, a released key stays released.</summary>
    public void Enable() => controlsAxis = originalValue;
}
