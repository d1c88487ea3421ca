using System.Collections;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Presentation;

/// <summary>
/// Plays the background music: each track gets its own source and volume tween on the manager's object, fades
/// in when started and fades out when stopped; a track that does not repeat fades out by itself so that the fade
/// ends with its clip. Survives scene changes, so one scene's track finishes its fade while the next one's fades
/// in; a later copy removes itself.
/// </summary>
public sealed class BGAudioManager : Component
{
    /// <summary>A playing track, owned by the manager until its fade-out ends.</summary>
    public sealed class BGAudio
    {
        public AudioSource audioSource = null!;
        public AudioClip audioClip = null!;
        public Routine? playbackRoutine;
        public VolumeTween volumeTween = null!;
    }

    public static BGAudioManager? instance { get; private set; }

    /// <summary>The mixer channel the music plays through; the main mixer's "Music" group when not configured.</summary>
    public AudioMixerGroup? outputGroup;

    private List<BGAudio> currentlyPlayingAudios = null!;

    /// <summary>Tracks playing or fading out, oldest first.</summary>
    public IReadOnlyList<BGAudio> playing => currentlyPlayingAudios;

    protected override void Awake()
    {
        if (!SurvivingSingleton.Claim(this, instance)) return;
        instance = this;
        outputGroup ??= AudioMixer.main.FindGroup(AudioHolder.musicGroupName);
        currentlyPlayingAudios = new List<BGAudio>();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts a track of <paramref name="type"/> fading in to <paramref name="volume"/>; null when the sound has no clip.</summary>
    public BGAudio? PlayAudio(AudioTypes type, bool repeat, float volume, float fadeInTime)
    {
        var holder = AudioHolder.instance;
        var clip = IsAlive(holder) ? holder!.GetAudioClip(type) : null;
        if (clip == null || !CanRun()) return null;

        var source = AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.loop = repeat;
        source.outputAudioMixerGroup = outputGroup ??= AudioMixer.main.FindGroup(AudioHolder.musicGroupName);
        source.volume = 0f;

        var tween = AddComponent<VolumeTween>();
        tween.audioSource = source;
        tween.playbackTime = fadeInTime;
        tween.from = 0f;
        tween.to = volume;
        tween.curve = Curve.Linear(0f, 0f, 1f, 1f);
        tween.PlayForward(true);

        var bg = new BGAudio { audioSource = source, audioClip = clip, volumeTween = tween };
        source.Play();
        if (!repeat) bg.playbackRoutine = StartRoutine(EndOfClip(bg));
        currentlyPlayingAudios.Add(bg);
        return bg;
    }

    /// <summary>Fades the track out over <paramref name="fadeOutTime"/> and removes it; a track not playing here is ignored.</summary>
    public void StopBGAudio(BGAudio? bgAudio, float fadeOutTime)
    {
        if (bgAudio == null || currentlyPlayingAudios == null || !currentlyPlayingAudios.Contains(bgAudio) || !CanRun()) return;
        bgAudio.volumeTween.playbackTime = fadeOutTime;
        if (bgAudio.playbackRoutine != null)
        {
            StopRoutine(bgAudio.playbackRoutine);
            bgAudio.playbackRoutine = null;
        }
        StartRoutine(FadeOut(bgAudio));
    }

    private bool CanRun() => !destroyed && sceneObject.activeInHierarchy;

    private IEnumerator EndOfClip(BGAudio bg)
    {
        yield return new WaitForSeconds(bg.audioClip.length - bg.volumeTween.playbackTime);
        bg.playbackRoutine = null;
        yield return FadeOut(bg);
    }

    private IEnumerator FadeOut(BGAudio bg)
    {
        var tween = bg.volumeTween;
        // Stopped while still fading in, the track fades down from where it stands rather than jumping up to its
        // full volume first.
        if (IsAlive(bg.audioSource)) tween.to = Math.Min(tween.to, bg.audioSource.volume);
        tween.PlayBackward(true);
        yield return new WaitForSeconds(tween.playbackTime);
        if (!currentlyPlayingAudios.Remove(bg)) yield break;
        SceneObject.Destroy(tween);
        SceneObject.Destroy(bg.audioSource);
    }
}
