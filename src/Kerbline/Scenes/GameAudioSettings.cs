namespace Kerbline;

/// <summary>Where the MUSIC and SOUNDS switches meet the sound player's volume controls.</summary>
public static class GameAudioSettings
{
    public static void Wire(OptionToggle toggle)
    {
        // The sound player's volume controls are wired here once it exists.
        _ = toggle;
    }
}
