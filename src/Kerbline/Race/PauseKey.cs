using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;

namespace Kerbline.Race;

/// <summary>
/// Makes every pause key a toggle. While the car is driven the menu controller's back key is the pause action; in
/// the countdown and on the pause page it is the menus' back action, which lacks P. Here the pause action answers
/// there too, on the HUD (pause) or the pause page (resume), unless the menus' back key pressed in the same frame
/// already did it. It sits on the race controller's object, after it, so it reads the same context of the frame
/// as the menu controller, and one press never counts for both.
/// </summary>
public sealed class PauseKey : Component
{
    public GameSceneManager? race;
    public MenuScreen? pause;

    protected override void Update()
    {
        if (race == null || pause == null || race.isEnded) return;
        if (Controls.context != ControlContext.MENU) return;
        if (!Controls.Down(GameAction.PAUSE) || Controls.Down(GameAction.BACK)) return;
        var menu = MenuController.instance;
        if (menu == null || menu.screensStack.Count == 0) return;
        var top = menu.screensStack.Peek();
        var hud = top == race.distanceRaceModeScreen || top == race.multiplayerRaceModeScreen;
        if ((hud || top == pause) && top.interactable) top.OnBack();
    }
}
