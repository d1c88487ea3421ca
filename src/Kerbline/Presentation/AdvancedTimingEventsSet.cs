using System.Collections;
using Kerbline.Engine;

namespace Kerbline.Presentation;

/// <summary>
/// Runs a sequence of timed events, each waiting its own time (game time) after the previous one. With
/// <see cref="onStart"/> the sequence starts afresh whenever the component is enabled; deactivating the object
/// stops it.
/// </summary>
public sealed class AdvancedTimingEventsSet : Component
{
    public bool onStart;
    public AdvancedTimingEvent[] eventsSet = [];
    private int currentIndex;
    private Routine? _pending;
    // Bumped by every restart, so an event that restarts the sequence is not followed by a stale advance.
    private int _run;

    public int index => currentIndex;

    protected override void OnEnable()
    {
        if (onStart) StartTimer();
    }

    /// <summary>Starts the sequence from its first event; a running one is dropped without firing anything.</summary>
    public void StartTimer()
    {
        StopAllRoutines();
        _pending = null;
        _run++;
        currentIndex = 0;
        if (eventsSet == null || eventsSet.Length == 0 || !CanWait()) return;
        WaitCurrent();
    }

    /// <summary>Fires the event now waited for at once and moves on; the skipped wait never fires. Only while the sequence runs.</summary>
    public void ForceNext()
    {
        if (eventsSet == null || eventsSet.Length == 0 || _pending is not { isRunning: true }) return;
        StopRoutine(_pending);
        _pending = null;
        FireAndAdvance();
    }

    /// <summary>The sum of all waits: how long the whole sequence takes.</summary>
    public float TotalSetExecutionTime()
    {
        var total = 0f;
        if (eventsSet == null) return total;
        foreach (var e in eventsSet) total += e?.time ?? 0f;
        return total;
    }

    private bool CanWait() => !destroyed && sceneObject.activeInHierarchy;

    private void WaitCurrent()
    {
        var e = eventsSet[currentIndex];
        _pending = StartRoutine(Wait(e?.time ?? 0f));
    }

    private IEnumerator Wait(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _pending = null;
        FireAndAdvance();
    }

    private void FireAndAdvance()
    {
        var run = _run;
        if ((uint)currentIndex < (uint)eventsSet.Length) eventsSet[currentIndex]?.onTimerEnd.Invoke();
        if (run != _run || _pending != null) return;
        if (currentIndex >= eventsSet.Length - 1 || !sceneObject.activeSelf || !CanWait()) return;
        currentIndex++;
        WaitCurrent();
    }
}
