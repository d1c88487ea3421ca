namespace Kerbline.Core;

/// <summary>Toggles on the settings screen.</summary>
public enum Settings
{
    MUSIC = 0,
    SOUNDS = 1,
    SERVICES = 2,
    /// <summary>No camera shake, no scrolling menu road, no screen flashes.</summary>
    REDUCED_MOTION = 3,
}
