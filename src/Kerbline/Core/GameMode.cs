namespace Kerbline.Core;

/// <summary>The kind of race being played.</summary>
public enum GameMode
{
    DISTANCE_RACE = 0,
    MULTIPLAYER = 1,
}
