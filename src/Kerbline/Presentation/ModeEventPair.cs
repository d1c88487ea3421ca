using Kerbline.Engine;

namespace Kerbline;

/// <summary>An event list run when the scene starts in <see cref="mode"/>.</summary>
public sealed class ModeEventPair
{
    public GameMode mode;
    public readonly EventList onMode = new();
}
