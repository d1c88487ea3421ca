using System.Collections;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;

namespace Kerbline.Ads;

/// <summary>
/// Keeps one rewarded video loaded, shows it when the player asks and pays 50 coins for a video watched from
/// placement 0. A failed load is tried again after a growing pause, each video pays at most once, and the
/// reward is saved at once.
/// </summary>
public sealed class RewardAds : Component
{
    public const int rewardCoins = 50;
    public const float firstRetryDelay = 1f;
    public const float maxRetryDelay = 60f;

    public static RewardAds? rewardAds { get; private set; }

    public SceneObject? videoButton;
    public bool TestMode;
    public bool adStatus;
    public RewardAdsSettings settings = new();
    /// <summary>The ads SDK; the desktop's own video player when none is configured.</summary>
    public IRewardedVideoProvider? provider;

    private string appId = "";
    private string adUnitId = "";
    private int videoPlace;
    private Request? rewardBasedVideo;
    private Routine? showRoutine;
    private Routine? retryRoutine;
    private float retryDelay = firstRetryDelay;
    private MenuScreen? pausedScreen;

    /// <summary>One video and what happened to it; notifications of a video already replaced change nothing.</summary>
    private sealed class Request
    {
        public required IRewardedVideo video;
        public int place = -1;
        public bool credited;
    }

    public float nextRetryDelay => retryDelay;

    protected override void Awake() => rewardAds = this;

    protected override void OnDestroy()
    {
        if (rewardAds == this) rewardAds = null;
        rewardBasedVideo = null;
    }

    protected override void Start()
    {
        appId = settings.appId;
        adUnitId = TestMode ? settings.testAdUnitId : settings.adUnitId;
        provider ??= new DesktopRewardedVideoProvider();
        provider.Initialize(appId);
        RequestRewardBasedVideo();
    }

    /// <summary>Shows a video as soon as one has loaded; <paramref name="ID"/> 0 is the placement that pays.</summary>
    public void showVideoAds(int ID)
    {
        videoPlace = ID;
        // A second press while waiting would show two videos back to back.
        if (showRoutine != null) return;
        showRoutine = StartRoutine(ShowWhenLoaded());
    }

    private IEnumerator ShowWhenLoaded()
    {
        while (rewardBasedVideo == null || !rewardBasedVideo.video.isLoaded) yield return null;
        showRoutine = null;
        rewardBasedVideo.place = videoPlace;
        rewardBasedVideo.video.Show();
    }

    private void RequestRewardBasedVideo()
    {
        if (provider == null) return;
        // The video replaced here keeps its handlers; they check whether their video is still the current one.
        var video = provider.CreateVideo(adUnitId);
        var request = new Request { video = video };
        video.onAdLoaded += () => { if (request == rewardBasedVideo) HandleRewardedAdLoaded(); };
        video.onAdFailedToLoad += reason => { if (request == rewardBasedVideo) HandleRewardedAdFailedToLoad(reason); };
        video.onAdOpening += () => { if (request == rewardBasedVideo) HandleRewardedAdOpening(); };
        video.onAdClosed += () => HandleRewardedAdClosed(request);
        video.onUserEarnedReward += () => HandleUserEarnedReward(request);
        rewardBasedVideo = request;
        video.Load();
    }

    public void HandleRewardedAdLoaded()
    {
        adStatus = true;
        retryDelay = firstRetryDelay;
        Log.Info("HandleRewardBasedVideoLoaded event received");
    }

    public void HandleRewardedAdFailedToLoad(string reason)
    {
        adStatus = false;
        // Asking again at once would spin on a network that is down: wait, longer each time.
        Log.Warning($"Rewarded video failed to load ({reason}); next try in {retryDelay:0.#} s");
        if (retryRoutine != null) StopRoutine(retryRoutine);
        retryRoutine = StartRoutine(RetryAfter(retryDelay));
        retryDelay = Math.Min(retryDelay * 2f, maxRetryDelay);
    }

    private IEnumerator RetryAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        retryRoutine = null;
        RequestRewardBasedVideo();
    }

    public void HandleRewardedAdOpening()
    {
        Log.Info("HandleRewardBasedVideoOpened event received");
        // The menu beneath takes neither clicks, keys nor the back key while the video plays.
        var screen = MenuController.instance?.currentScreen;
        if (screen != null && screen.interactable)
        {
            screen.SetInteractable(false);
            pausedScreen = screen;
        }
    }

    private void HandleRewardedAdClosed(Request request)
    {
        Log.Info("HandleRewardBasedVideoClosed event received");
        if (pausedScreen != null) StartRoutine(GiveBackInput(pausedScreen));
        pausedScreen = null;
        // Only the video on show asks for the next one; a stale close must not start a second request.
        if (request == rewardBasedVideo) RequestRewardBasedVideo();
    }

    // One frame later: the key that closed the video must not also act as the back key on the menu.
    private static IEnumerator GiveBackInput(MenuScreen screen)
    {
        yield return null;
        if (!screen.destroyed) screen.SetInteractable(true);
    }

    public void HandleRewardedAdClosed()
    {
        if (rewardBasedVideo != null) HandleRewardedAdClosed(rewardBasedVideo);
    }

    private void HandleUserEarnedReward(Request request)
    {
        adStatus = false;
        if (request.credited) return;
        request.credited = true;
        if (request.place != 0) return;
        var save = SavedData.current;
        if (save == null)
        {
            Log.Warning("A rewarded video was watched before the save was loaded; nothing credited");
            return;
        }
        save.playersData.Coins += rewardCoins;
        SavedData.Save();
        videoButton?.SetActive(false);
        Log.Info($"Rewarded video paid {rewardCoins} coins");
        GamesToastsController.ShowToast("+" + rewardCoins + " " + Localization.Shown("COINS").Trim(), IconStyle.SUCCESS);
    }

    public void HandleUserEarnedReward()
    {
        if (rewardBasedVideo != null) HandleUserEarnedReward(rewardBasedVideo);
    }

    /// <summary>Forgets the component, as a new process would.</summary>
    internal static void ResetForNewProcess() => rewardAds = null;
}
