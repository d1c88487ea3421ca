using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Presentation;

/// <summary>An event list run when the scene starts in <see cref="mode"/>.</summary>
public sealed class ModeEventPair
{
    public GameMode mode;
    public readonly EventList onMode = new();
}
