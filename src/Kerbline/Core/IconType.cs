namespace Kerbline.Core;

/// <summary>Keys of the icon table.</summary>
public enum IconType
{
    BROKEN_WHEEL = 1,
    MAGNET = 2,
    SHIELD = 3,
    BOOST = 4,
    COIN = 5,
    FUEL = 6,
    COINS_BADGE_XS = 10,
    COINS_BADGE_S = 11,
    COINS_BADGE_M = 12,
    COINS_BADGE_L = 13,
    COINS_BADGE_XL = 14,
    COINS_BADGE_XXL = 15,
    DEFAULT_USER_ICON = 20,
}
