namespace Kerbline.Core;

/// <summary>Paint colours. Saved and sent to rooms by name; LENGTH only counts them.</summary>
public enum VehicleColors
{
    YELLOW = 0,
    BLUE = 1,
    GREEN = 2,
    AQUA = 3,
    RED = 4,
    WHITE = 5,
    BROWN = 6,
    LENGTH = 7,
}
