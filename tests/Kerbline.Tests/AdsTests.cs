using Kerbline.Engine;
using Kerbline.Tests.Core;
using Kerbline.Ads;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Scenes;

namespace Kerbline.Tests;

/// <summary>Rewarded videos: paying once at placement 0, waiting for a load, retrying politely, the desktop video.</summary>
public sealed class AdsTests : IDisposable
{
    private readonly CoreHost core = new();
    private readonly FakeProvider fake = new();
    private RewardAds ads = null!;
    private SceneObject button = null!;

    public AdsTests()
    {
        GameScenes.CreateGameManager(new GameContent { vehicles = TestContent.Holder(TestContent.Vehicle("pebble", unlocked: true)) });
    }

    public void Dispose() => core.Dispose();

    private sealed class FakeVideo(string unit) : IRewardedVideo
    {
        public readonly string unit = unit;
        public int loads, shows;
        public event Action? onAdLoaded;
        public event Action<string>? onAdFailedToLoad;
        public event Action? onAdOpening;
        public event Action? onAdClosed;
        public event Action? onUserEarnedReward;
        public bool isLoaded { get; private set; }
        public void Load() => loads++;
        public void Show() { shows++; isLoaded = false; onAdOpening?.Invoke(); }
        public void Loaded() { isLoaded = true; onAdLoaded?.Invoke(); }
        public void Fail() => onAdFailedToLoad?.Invoke("no fill");
        public void Earn() => onUserEarnedReward?.Invoke();
        public void Close() => onAdClosed?.Invoke();
    }

    private sealed class FakeProvider : IRewardedVideoProvider
    {
        public readonly List<FakeVideo> videos = new();
        public string appId = "";
        public void Initialize(string appId) => this.appId = appId;
        public IRewardedVideo CreateVideo(string adUnitId)
        {
            var v = new FakeVideo(adUnitId);
            videos.Add(v);
            return v;
        }
        public FakeVideo last => videos[^1];
    }

    private void Start(IRewardedVideoProvider? provider = null, bool testMode = false)
    {
        var obj = new SceneObject("Ads", active: false);
        button = new SceneObject("VideoButton", ui: true);
        ads = obj.AddComponent<RewardAds>();
        ads.videoButton = button;
        ads.TestMode = testMode;
        ads.provider = provider ?? fake;
        obj.SetActive(true);
        core.host.Step();
    }

    private int CoinsOnDisk() => ClassSerializer.Load(GameManager.dataPath, SavedData.dataFileName)?.playersData.Coins ?? 0;

    [Theory]
    [InlineData(0, 50, false)]
    [InlineData(1, 0, true)]
    [InlineData(2, 0, true)]
    [InlineData(-1, 0, true)]
    public void Only_placement_0_pays_50_coins_once_saved_at_once_and_hides_the_button(int placement, int paid, bool buttonStays)
    {
        Start();
        fake.last.Loaded();
        ads.showVideoAds(placement);
        core.host.Step();
        var shown = fake.last;
        Assert.Equal(1, shown.shows);

        shown.Earn();
        shown.Earn();          // a provider that reports twice still pays once
        Assert.Equal(paid, SavedData.current!.playersData.Coins);
        Assert.Equal(paid, CoinsOnDisk());
        Assert.Equal(buttonStays, button.activeSelf);

        shown.Close();
        Assert.Equal(2, fake.videos.Count);       // the next video is asked for once
        fake.last.Earn();                          // a video never shown pays nothing
        Assert.Equal(paid, SavedData.current!.playersData.Coins);
    }

    [Fact]
    public void A_press_before_the_video_loaded_shows_it_as_soon_as_it_loads_and_only_once()
    {
        Start(testMode: true);
        Assert.Equal(RewardAdsSettings.desktopTestUnit, fake.last.unit);
        ads.showVideoAds(0);
        ads.showVideoAds(0);
        core.host.Step(10);
        Assert.Equal(0, fake.last.shows);
        fake.last.Loaded();
        Assert.True(ads.adStatus);
        core.host.Step(3);
        Assert.Equal(1, fake.last.shows);
    }

