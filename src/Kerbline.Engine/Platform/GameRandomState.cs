namespace Kerbline.Engine;

/// <summary>
/// The whole internal state of a <see cref="GameRandom"/>: the four 32-bit words of xoshiro128**.
/// Saved with a run and assigned back, it replays the same draws.
/// </summary>
public readonly record struct GameRandomState(uint s0, uint s1, uint s2, uint s3)
{
    /// <summary>xoshiro never leaves the all-zero state; such a state cannot come from seeding.</summary>
    public bool isValid => (s0 | s1 | s2 | s3) != 0;
}
