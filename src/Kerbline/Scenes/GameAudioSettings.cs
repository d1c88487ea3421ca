using Kerbline.Core;
using Kerbline.Menus;

namespace Kerbline.Scenes;

/// <summary>Where the MUSIC and SOUNDS switches meet the mixer's volume controls.</summary>
public static class GameAudioSettings
{
    /// <summary>
    /// Off silences at once (the mixer parameter goes to −80 dB, music already playing included); the switch's
    /// stored state is applied again when it starts, so music switched off stays off at the next start.
    /// </summary>
    public static void Wire(OptionToggle toggle)
    {
        switch (toggle.settingType)
        {
            case Settings.MUSIC:
                toggle.on.AddListener(() => MenuSceneManager.SetAudioVolume(1f));
                toggle.off.AddListener(() => MenuSceneManager.SetAudioVolume(0f));
                break;
            case Settings.SOUNDS:
                toggle.on.AddListener(() => MenuSceneManager.SetSfxVolume(1f));
                toggle.off.AddListener(() => MenuSceneManager.SetSfxVolume(0f));
                break;
        }
    }
}