    [Fact]
    public void A_video_closed_before_its_reward_pays_nothing_and_the_next_is_requested()
    {
        Start();
        Assert.Equal("kerbline-desktop-rewarded", fake.last.unit);
        fake.last.Loaded();
        ads.showVideoAds(0);
        core.host.Step();
        var first = fake.last;
        first.Close();
        Assert.Equal(0, SavedData.current!.playersData.Coins);
        Assert.True(button.activeSelf);
        Assert.Equal(2, fake.videos.Count);
        Assert.Equal(1, fake.last.loads);
        first.Close();                              // a repeated close asks for nothing more
        Assert.Equal(2, fake.videos.Count);
    }

    [Fact]
    public void A_failed_load_is_tried_again_after_a_growing_pause_never_at_once()
    {
        Start();
        var expected = new[] { 1f, 2f, 4f, 8f };
        foreach (var pause in expected)
        {
            var count = fake.videos.Count;
            fake.last.Fail();
            Assert.False(ads.adStatus);
            core.host.AdvanceRealSeconds(pause - 0.1f);
            Assert.Equal(count, fake.videos.Count);
            core.host.AdvanceRealSeconds(0.2f);
            Assert.Equal(count + 1, fake.videos.Count);
        }
        // A load that works resets the pause.
        fake.last.Loaded();
        Assert.Equal(RewardAds.firstRetryDelay, ads.nextRetryDelay);
    }

    [Fact]
    public void The_retry_pause_stops_growing_at_a_minute()
    {
        Start();
        for (var i = 0; i < 12; i++)
        {
            fake.last.Fail();
            core.host.AdvanceRealSeconds(RewardAds.maxRetryDelay + 0.1f);
        }
        Assert.Equal(RewardAds.maxRetryDelay, ads.nextRetryDelay);
    }

    [Fact]
    public void The_desktop_video_counts_down_offers_close_only_at_the_end_and_pays_once()
    {
        var provider = new DesktopRewardedVideoProvider { loadSeconds = 0.5f, videoSeconds = 3f };
        Start(provider);
        ads.showVideoAds(0);
        core.host.AdvanceRealSeconds(0.6f);
        var player = Find<DesktopVideoPlayer>();
        Assert.NotNull(player);
        Assert.Equal("3", player!.countdown!.text);
        Assert.False(player.closeButton!.activeSelf);

        core.host.AdvanceRealSeconds(1.2f);
        Assert.Equal("2", player.countdown.text);
        player.Close();                             // not offered yet: nothing happens
        core.host.PressKey(Key.Escape);
        Assert.False(player.destroyed);
        Assert.Equal(0, SavedData.current!.playersData.Coins);

        core.host.AdvanceRealSeconds(2f);
        Assert.True(player.canClose);
        Assert.True(player.closeButton.activeSelf);
        Assert.False(player.countdownBadge!.activeSelf);
        Assert.Equal(50, CoinsOnDisk());
        Assert.False(button.activeSelf);

        player.closeButton.GetComponent<ButtonExtended>()!.onClick.Invoke();
        core.host.Step(2);
        Assert.True(player.destroyed);
        Assert.Null(Find<DesktopVideoPlayer>());
        Assert.Equal(50, SavedData.current!.playersData.Coins);

        // The next video loads and shows again.
        core.host.AdvanceRealSeconds(0.6f);
        Assert.True(ads.adStatus);
    }

    [Fact]
    public void The_desktop_provider_fails_units_it_does_not_serve()
    {
        var provider = new DesktopRewardedVideoProvider();
        Start(provider);
        ads.settings = new RewardAdsSettings();
        var video = provider.CreateVideo("someone-elses-unit");
        string? reason = null;
        video.onAdFailedToLoad += r => reason = r;
        video.Load();
        core.host.AdvanceRealSeconds(1f);
        Assert.False(video.isLoaded);
        Assert.Contains("someone-elses-unit", reason);
    }

    private static T? Find<T>() where T : Component
    {
        foreach (var scene in new[] { SceneManager.activeScene, SceneManager.persistentScene })
            foreach (var root in scene.GetRootObjects())
            {
                if (root.destroyed) continue;
                var c = root.GetComponentInChildren<T>(true);
                if (c != null && !c.destroyed) return c;
            }
        return null;
    }
}
