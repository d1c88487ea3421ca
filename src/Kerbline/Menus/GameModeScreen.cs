using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>Chooses the kind of race: CRUISE, the distance run on one's own, or ONLINE.</summary>
public sealed class GameModeScreen : MenuScreen
{
    /// <summary>Where online play goes on from here; the online screens set it when they exist.</summary>
    public Action? onlineFlow;

    public void OpenCruiseGame()
    {
        GameManager.SetMode(GameMode.DISTANCE_RACE);
        SetInteractable(false);
        var controller = MenuController.instance;
        if (controller != null) controller.LoadGameScene(0.4f);
        else Log.Warning("CRUISE chosen without a menu controller; the race cannot be loaded");
    }

    public void OpenMultiplayer()
    {
        GameManager.SetMode(GameMode.MULTIPLAYER);
        if (onlineFlow != null) onlineFlow();
        else Log.Warning("ONLINE chosen, but online play is not wired into this menu");
    }
}
