namespace Kerbline;

/// <summary>
/// The ads settings of this run: the account and units, and whether to use the test unit. The desktop reads
/// them from its settings; everything else uses these defaults (the test unit outside release builds).
/// </summary>
public static class RewardAdsConfig
{
    public static RewardAdsSettings settings = new();
#if DEBUG
    public static bool testMode = true;
#else
    public static bool testMode;
#endif
}
