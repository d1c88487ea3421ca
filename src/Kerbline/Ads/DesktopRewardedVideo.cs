using System.Collections;
using Kerbline.Engine;

namespace Kerbline.Ads;

/// <summary>One request to the desktop provider: it loads after a short pause and plays as a full-screen overlay.</summary>
public sealed class DesktopRewardedVideo : IRewardedVideo
{
    private readonly DesktopRewardedVideoProvider provider;
    private readonly string adUnitId;
    private bool loading;
    private bool shown;

    public event Action? onAdLoaded;
    public event Action<string>? onAdFailedToLoad;
    public event Action? onAdOpening;
    public event Action? onAdClosed;
    public event Action? onUserEarnedReward;

    public bool isLoaded { get; private set; }
    public DesktopVideoPlayer? player { get; private set; }

    internal DesktopRewardedVideo(DesktopRewardedVideoProvider provider, string adUnitId)
    {
        this.provider = provider;
        this.adUnitId = adUnitId;
    }

    public void Load()
    {
        if (loading || isLoaded || shown) return;
        loading = true;
        provider.runner.StartRoutine(LoadAfterPause());
    }

    private IEnumerator LoadAfterPause()
    {
        yield return new WaitForSecondsRealtime(provider.loadSeconds);
        loading = false;
        if (!provider.servedUnits.Contains(adUnitId))
        {
            onAdFailedToLoad?.Invoke($"no video for ad unit \"{adUnitId}\"");
            yield break;
        }
        isLoaded = true;
        onAdLoaded?.Invoke();
    }

    public void Show()
    {
        // A video plays once; the game asks for a new one afterwards.
        if (!isLoaded || shown) return;
        shown = true;
        isLoaded = false;
        player = DesktopVideoPlayer.Play(provider.videoSeconds, OnFinished, OnClosed);
        onAdOpening?.Invoke();
    }

    private void OnFinished() => onUserEarnedReward?.Invoke();

    private void OnClosed()
    {
        player = null;
        onAdClosed?.Invoke();
    }
}
