using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>What a scene does for one feature in one state.</summary>
public sealed class FeatureEventPair
{
    public GameFeature feature;
    public bool featureActive;
    public EventList onFeature { get; } = new();
}
