namespace Kerbline.Core;

/// <summary>Where an off-screen player marker points.</summary>
public enum MarkerDirection
{
    UP = 0,
    DOWN = 1,
}
