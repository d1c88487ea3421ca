using Kerbline.Core;
using Kerbline.Presentation;

namespace Kerbline.Menus;

/// <summary>The one place where menu widgets hand their sounds to the sound player.</summary>
internal static class MenuSounds
{
    /// <summary>Played on the sound player's own source at full volume; nothing without a player.</summary>
    public static void PlaySelf(AudioTypes type)
    {
        if (type == AudioTypes.NONE || type == AudioTypes.SIZE) return;
        AudioHolder.instance?.PlaySelfSfxOneShotTracked(type, 1f);
    }
}
