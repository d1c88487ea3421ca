/*
 * Checks how a scene change drives FadeScreen: the progress it reports, the wait before its
 * loading screen appears, the moment the load starts and what takes the screen down again. Tests
 * create a TestHost, build a loader with MakeLoader and step the host once before they ask for a
 * load. MakeLoader also fills _group and hooks _progress to the loader, and the asserts read both.
 * xUnit creates a new instance of the class for each test case, so neither carries over.
 */
using Kerbline.Engine;
using Kerbline.Menus;
using Kerbline.Multiplayer;
using Kerbline.Presentation;
using Kerbline.Core;

namespace Kerbline.Tests;

public sealed class MenusFadeScreenTests
{
    private readonly List<float> _progress = new();
    private CanvasGroup? _group;

    /// <summary>A loader with a loading screen, and two scenes whose menu controller stops the loading screen.</summary>
    private FadeScreen MakeLoader()
    {
        foreach (var index in new[] { SceneIndex.menu, SceneIndex.race })
        {
            SceneManager.Register(index, $"Scene{index}", _ =>
            {
                // Built inactive so that the controller is in place before anything runs on
                // activation.
                var root = new SceneObject("Menu", null, active: false, ui: true);
                root.AddComponent<MenuController>();
                root.SetActive(true);
            });
        }
        // The loader stays inactive until its fade and progress listener are attached; activated
        // earlier, it could start half built.
        var obj = new SceneObject("Loader", null, active: false, ui: true);
        var loader = obj.AddComponent<FadeScreen>();
        var screen = new SceneObject("LoadingScreen", obj.transform, ui: true);
        _group = screen.AddComponent<CanvasGroup>();
        var fade = screen.AddComponent<AlphaTween>();
        fade.to = 1f;
        // The fade must run on unscaled time, or it would stand still in the test with a time
        // scale of 0.
        fade.unscaledTime = true;
        loader.loadingScreen = fade;
        loader.onPregress.AddListener(_progress.Add);
        obj.SetActive(true);
        return loader;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // a paused game still changes scene: every wait is real time
    public void Progress_starts_with_0_and_ends_with_exactly_1_at_any_time_scale(float timeScale)
    {
        using var host = new TestHost(frameTime: 0.01f);
        var loader = MakeLoader();
        host.Step();
        Time.timeScale = timeScale;

        loader.LoadGameScene(0.4f);
        // Counted in real seconds, because game time does not advance at scale 0.
        host.AdvanceRealSeconds(2f);

        Assert.Equal(SceneIndex.race, SceneManager.activeScene.buildIndex);
        Assert.Equal(0f, _progress[0]);
        Assert.Equal(1f, _progress[^1]);
        // Just one report may equal 1, so the last one is also the first to reach it; the loop
        // below allows repeated values but no step back.
        Assert.Single(_progress, p => p == 1f);
        for (var i = 1; i < _progress.Count; i++) Assert.True(_progress[i] >= _progress[i - 1]);
        // The new scene's controller put the clock back and stopped the loading screen.
        Assert.Equal(1f, Time.timeScale);
        Assert.False(loader.loadingScreenShown);
    }

    [Fact]
    public void Loading_screen_fades_in_after_the_lead_in_and_the_load_starts_after_the_fade()
    {
        using var host = new TestHost(frameTime: 0.01f);
        var loader = MakeLoader();
        host.Step();
        var start = Time.unscaledTime;

        loader.LoadMainMenu(0.4f);
        host.StepUntil(() => loader.loadingScreenShown);
        // The screen is due 0.1 s after the call; with frames of 0.01 s the range leaves half a
        // frame before and one and a half after.
        Assert.InRange(Time.unscaledTime - start, 0.095f, 0.115f);
        Assert.InRange(_group!.alpha, 0f, 0.1f); // it fades in, it does not pop up
        Assert.False(SceneManager.isLoading);

        // A load can begin and end within one step, so isLoading might not be seen as true; the
        // active scene ends the wait in that case.
        host.StepUntil(() => SceneManager.isLoading || SceneManager.activeScene.buildIndex == SceneIndex.menu);
        Assert.InRange(Time.unscaledTime - start, 0.395f, 0.415f);
        Assert.Equal(1f, _group!.alpha);
    }

    [Fact]
    public void StopLoading_before_the_fade_in_has_no_effect_on_that_change_and_afterwards_fades_out_within_a_look()
    {
        using var host = new TestHost(frameTime: 0.01f);
        var loader = MakeLoader();
        // Has to come after MakeLoader, since it replaces the race scene registered there.
        SceneManager.Register(SceneIndex.race, "NoMenu", _ => { }); // no controller: nobody stops the loading screen
        host.Step();

        loader.LoadGameScene(0.4f);
        // Comes before the lead-in has passed, so there is no loading screen yet to take down, and
        // the request is not remembered for later.
        loader.StopLoading();
        host.AdvanceRealSeconds(1.5f);
        Assert.True(loader.loadingScreenShown);

        loader.StopLoading();
        host.AdvanceRealSeconds(0.61f);
        Assert.False(loader.loadingScreenShown);
    }

    [Fact]
    public void A_second_loader_removes_itself()
    {
        using var host = new TestHost();
        var first = MakeLoader();
        var second = new SceneObject("Loader2").AddComponent<FadeScreen>();
        host.Step();
        Assert.Same(first, FadeScreen.instance);
        // Either the component alone or its whole object may be gone; both count as removed.
        Assert.True(second.destroyed || second.sceneObject.destroyed);
    }
}
