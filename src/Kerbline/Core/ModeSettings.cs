namespace Kerbline.Core;

/// <summary>Per-mode tuning of the road's items.</summary>
public sealed class ModeSettings
{
    public GameMode mode = GameMode.DISTANCE_RACE;
    public int coinsDensity = 10;
    public float gasolineEvery = 1f;

    /// <summary>What a mode without configured settings plays with.</summary>
    public static ModeSettings _default() => new() { mode = GameMode.DISTANCE_RACE, coinsDensity = 10, gasolineEvery = 60f };
}
