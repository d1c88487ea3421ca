namespace Kerbline.Engine;

/// <summary>
/// The main loop. Each frame: read input; deliver network messages; run the physics steps that are due
/// (each: FixedUpdate, the world step, contact callbacks); pending start steps; UI events; Update; routines; LateUpdate;
/// draw; end-of-frame routines; destroy what was destroyed; finish scene loads.
/// </summary>
public sealed class GameHost : IDisposable
{
    private static readonly List<Action> MessagePumps = new();
    private float _accumulator;
    private double _lastTime = -1;

    public static GameHost? current { get; private set; }
    public IBackend backend { get; }
    public bool quitRequested { get; private set; }

    public GameHost(IBackend backend)
    {
        EngineState.ResetAll();
        this.backend = backend;
        current = this;
    }

    /// <summary>
    /// Adds a reset of process-wide state that lives above the engine; every new host runs it after the engine's
    /// own, so a test host starts the game from scratch as it starts the engine.
    /// </summary>
    public static void RegisterStateReset(Action reset) => EngineState.Register(reset);

    /// <summary>Network services deliver their queued messages here, at the start of every frame.</summary>
    public static void AddMessagePump(Action pump) => MessagePumps.Add(pump);
    public static void RemoveMessagePump(Action pump) => MessagePumps.Remove(pump);

    /// <summary>What the run ends with when it was asked to quit: 0 unless <see cref="Quit(int)"/> said the run failed.</summary>
    public int exitCode { get; private set; }

    public static void Quit() => Quit(0);

    /// <summary>Ends the main loop; a non-zero <paramref name="code"/> tells whoever started the game that its run failed.</summary>
    public static void Quit(int code)
    {
        if (current == null) return;
        current.quitRequested = true;
        if (code != 0) current.exitCode = code;
    }

    /// <summary>Runs one frame that took <paramref name="realDelta"/> real seconds.</summary>
    public void RunFrame(float realDelta)
    {
        backend.PollInput();
        Input.BeginFrame();
        Time.BeginFrame(realDelta);

        for (var i = 0; i < MessagePumps.Count; i++)
        {
            try { MessagePumps[i](); }
            catch (Exception e) { Log.Exception(e, "message pump"); }
        }

        _accumulator += Time.deltaTime;
        // A hair of tolerance: frame times that add up to a step in float must still run it.
        while (_accumulator >= Time.fixedDeltaTime - 1e-6f && Time.fixedDeltaTime > 0)
        {
            _accumulator -= Time.fixedDeltaTime;
            World.RunStarts();
            Time.EnterFixed();
            World.RunFixedUpdates();
            Physics2D.Simulate(Time.fixedDeltaTime);
            Time.ExitFixed(true);
            Scheduler.RunAfterFixed();
        }
        if (_accumulator < 0) _accumulator = 0;

        World.RunStarts();
        UIHooks.ProcessInput();
        World.RunUpdates();
        Scheduler.RunFrame();
        World.RunLateUpdates();
        backend.Render();
        Scheduler.RunEndOfFrame();
        World.FlushDestroys();
        SceneManager.FinishLoads();
    }

    /// <summary>Runs frames paced by the backend's clock until quit, the window closes or the frame budget ends.</summary>
    public void Run(int maxFrames = -1, Func<bool>? stop = null)
    {
        var frames = 0;
        while (!quitRequested && !backend.shouldClose && (maxFrames < 0 || frames < maxFrames) && (stop == null || !stop()))
        {
            var now = backend.GetTime();
            var dt = _lastTime < 0 ? 1f / Math.Max(1, Screen.targetFrameRate) : (float)(now - _lastTime);
            _lastTime = now;
            RunFrame(dt);
            frames++;
        }
    }

    /// <summary>Runs frames of a fixed length as fast as the machine allows (headless play, autopilot).</summary>
    public void RunFixed(float frameTime, int maxFrames = -1, Func<bool>? stop = null)
    {
        var frames = 0;
        while (!quitRequested && (maxFrames < 0 || frames < maxFrames) && (stop == null || !stop()))
        {
            RunFrame(frameTime);
            frames++;
        }
    }

    public void Dispose()
    {
        try { SceneManager.UnloadAll(); }
        catch (Exception e) { Log.Exception(e, "shutdown"); }
        backend.Dispose();
        if (current == this) current = null;
    }

    internal static void ResetPumps() => MessagePumps.Clear();
}
