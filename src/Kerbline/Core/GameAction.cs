namespace Kerbline.Core;

/// <summary>What the player can ask for with a key or a pad button. The first six drive a race, the rest the menus.</summary>
public enum GameAction
{
    STEER_LEFT = 0,
    STEER_RIGHT = 1,
    BOOST_1 = 2,
    BOOST_2 = 3,
    BOOST_3 = 4,
    PAUSE = 5,
    MENU_UP = 6,
    MENU_DOWN = 7,
    ACCEPT = 8,
    BACK = 9,
}
