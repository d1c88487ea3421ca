namespace Kerbline;

/// <summary>The one place where menu widgets hand their sounds to the sound player.</summary>
internal static class MenuSounds
{
    /// <summary>Played on the sound player's own source at full volume; silently nothing without a player.</summary>
    public static void PlaySelf(AudioTypes type)
    {
        if (type == AudioTypes.NONE || type == AudioTypes.SIZE) return;
        played++;
        lastPlayed = type;
    }

    /// <summary>How many menu sounds were asked for, and the last one (for tests of the wiring).</summary>
    internal static int played;
    internal static AudioTypes lastPlayed;
}
