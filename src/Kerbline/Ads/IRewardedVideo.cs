namespace Kerbline.Ads;

/// <summary>
/// One rewarded video of an ads provider, from its request to its end. The five notifications arrive on the
/// main thread, in the order an ads SDK reports them: loaded or failed, then opening, earned, closed.
/// </summary>
public interface IRewardedVideo
{
    event Action? onAdLoaded;
    /// <summary>Carries the provider's reason, for the log.</summary>
    event Action<string>? onAdFailedToLoad;
    event Action? onAdOpening;
    event Action? onAdClosed;
    event Action? onUserEarnedReward;

    bool isLoaded { get; }

    void Load();

    /// <summary>Plays the loaded video; does nothing before it has loaded.</summary>
    void Show();
}
