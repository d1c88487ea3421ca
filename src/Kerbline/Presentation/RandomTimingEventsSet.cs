using System.Collections;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Presentation;

/// <summary>
/// Runs a timed sequence after a random delay, and with <see cref="repeat"/> again at random intervals. A repeat
/// that comes before the sequence is over starts it again from its first event while the earlier waits still run.
/// </summary>
public sealed class RandomTimingEventsSet : Component
{
    public AdvancedTimingEvent[] eventsSet = [];
    /// <summary>Range of the interval between repeats, in seconds.</summary>
    public float from = 1f, to = 2f;
    /// <summary>Range of the first delay, in seconds.</summary>
    public float offsetFrom = 1f, offsetTo = 2f;
    public bool onStart;
    public bool repeat;

    private int currentIndex;
    private Action? _execute;
    // Bumped by StopRepeating, so a stop from inside an event is not followed by the sequence's next wait.
    private int _stops;

    protected override void Start()
    {
        if (onStart) CallWithDefaultOffset();
    }

    public void CallWithDefaultOffset() => CallEvents(Utils.rng.Range(offsetFrom, offsetTo));

    /// <summary>Schedules one run of the sequence after <paramref name="offset"/> seconds; scheduled runs add up.</summary>
    public void CallEvents(float offset)
    {
        if (!CanWait()) return;
        Invoke(_execute ??= ExecuteEvents, offset);
    }

    public void ExecuteEvents()
    {
        currentIndex = 0;
        if (eventsSet != null && eventsSet.Length > 0 && CanWait()) StartRoutine(Wait(eventsSet[0]?.time ?? 0f));
        if (repeat) CallEvents(Utils.rng.Range(from, to));
    }

    /// <summary>Stops the sequence and cancels every scheduled run.</summary>
    public void StopRepeating()
    {
        StopAllRoutines();
        _stops++;
    }

    private bool CanWait() => !destroyed && sceneObject.activeInHierarchy;

    private IEnumerator Wait(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (eventsSet == null || (uint)currentIndex >= (uint)eventsSet.Length) yield break;
        var stops = _stops;
        eventsSet[currentIndex]?.onTimerEnd.Invoke();
        if (stops != _stops || currentIndex >= eventsSet.Length - 1 || !CanWait()) yield break;
        currentIndex++;
        StartRoutine(Wait(eventsSet[currentIndex]?.time ?? 0f));
    }
}
