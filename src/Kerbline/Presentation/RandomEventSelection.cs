using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Presentation;

/// <summary>Runs one of several event lists, chosen at random.</summary>
public sealed class RandomEventSelection : Component
{
    public EventList[] randomEventsSet = [];

    public void InvokeRandom()
    {
        if (randomEventsSet == null || randomEventsSet.Length == 0) return;
        randomEventsSet[Utils.rng.Range(0, randomEventsSet.Length)]?.Invoke();
    }
}
