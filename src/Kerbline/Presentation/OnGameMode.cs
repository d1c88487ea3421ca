using Kerbline.Engine;

namespace Kerbline;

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
