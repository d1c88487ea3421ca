namespace Kerbline.Engine;

/// <summary>The host's clock. Everything reads time from here so tests can step it exactly.</summary>
public static class Time
{
    /// <summary>A stall never feeds the physics more than this in one frame.</summary>
    public const float maximumDeltaTime = 1f / 3f;

    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = Math.Max(0f, value);
    }
    /// <summary>Game seconds since start, at the time scale.</summary>
    public static float time { get; private set; }
    /// <summary>Game seconds of physics steps run so far.</summary>
    public static float fixedTime { get; private set; }
    public static float unscaledTime { get; private set; }
    public static int frameCount { get; private set; }
    /// <summary>True while physics steps run, so deltaTime reads the fixed step there.</summary>
    public static bool inFixedTimeStep { get; private set; }

    private static float _timeScale = 1f;
    private static float _frameDelta;

    internal static void BeginFrame(float realDelta)
    {
        unscaledDeltaTime = Math.Clamp(realDelta, 0f, maximumDeltaTime);
        _frameDelta = unscaledDeltaTime * _timeScale;
        deltaTime = _frameDelta;
        unscaledTime += unscaledDeltaTime;
        time += _frameDelta;
        frameCount++;
    }

    internal static void EnterFixed()
    {
        inFixedTimeStep = true;
        deltaTime = fixedDeltaTime;
    }

    internal static void ExitFixed(bool stepped)
    {
        if (stepped) fixedTime += fixedDeltaTime;
        inFixedTimeStep = false;
        deltaTime = _frameDelta;
    }

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = fixedTime = unscaledTime = _frameDelta = 0f;
        fixedDeltaTime = 0.02f;
        _timeScale = 1f;
        frameCount = 0;
        inFixedTimeStep = false;
    }
}
