namespace Kerbline.Core;

/// <summary>Who the autopilot drives like.</summary>
public enum AutopilotDriver
{
    /// <summary>Sees everything at once and steers true: the game's own autopilot.</summary>
    EXPERT = 0,
    /// <summary>A new player: late to react, unsteady on the keys, blind to half the fuel cans.</summary>
    NOVICE = 1,
}
