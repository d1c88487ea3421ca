namespace Kerbline.Core;

/// <summary>Decoration of a toast message.</summary>
public enum IconStyle
{
    NONE = 0,
    PLAYER_ICON = 1,
    FAIL = 2,
    SUCCESS = 3,
}
