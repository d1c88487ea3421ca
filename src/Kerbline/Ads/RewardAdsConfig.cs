using Kerbline.Engine;

namespace Kerbline.Ads;

/// <summary>
/// The ads settings as the environment gives them, read into each run's services: the account, the units and
/// whether to use the test unit. Defaults are the desktop's own units (the test unit outside release builds); the
/// environment may set others:
/// KERBLINE_ADS_APP_ID, KERBLINE_ADS_UNIT_ID, KERBLINE_ADS_TEST_UNIT_ID and KERBLINE_ADS_TEST_MODE (1 or 0).
/// </summary>
public static class RewardAdsConfig
{
#if DEBUG
    public static bool TestModeFromEnvironment() => Flag("KERBLINE_ADS_TEST_MODE") ?? true;
#else
    public static bool TestModeFromEnvironment() => Flag("KERBLINE_ADS_TEST_MODE") ?? false;
#endif

    public static RewardAdsSettings FromEnvironment()
    {
        var s = new RewardAdsSettings();
        s.appId = Text("KERBLINE_ADS_APP_ID") ?? s.appId;
        s.adUnitId = Text("KERBLINE_ADS_UNIT_ID") ?? s.adUnitId;
        s.testAdUnitId = Text("KERBLINE_ADS_TEST_UNIT_ID") ?? s.testAdUnitId;
        return s;
    }

    private static string? Text(string name)
    {
        var value = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrWhiteSpace(value) ? null : value.Trim();
    }

    private static bool? Flag(string name)
    {
        var value = Text(name);
        if (value == null) return null;
        if (value == "1") return true;
        if (value == "0") return false;
        Log.Warning($"{name}={value} is neither 1 nor 0; using the default");
        return null;
    }
}
