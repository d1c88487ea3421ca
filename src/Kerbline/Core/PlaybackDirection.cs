namespace Kerbline.Core;

/// <summary>Direction of a tween.</summary>
public enum PlaybackDirection
{
    FORWARD = 0,
    BACKWARD = 1,
}
