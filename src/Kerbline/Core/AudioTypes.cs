namespace Kerbline.Core;

/// <summary>Sound identifiers. The gaps are deliberate: content refers to these numbers. SIZE is no sound.</summary>
public enum AudioTypes
{
    NONE = 0,
    NEGATIVE = 3,
    BUTTON_CLICK = 4,
    MENU_BACK = 5,
    SCROLL = 6,
    MAIN_MENU_BG_AUDIO = 20,
    GAME_SCENE_BG_AUDIO = 21,
    CAR_CRASH = 25,
    BOOST_USED = 26,
    COIN = 30,
    GASOLINE = 31,
    SPEED_BOOST = 32,
    OIL_SPLAT = 33,
    ROAD_CRACK = 34,
    SIZE = 35,
}
