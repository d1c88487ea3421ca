namespace Kerbline.Engine;

/// <summary>A value picked at random between two bounds for each particle; a plain number converts to a fixed range.</summary>
public readonly record struct MinMaxFloat(float min, float max)
{
    public static implicit operator MinMaxFloat(float value) => new(value, value);

    /// <summary>The value at <paramref name="t"/> in 0…1 between the bounds.</summary>
    public float Evaluate(float t) => min + (max - min) * t;
}
