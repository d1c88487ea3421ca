using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;

namespace Kerbline.Race;

/// <summary>The pause page of a race. What pausing does to the race (the clock, the controls) is wired in the scene.</summary>
public sealed class PauseScreen : MenuScreen
{
    public static PauseScreen? instance { get; private set; }

    public SceneObject? restartButton;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
        // An online race cannot be restarted by one player.
        restartButton?.SetActive(GameManager.gameMode != GameMode.MULTIPLAYER);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
