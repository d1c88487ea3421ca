namespace Kerbline.Engine;

/// <summary>Scenes by build index. A load replaces the active scene; survivors live in their own scene.</summary>
public static class SceneManager
{
    private sealed record Entry(string name, Action<Scene> build);

    private static readonly Dictionary<int, Entry> Registry = new();
    private static SceneLoad? _pending;
    private static Scene _active = new("Untitled", -1);
    private static Scene _persistent = new("DontDestroyOnLoad", -1);

    /// <summary>Frames a load takes before it can activate, so screens see the progress move.</summary>
    public static int loadFrames { get; set; } = 3;

    public static Scene activeScene => _active;
    public static Scene persistentScene => _persistent;
    internal static Scene sceneForNewObjects => _active;
    public static bool isLoading => _pending != null;
    /// <summary>The load under way, if any.</summary>
    public static SceneLoad? pendingLoad => _pending;

    /// <summary>Fires after a new scene was built and made active.</summary>
    public static event Action<Scene>? sceneLoaded;
    /// <summary>Fires just before the active scene is taken down for another.</summary>
    public static event Action<Scene>? sceneUnloading;

    /// <summary>
    /// Room for this many live components in each step's walk (and in one frame's start and destroy queues) and
    /// this many routines running at once, made while a scene is built so that one that reaches them while it
    /// plays grows no list. Never shrinks.
    /// </summary>
    public static void Reserve(int steppedComponents, int routines = 0)
    {
        World.updates.Reserve(steppedComponents);
        World.lates.Reserve(steppedComponents);
        World.fixeds.Reserve(steppedComponents);
        World.ReserveQueues(steppedComponents);
        Scheduler.Reserve(routines);
    }

    public static void Register(int buildIndex, string name, Action<Scene> build) => Registry[buildIndex] = new Entry(name, build);

    /// <summary>Starts replacing the active scene; it finishes at the end of a later frame.</summary>
    public static SceneLoad LoadSceneAsync(int buildIndex)
    {
        if (!Registry.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene registered at build index {buildIndex}");
        if (_pending != null) Log.Warning($"Scene load {_pending.buildIndex} superseded by {buildIndex}");
        _pending = new SceneLoad(buildIndex, Math.Max(1, loadFrames));
        return _pending;
    }

    /// <summary>Replaces the active scene now. For start-up and tests; games load asynchronously.</summary>
    public static void LoadScene(int buildIndex)
    {
        var load = LoadSceneAsync(buildIndex);
        load.framesLeft = 0;
        Activate(load);
    }

    /// <summary>The frame's last point: advance the load and swap scenes when it is ready.</summary>
    internal static void FinishLoads()
    {
        var load = _pending;
        if (load == null) return;
        if (load.framesLeft > 0)
        {
            load.framesLeft--;
            var total = Math.Max(1, loadFrames);
            load.progress = 0.9f * (total - load.framesLeft) / total;
            if (load.framesLeft > 0 || !load.allowSceneActivation) return;
        }
        if (!load.allowSceneActivation) return;
        Activate(load);
    }

    private static void Activate(SceneLoad load)
    {
        _pending = null;
        var entry = Registry[load.buildIndex];
        var old = _active;
        sceneUnloading?.Invoke(old);
        old.Unload();
        World.FlushDestroys();
        _active = new Scene(entry.name, load.buildIndex);
        try { entry.build(_active); }
        catch (Exception e) { Log.Exception(e, $"building scene {entry.name}"); }
        load.progress = 1f;
        load.isDone = true;
        load.RaiseCompleted();
        sceneLoaded?.Invoke(_active);
    }

    internal static void Reset()
    {
        Registry.Clear();
        _pending = null;
        _active = new Scene("Untitled", -1);
        _persistent = new Scene("DontDestroyOnLoad", -1);
        loadFrames = 3;
        sceneLoaded = null;
        sceneUnloading = null;
    }

    /// <summary>Removes everything from both scenes (host shutdown).</summary>
    internal static void UnloadAll()
    {
        _active.Unload();
        _persistent.Unload();
    }
}
