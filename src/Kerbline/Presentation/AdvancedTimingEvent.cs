using Kerbline.Engine;

namespace Kerbline.Presentation;

/// <summary>An event list run after a wait; in a sequence the wait counts from the previous event.</summary>
public class AdvancedTimingEvent
{
    public float time;
    public readonly EventList onTimerEnd = new();
}
