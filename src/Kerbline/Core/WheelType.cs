namespace Kerbline.Core;

/// <summary>Side of a wheel.</summary>
public enum WheelType
{
    LEFT = 0,
    RIGHT = 1,
}
