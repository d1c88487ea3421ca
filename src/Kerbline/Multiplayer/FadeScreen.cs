using System.Collections;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Presentation;

namespace Kerbline.Multiplayer;

/// <summary>
/// Every scene change goes through here: the old scene stays for <c>time</c> − 0.3 s, the loading screen fades
/// in over 0.3 s, the new scene loads behind it, and the loading screen fades out once the new scene's menu
/// controller has started. All waits are real time, so a paused game still changes scene.
/// </summary>
public sealed class FadeScreen : Component
{
    public const float fadeTime = 0.3f;

    public static FadeScreen? instance { get; private set; }

    /// <summary>Loading progress: 0 when a change starts, the load's progress, then exactly 1 when it is done.</summary>
    public static event Action<float>? onSceneLoading;

    public EventList<float> onPregress { get; } = new();

    /// <summary>No fade and no listeners, as a new process starts.</summary>
    internal static void ResetForNewProcess()
    {
        instance = null;
        onSceneLoading = null;
    }

    /// <summary>The loading screen: a tween on an object below this one; forward fades it in, backward out.
    /// It should run on real time, as every wait here does.</summary>
    public TweenBase? loadingScreen;

    /// <summary>Holds the room's messages while an online race scene loads; handed over by the scene builder.</summary>
    public Action<SceneLoad>? holdRoomMessages;

    private bool interrupted;
    private Action<float>? _progressHandler;

    public bool loadingScreenShown => loadingScreen != null && loadingScreen.sceneObject.activeSelf;

    protected override void Awake()
    {
        if (!SurvivingSingleton.Claim(this, instance)) return;
        instance = this;
        _progressHandler = OnLoadingProgress;
        onSceneLoading += _progressHandler;
        if (loadingScreen != null) loadingScreen.sceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_progressHandler != null) onSceneLoading -= _progressHandler;
        if (instance == this) instance = null;
    }

    public void LoadGameScene(float time) => StartRoutine(ChangeScene(SceneIndex.race, time));
    public void LoadMainMenu(float time) => StartRoutine(ChangeScene(SceneIndex.menu, time));

    /// <summary>The online race scene: the room's messages are held while it loads, then delivered in order.</summary>
    public void LoadMultiplayerScene(float time) => StartRoutine(ChangeScene(SceneIndex.race, time, online: true));

    /// <summary>Shows the loading screen without changing scene, until <see cref="StopLoading"/>.</summary>
    public void ShowLoadingScreen(float time)
    {
        interrupted = false;
        StartRoutine(LoadingScreen(time));
    }

    /// <summary>The loading screen fades out at its next look, at most 0.3 s later.</summary>
    public void StopLoading() => interrupted = true;

    public void OnLoadingProgress(float progress) => onPregress.Invoke(progress);

    private static void Raise(float progress) => onSceneLoading?.Invoke(progress);

    private IEnumerator ChangeScene(int buildIndex, float time, bool online = false)
    {
        Raise(0f);
        SceneLoad? early = null;
        if (online)
        {
            // The others' cars can arrive while this screen still fades: held from the moment the race is
            // chosen, they reach the race scene instead of the menu that is about to go.
            early = SceneManager.LoadSceneAsync(buildIndex);
            early.allowSceneActivation = false;
            this.holdRoomMessages?.Invoke(early);
        }
        var lead = time - fadeTime;
        if (lead > 0f) yield return new WaitForSecondsRealtime(lead);
        interrupted = false;
        StartRoutine(LoadingScreen(fadeTime));
        yield return new WaitForSecondsRealtime(fadeTime);
        FinishFadeIn();

        SceneLoad load;
        if (early != null && SceneManager.pendingLoad == early)
        {
            load = early;
            load.allowSceneActivation = true;
        }
        else
        {
            load = SceneManager.LoadSceneAsync(buildIndex);
            if (online) holdRoomMessages?.Invoke(load);
        }
        while (true)
        {
            yield return WaitForEndOfFrame.instance;
            if (load.isDone)
            {
                Raise(1f);
                yield break;
            }
            Raise(load.progress);
        }
    }

    private IEnumerator LoadingScreen(float time)
    {
        if (loadingScreen == null) yield break;
        var tween = loadingScreen;
        tween.sceneObject.SetActive(true);
        tween.PlayForward(true);
        tween.playbackTime = time;
        var look = new WaitForSecondsRealtime(fadeTime);
        while (!interrupted) yield return look;
        // Backward from wherever the fade-in got to, so a short stop never flashes the screen to full.
        tween.playbackTime = fadeTime;
        tween.PlayBackward(false);
        // The same wait again (it starts when yielded): the fade-out runs in the race's first frames.
        yield return look;
        tween.StopTween(false);
        tween.sceneObject.SetActive(false);
    }

    /// <summary>The fade-in's clock adds up frame times; when the lead-in wait is over the screen is fully in.</summary>
    private void FinishFadeIn()
    {
        if (loadingScreen is { isPlaying: true, playbackDirection: PlaybackDirection.FORWARD })
        {
            loadingScreen.value = 1f;
            loadingScreen.AtProgress(1f, PlaybackDirection.FORWARD);
        }
    }
}
