namespace Kerbline.Ads;

/// <summary>The ads account and units. The test unit is the provider's own, for development and tests.</summary>
public sealed class RewardAdsSettings
{
    public const string desktopTestUnit = "kerbline-test-rewarded";

    public string appId = "kerbline-desktop";
    public string adUnitId = "kerbline-desktop-rewarded";
    public string testAdUnitId = desktopTestUnit;
}
