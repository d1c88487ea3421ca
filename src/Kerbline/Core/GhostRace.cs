namespace Kerbline.Core;

/// <summary>"Race your best": the road the next distance runs are laid on, with the best run's ghost beside the car.</summary>
public static class GhostRace
{
    /// <summary>The best run's seed while the player races it (a restart races it again); none for a fresh road.</summary>
    public static int? seed;
}
