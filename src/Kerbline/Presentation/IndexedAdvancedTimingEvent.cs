namespace Kerbline.Presentation;

/// <summary>A timed event picked by its number.</summary>
public sealed class IndexedAdvancedTimingEvent : AdvancedTimingEvent
{
    public int index;
}
