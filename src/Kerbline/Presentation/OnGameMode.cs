using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Presentation;

/// <summary>Runs, when it starts, the event lists of the game mode being played.</summary>
public sealed class OnGameMode : Component
{
    public ModeEventPair[] pairs = [];

    protected override void Start()
    {
        if (pairs == null) return;
        var mode = GameManager.gameMode;
        foreach (var pair in pairs)
        {
            if (pair != null && pair.mode == mode) pair.onMode.Invoke();
        }
    }
}
