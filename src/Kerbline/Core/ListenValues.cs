namespace Kerbline.Core;

/// <summary>Values that HUD texts can follow.</summary>
public enum ListenValues
{
    VERSION_NUMBER = 0,
    LOADING_PROGRESS = 1,
    TOTAL_COINS_COUNT = 2,
    PLAYER_SPEED = 3,
    DISTANCE_TRAVELED = 4,
    LEVEL_COINS_COUNT = 5,
    VEHICLE_FUEL_LEFT = 6,
    PLAYER_SPEED_NORMALIZED = 7,
    ORDER_CHANGED = 8,
}
