using System.Collections;
using Kerbline.Engine;

namespace Kerbline.Presentation;

/// <summary>Runs the timed events of a chosen number, each on its own timer.</summary>
public sealed class IndexEventSelection : Component
{
    public IndexedAdvancedTimingEvent[] events = [];

    /// <summary>Starts the wait of every entry numbered <paramref name="index"/>, in array order.</summary>
    public void ExecureAtIndex(int index)
    {
        if (events == null || destroyed || !sceneObject.activeInHierarchy) return;
        foreach (var e in events)
        {
            if (e != null && e.index == index) StartRoutine(Wait(e));
        }
    }

    private static IEnumerator Wait(IndexedAdvancedTimingEvent e)
    {
        yield return new WaitForSeconds(e.time);
        e.onTimerEnd.Invoke();
    }
}
