using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>
/// The reduced-motion switch of the settings page, for players whom movement on screen troubles: with it on
/// there is no camera shake, no scrolling road behind the menus and no flash of the screen.
/// </summary>
public static class MotionSettings
{
    public const string prefsKey = nameof(Settings.REDUCED_MOTION);

    public static bool reduced => Prefs.GetInt(prefsKey, 0) == 1;
}
