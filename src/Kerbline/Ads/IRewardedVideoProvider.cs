namespace Kerbline.Ads;

/// <summary>The rewarded-video side of an ads SDK, as far as the game needs it.</summary>
public interface IRewardedVideoProvider
{
    void Initialize(string appId);

    /// <summary>A new video for an ad unit; it loads only when asked.</summary>
    IRewardedVideo CreateVideo(string adUnitId);
}
