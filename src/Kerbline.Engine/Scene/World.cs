namespace Kerbline.Engine;

/// <summary>The process-wide registry of live components, start and destroy queues.</summary>
internal static class World
{
    private static readonly Action<Component> UpdateStep = c => c.InvokeUpdate();
    private static readonly Action<Component> LateStep = c => c.InvokeLateUpdate();
    private static readonly Action<Component> FixedStep = c => c.InvokeFixedUpdate();

    internal static readonly StepList updates = new(c => c.updateSlot, (c, i) => c.updateSlot = i);
    internal static readonly StepList lates = new(c => c.lateSlot, (c, i) => c.lateSlot = i);
    internal static readonly StepList fixeds = new(c => c.fixedSlot, (c, i) => c.fixedSlot = i);
    private static readonly List<Component> StartQueue = new();
    private static readonly List<Component> StartBatch = new();
    private static readonly List<SceneObject> DestroyObjects = new();
    private static readonly List<Component> DestroyComponents = new();
    private static readonly List<(SceneObject obj, float at)> DelayedDestroys = new();
    private static readonly List<SceneObject> DestroyBatch = new();
    private static bool _flushing;

    public static void Register(Component c)
    {
        if ((c.steps & StepFlags.Update) != 0) updates.Add(c);
        if ((c.steps & StepFlags.LateUpdate) != 0) lates.Add(c);
        if ((c.steps & StepFlags.FixedUpdate) != 0) fixeds.Add(c);
    }

    public static void Unregister(Component c)
    {
        updates.Remove(c);
        lates.Remove(c);
        fixeds.Remove(c);
    }

    public static void QueueStart(Component c) => StartQueue.Add(c);

    /// <summary>Room in the start and destroy queues for this many objects or components in one frame.</summary>
    public static void ReserveQueues(int count)
    {
        StartQueue.EnsureCapacity(count);
        StartBatch.EnsureCapacity(count);
        DestroyObjects.EnsureCapacity(count);
        DestroyComponents.EnsureCapacity(count);
        DelayedDestroys.EnsureCapacity(count);
        DestroyBatch.EnsureCapacity(count);
    }

    /// <summary>Runs pending start steps, including those of components created by other start steps.</summary>
    public static void RunStarts()
    {
        // Components that store a default preference in their start step share one write of the file.
        using var hold = Prefs.HoldWrites();
        while (StartQueue.Count > 0)
        {
            StartBatch.AddRange(StartQueue);
            StartQueue.Clear();
            for (var i = 0; i < StartBatch.Count; i++)
            {
                try { StartBatch[i].RunStart(); }
                catch (Exception e) { Log.Exception(e, StartBatch[i].ToString()); }
            }
            StartBatch.Clear();
        }
    }

    public static void RunFixedUpdates() => fixeds.Walk(FixedStep);
    public static void RunUpdates() => updates.Walk(UpdateStep);
    public static void RunLateUpdates() => lates.Walk(LateStep);

    public static void QueueDestroy(SceneObject o) => DestroyObjects.Add(o);
    public static void QueueDestroy(Component c) => DestroyComponents.Add(c);
    public static void ScheduleDelayedDestroy(SceneObject o, float at) => DelayedDestroys.Add((o, at));

    public static void FlushDestroys()
    {
        // A destroy step that loads a scene asks for a flush again; the walk under way picks those objects up.
        if (_flushing) return;
        _flushing = true;
        try { FlushDestroysNow(); }
        finally { _flushing = false; }
    }

    private static void FlushDestroysNow()
    {
        if (DelayedDestroys.Count > 0)
        {
            for (var i = DelayedDestroys.Count - 1; i >= 0; i--)
            {
                if (DelayedDestroys[i].at > Time.time) continue;
                var o = DelayedDestroys[i].obj;
                DelayedDestroys.RemoveAt(i);
                SceneObject.Destroy(o);
            }
        }
        // OnDestroy may destroy more; keep going until nothing is left.
        while (DestroyObjects.Count > 0 || DestroyComponents.Count > 0)
        {
            for (var i = 0; i < DestroyComponents.Count; i++)
            {
                try { DestroyComponents[i].DestroyNow(); }
                catch (Exception e) { Log.Exception(e, "destroy"); }
            }
            DestroyComponents.Clear();
            DestroyBatch.AddRange(DestroyObjects);
            DestroyObjects.Clear();
            for (var i = 0; i < DestroyBatch.Count; i++)
            {
                var o = DestroyBatch[i];
                try { o.DestroyNow(); }
                catch (Exception e) { Log.Exception(e, "destroy " + o.name); }
            }
            DestroyBatch.Clear();
        }
    }

    public static void Reset()
    {
        updates.Clear();
        lates.Clear();
        fixeds.Clear();
        StartQueue.Clear();
        DestroyObjects.Clear();
        DestroyComponents.Clear();
        DelayedDestroys.Clear();
        DestroyBatch.Clear();
        _flushing = false;
    }
}
