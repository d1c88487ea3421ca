using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Multiplayer;

namespace Kerbline.Menus;

/// <summary>
/// Switches parts of a scene by feature when it starts. Online play is always on; social sign-in has no service
/// here, so its pairs never run.
/// </summary>
public sealed class OnFeature : Component
{
    public FeatureEventPair[] pairs = [];

    protected override void Start()
    {
        foreach (var pair in pairs)
        {
            if (pair.feature == GameFeature.ONLINE_PLAY && pair.featureActive == ConnectionManager.MULTIPLAYER_ON) pair.onFeature.Invoke();
        }
    }
}
