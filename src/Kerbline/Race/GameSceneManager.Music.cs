using Kerbline.Core;
using Kerbline.Presentation;

namespace Kerbline.Race;

public sealed partial class GameSceneManager
{
    private BGAudioManager.BGAudio? bgAudio;

    partial void StartMusic() =>
        bgAudio = BGAudioManager.instance?.PlayAudio(AudioTypes.GAME_SCENE_BG_AUDIO, true, 0.7f, 3f);

    partial void StopMusic()
    {
        if (bgAudio != null) BGAudioManager.instance?.StopBGAudio(bgAudio, 0.2f);
        bgAudio = null;
    }
}
