namespace Kerbline.Core;

/// <summary>Power-ups bought in the shop, carried in inventory slots and fired in a race. Saved by name.</summary>
public enum Boosts
{
    SPEED_BOOST = 0,
    INVINCIBLE_BOOST = 1,
    TRIPLE_COINS_BOOST = 2,
    FUEL_FREEZE_BOOST = 3,
    OIL_SPLAT_BOOST = 4,
    MONEY_MAGNET_BOOST = 5,
}
