using System.Numerics;

namespace Kerbline.Engine;

/// <summary>
/// A headless host for tests: build a scene, step frames of a chosen length, advance game seconds,
/// press keys and click. Runs as fast as the machine allows, the same way every time.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly string? _ownDataDir;
    private readonly bool _hadOverride;
    private readonly string? _previousDataDir;

    public GameHost host { get; }
    public float frameTime { get; set; }
    /// <summary>The data folder this host's saves and prefs go to.</summary>
    public string dataDir { get; }

    /// <param name="dataDir">A data folder to use; by default the one already chosen by the test, else a fresh
    /// temporary one removed on dispose, so no test ever touches the player's real saves.</param>
    public TestHost(float frameTime = 1f / 60f, IBackend? backend = null, string? dataDir = null)
    {
        this.frameTime = frameTime;
        _hadOverride = AppPaths.isOverridden;
        _previousDataDir = _hadOverride ? AppPaths.persistentDataPath : null;
        if (dataDir == null && _hadOverride) dataDir = _previousDataDir;
        if (dataDir == null)
        {
            dataDir = Path.Combine(Path.GetTempPath(), "kerbline-test-" + Guid.NewGuid().ToString("N"));
            _ownDataDir = dataDir;
        }
        this.dataDir = dataDir;
        AppPaths.Override(dataDir);
        host = new GameHost(backend ?? new HeadlessBackend());
        Screen.width = 540;
        Screen.height = 960;
        Screen.focused = true;
        Screen.minimized = false;
    }

    public Scene scene => SceneManager.activeScene;

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="frameTime"/> (or <paramref name="dt"/>).</summary>
    public void Step(int frames = 1, float? dt = null)
    {
        for (var i = 0; i < frames; i++) host.RunFrame(dt ?? frameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void AdvanceSeconds(float seconds)
    {
        var end = Time.time + seconds - 1e-5f;
        var guard = 0;
        while (Time.time < end && guard++ < 10_000_000)
        {
            if (Time.timeScale <= 0f) throw new InvalidOperationException("Game time does not pass at time scale 0: use AdvanceRealSeconds");
            host.RunFrame(frameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void AdvanceRealSeconds(float seconds)
    {
        var end = Time.unscaledTime + seconds - 1e-5f;
        while (Time.unscaledTime < end) host.RunFrame(frameTime);
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            host.RunFrame(frameTime);
        }
        if (!condition()) throw new TimeoutException($"Condition not met within {maxFrames} frames");
    }

    /// <summary>Presses and releases a key; the next frame sees it go down.</summary>
    public void PressKey(Key key, int framesAfter = 1)
    {
        Input.TapKey(key);
        Step(framesAfter);
    }

    public void HoldKey(Key key, bool down) => Input.SetKey(key, down);

    /// <summary>Clicks at a window position (pixels, origin top-left).</summary>
    public void ClickAt(Vector2 position, int framesAfter = 1)
    {
        Input.TapPointer(position);
        Step(framesAfter);
    }

    /// <summary>Loads a registered scene now and runs its first frame.</summary>
    public void LoadScene(int buildIndex)
    {
        SceneManager.LoadScene(buildIndex);
        Step();
    }

    public void Dispose()
    {
        host.Dispose();
        AppPaths.Override(_hadOverride ? _previousDataDir : null);
        if (_ownDataDir == null) return;
        try { Directory.Delete(_ownDataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
