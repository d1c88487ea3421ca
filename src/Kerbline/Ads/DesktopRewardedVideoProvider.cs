using Kerbline.Engine;

namespace Kerbline.Ads;

/// <summary>
/// The desktop has no ads network: this provider serves the game's own short video for its own units and
/// reports to the game exactly as an ads SDK would. A unit it does not serve fails to load.
/// </summary>
public sealed class DesktopRewardedVideoProvider : IRewardedVideoProvider
{
    /// <summary>Real seconds a request takes to "download".</summary>
    public float loadSeconds = 0.5f;
    /// <summary>Real seconds the video runs before it pays and offers to close.</summary>
    public float videoSeconds = 5f;
    public readonly HashSet<string> servedUnits = new(StringComparer.Ordinal)
    {
        "kerbline-desktop-rewarded",
        RewardAdsSettings.desktopTestUnit,
    };

    public string appId { get; private set; } = "";

    private Component? _runner;

    /// <summary>Where the requests' loading pauses run: one object for the run, made again if a reset took it.</summary>
    internal Component runner => Component.IsAlive(_runner) ? _runner! : _runner = DesktopVideoPlayer.NewRunner();

    public void Initialize(string appId)
    {
        this.appId = appId;
        Log.Info($"Rewarded videos: desktop player for app \"{appId}\"");
    }

    public IRewardedVideo CreateVideo(string adUnitId) => new DesktopRewardedVideo(this, adUnitId);
}
