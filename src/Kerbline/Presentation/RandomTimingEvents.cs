using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Presentation;

/// <summary>
/// Runs an event list after a random delay, and with <see cref="repeat"/> again and again at random intervals
/// (game time) until <see cref="StopRepeating"/> or the object is deactivated.
/// </summary>
public sealed class RandomTimingEvents : Component
{
    public readonly EventList events = new();
    /// <summary>Range of the interval between repeats, in seconds.</summary>
    public float from = 1f, to = 2f;
    /// <summary>Range of the first delay, in seconds.</summary>
    public float offsetFrom = 1f, offsetTo = 2f;
    public bool onStart;
    public bool repeat;

    private readonly List<Routine> _scheduled = new();
    private Action? _execute;
    // Bumped by StopRepeating, so a stop from inside the events is not undone by the repeat that follows them.
    private int _stops;

    protected override void Start()
    {
        if (onStart) CallWithDefaultOffset();
    }

    public void CallWithDefaultOffset() => CallEvents(Utils.rng.Range(offsetFrom, offsetTo));

    /// <summary>Schedules one run after <paramref name="offset"/> seconds; scheduled runs add up.</summary>
    public void CallEvents(float offset)
    {
        if (destroyed || !sceneObject.activeInHierarchy) return;
        _scheduled.RemoveAll(static r => !r.isRunning);
        _scheduled.Add(Invoke(_execute ??= ExecuteEvents, offset));
    }

    public void ExecuteEvents()
    {
        var stops = _stops;
        events.Invoke();
        if (repeat && stops == _stops) CallEvents(Utils.rng.Range(from, to));
    }

    /// <summary>Cancels every scheduled run; one in progress finishes.</summary>
    public void StopRepeating()
    {
        for (var i = 0; i < _scheduled.Count; i++) StopRoutine(_scheduled[i]);
        _scheduled.Clear();
        _stops++;
    }
}
