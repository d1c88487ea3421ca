using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Kerbline.Engine;

/// <summary>
/// Behaviour attached to a scene object. Order of its steps:
/// 1. <see cref="Awake"/> once, when its object is first active in the hierarchy (at once if it already is);
/// 2. <see cref="OnEnable"/> each time it becomes active and enabled (right after Awake the first time);
/// 3. <see cref="Start"/> once, before its first physics step or frame, whichever comes first;
/// 4. each physics step: <see cref="FixedUpdate"/>, then the world step, then contact callbacks;
/// 5. each frame: <see cref="Update"/>, then routines, then <see cref="LateUpdate"/>;
/// 6. <see cref="OnDisable"/> when deactivated, disabled or destroyed while enabled;
/// 7. <see cref="OnDestroy"/> once, at the end of the frame it was destroyed in (only if it ever woke).
/// Routines and delayed calls stop when the object is deactivated or destroyed.
/// </summary>
// Every component type keeps its methods' metadata in a compiled-ahead build: which steps it overrides is read from it.
[DynamicallyAccessedMembers(StepFlagsCache.lookedUp)]
public abstract class Component
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool enabledCalled;
    internal StepFlags steps;
    internal int updateSlot = -1, lateSlot = -1, fixedSlot = -1;
    internal List<Routine>? routines;

    public SceneObject sceneObject { get; private set; } = null!;
    public Transform transform => sceneObject.transform;
    public string name { get => sceneObject.name; set => sceneObject.name = value; }
    public bool destroyed { get; private set; }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!awoken || destroyed || !sceneObject.activeInHierarchy) return;
            if (value) DoEnable(); else DoDisable();
        }
    }

    public bool isActiveAndEnabled => _enabled && !destroyed && sceneObject.activeInHierarchy;

    internal void Attach(SceneObject owner)
    {
        sceneObject = owner;
        steps = StepFlagsCache.For(this);
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>A solid contact began this step.</summary>
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    /// <summary>A solid contact continued through this step.</summary>
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void RunStart()
    {
        startQueued = false;
        if (started || destroyed || !isActiveAndEnabled) return;
        started = true;
        // Steps begin only once started, so nothing updates before its Start.
        World.Register(this);
        Start();
    }

    internal void OnObjectActivated()
    {
        if (destroyed) return;
        if (!awoken)
        {
            awoken = true;
            Awake();
            if (destroyed || !sceneObject.activeInHierarchy) return;
        }
        if (_enabled) DoEnable();
    }

    internal void OnObjectDeactivated()
    {
        if (destroyed) return;
        StopAllRoutines();
        if (_enabled && enabledCalled) DoDisable();
    }

    private void DoEnable()
    {
        if (enabledCalled) return;
        enabledCalled = true;
        if (started) World.Register(this);
        if (!started && !startQueued)
        {
            startQueued = true;
            World.QueueStart(this);
        }
        OnEnable();
    }

    private void DoDisable()
    {
        if (!enabledCalled) return;
        enabledCalled = false;
        World.Unregister(this);
        OnDisable();
    }

    internal void DestroyNow()
    {
        if (destroyed) return;
        StopAllRoutines();
        if (enabledCalled) DoDisable();
        destroyed = true;
        sceneObject.components.Remove(this);
        if (awoken) OnDestroy();
    }

    // ---- routines and delayed calls ----

    /// <summary>Runs the routine up to its first wait now, then at the routine point of each frame.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        CheckCanStartRoutine();
        return Run(Routine.Create(this, routine));
    }

    /// <summary>
    /// Starts a routine nobody will stop by its handle (it still stops with its object): its routine object is
    /// reused afterwards, so a routine started every few frames makes no garbage of the engine's own.
    /// </summary>
    public void StartPooledRoutine(IEnumerator routine)
    {
        CheckCanStartRoutine();
        Run(Scheduler.Rent(this, routine));
    }

    private void CheckCanStartRoutine()
    {
        if (!sceneObject.activeInHierarchy || destroyed)
            throw new InvalidOperationException($"A routine cannot start on inactive '{name}'");
    }

    private Routine Run(Routine r)
    {
        (routines ??= new List<Routine>()).Add(r);
        Scheduler.Start(r);
        return r;
    }

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delay"/> game seconds, as <see cref="Invoke"/> does,
    /// for callers that never stop the call by a handle: the routine and its wait are reused, so no garbage.
    /// </summary>
    public void Schedule(Action action, float delay) => StartPooledRoutine(Scheduler.RentCall(action, delay));

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.owner != this) return;
        routine.Stop();
        routines?.Remove(routine);
    }

    public void StopAllRoutines()
    {
        if (routines == null) return;
        for (var i = 0; i < routines.Count; i++) routines[i].Stop();
        routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => routines?.Remove(r);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> game seconds.</summary>
    public Routine Invoke(Action action, float delay) => StartRoutine(DelayedCall(action, delay, false));

    private static IEnumerator DelayedCall(Action action, float delay, bool realtime)
    {
        if (realtime) yield return new WaitForSecondsRealtime(delay);
        else yield return new WaitForSeconds(delay);
        action();
    }

    // ---- lookups ----

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => sceneObject.AddComponent<T>();

    public static void Destroy(SceneObject? obj, float delay = 0f) => SceneObject.Destroy(obj, delay);
    public static T Instantiate<T>(Template<T> template, Transform? parent = null) where T : Component, new() => template.Instantiate(parent);

    /// <summary>True for a live component; the counterpart of a null check on a destroyed object.</summary>
    public static bool IsAlive(Component? c) => c != null && !c.destroyed;

    public override string ToString() => $"{sceneObject?.name} ({GetType().Name})";
}

[Flags]
internal enum StepFlags
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

internal static class StepFlagsCache
{
    public const DynamicallyAccessedMemberTypes lookedUp = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly Dictionary<Type, StepFlags> Cache = new(256);

    // Only components that override a step are walked for it: 2,000 sprites cost nothing per frame.
    public static StepFlags For(Component component)
    {
        var type = component.GetType();
        if (Cache.TryGetValue(type, out var f)) return f;
        f = Read(type);
        Cache[type] = f;
        return f;
    }

    public static StepFlags Read([DynamicallyAccessedMembers(lookedUp)] Type type)
    {
        var f = StepFlags.None;
        if (DeclaredBelow(type, "Update")) f |= StepFlags.Update;
        if (DeclaredBelow(type, "LateUpdate")) f |= StepFlags.LateUpdate;
        if (DeclaredBelow(type, "FixedUpdate")) f |= StepFlags.FixedUpdate;
        return f;
    }

    public static void Declare(Type type, StepFlags flags) => Cache[type] = flags;

    // Read from the type's own methods. A delegate to the step would say the same, but in a compiled-ahead build
    // the first delegate asked for its method maps every method of the program back from its address, which cost
    // the menu's start several milliseconds.
    private static bool DeclaredBelow([DynamicallyAccessedMembers(lookedUp)] Type type, string step)
    {
        const BindingFlags any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // An override hides the method it overrides, so the lookup names the class that declared the step last.
        try
        {
            return type.GetMethod(step, any, null, Type.EmptyTypes, null)?.DeclaringType != typeof(Component);
        }
        catch (AmbiguousMatchException)
        {
            return true; // a step declared again with `new`: walking it for nothing costs less than missing it
        }
    }
}
