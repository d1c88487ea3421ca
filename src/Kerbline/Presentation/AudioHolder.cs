using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Presentation;

/// <summary>
/// Plays the short sound effects by sound type and sets the mixer's two volume controls. A clip is not restarted
/// while its last start is fresh (less than a fifth of it played), so coins picked up in a row or a mashed button
/// do not pile up; tracking is per clip. Survives scene changes; a later copy removes itself.
/// </summary>
public sealed class AudioHolder : Component
{
    /// <summary>Exposed mixer parameter for the sound effects, in decibels.</summary>
    public const string sfxVolumeParameter = "SfxVolume";
    /// <summary>Exposed mixer parameter for the music, in decibels.</summary>
    public const string audioVolumeParameter = "AudioVolume";
    /// <summary>Mixer group names the game routes through.</summary>
    public const string musicGroupName = "Music";
    public const string sfxGroupName = "SFX";

    /// <summary>A clip may restart once its seconds left fall below this share of its length.</summary>
    private const float restartShare = 0.8f;

    public static AudioHolder? instance { get; private set; }

    /// <summary>The mixer whose parameters the volume setters drive; the main mixer when not configured.</summary>
    public AudioMixer? mixer;
    public AudioDataHolder audioData = new();

    private AudioSource? audioSource;
    private Dictionary<AudioClip, float> currentPlayedPool = null!;
    private Queue<AudioClip> toRemove = null!;
    private readonly List<AudioClip> _snapshot = new();

    /// <summary>The holder's own source, the one <see cref="PlaySelfSfxOneShotTracked"/> plays on.</summary>
    public AudioSource? selfSource => audioSource;

    /// <summary>Clips now tracked and their seconds left.</summary>
    public IReadOnlyDictionary<AudioClip, float> trackedClips => currentPlayedPool;

    /// <summary>
    /// Makes the game's routing on <paramref name="target"/>: a "Music" and an "SFX" group under the master,
    /// with "AudioVolume" exposed on the music and "SfxVolume" on the effects. Calling it again changes nothing.
    /// </summary>
    public static void ConfigureMixer(AudioMixer target)
    {
        var music = target.CreateGroup(musicGroupName);
        var sfx = target.CreateGroup(sfxGroupName);
        if (!target.GetFloat(audioVolumeParameter, out _)) target.Expose(audioVolumeParameter, music);
        if (!target.GetFloat(sfxVolumeParameter, out _)) target.Expose(sfxVolumeParameter, sfx);
    }

    protected override void Awake()
    {
        if (!SurvivingSingleton.Claim(this, instance)) return;
        instance = this;
        audioSource = GetComponent<AudioSource>();
        if (audioSource == null)
        {
            // Without a source of its own the holder could not play for callers that bring none.
            audioSource = AddComponent<AudioSource>();
            audioSource.playOnAwake = false;
        }
        var m = mixer ?? AudioMixer.main;
        audioSource.outputAudioMixerGroup ??= m.FindGroup(sfxGroupName);
        currentPlayedPool = new Dictionary<AudioClip, float>();
        toRemove = new Queue<AudioClip>();
    }

    // Room for every clip the content has at once, so a race that plays more of them together than the menu did
    // grows nothing.
    protected override void Start()
    {
        if (instance != this) return;
        var clips = 0;
        foreach (var pair in audioData?.data ?? []) clips += pair?.audios?.Length ?? 0;
        currentPlayedPool.EnsureCapacity(clips);
        toRemove.EnsureCapacity(clips);
        _snapshot.EnsureCapacity(clips);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>One clip of the first entry of <paramref name="type"/>, picked at random; null when there is none.</summary>
    public AudioClip? GetAudioClip(AudioTypes type)
    {
        var data = audioData?.data;
        if (data == null) return null;
        for (var i = 0; i < data.Length; i++)
        {
            var pair = data[i];
            if (pair == null || pair.type != type) continue;
            var clips = pair.audios;
            if (clips == null || clips.Length == 0) return null;
            return clips.Length == 1 ? clips[0] : clips[Utils.rng.Range(0, clips.Length)];
        }
        return null;
    }

    /// <summary>Plays a clip of <paramref name="type"/> once over whatever <paramref name="source"/> plays, unless that clip started too recently.</summary>
    /// <returns>True when it played.</returns>
    public bool PlaySfxOneShotTracked(AudioTypes type, AudioSource? source, float volume)
    {
        var clip = GetAudioClip(type);
        if (clip == null) return false;
        // A caller without a source of its own is served by the holder's.
        source ??= audioSource;
        if (!IsAlive(source) || currentPlayedPool == null) return false;
        var length = clip.length;
        if (currentPlayedPool.TryGetValue(clip, out var left))
        {
            if (length <= 0f || left / length >= restartShare) return false;
            currentPlayedPool[clip] = length;
        }
        else
        {
            currentPlayedPool.Add(clip, length);
        }
        source!.PlayOneShot(clip, volume);
        return true;
    }

    public void PlaySelfSfxOneShotTracked(AudioTypes type, float volume) => PlaySfxOneShotTracked(type, audioSource, volume);

    /// <summary>1 is full volume (0 dB), 0 silence (−80 dB), linear in decibels between; values outside are clamped.</summary>
    public void SfxVolume(float value) => SetVolume(sfxVolumeParameter, value);

    /// <summary>The music's volume, mapped as <see cref="SfxVolume"/>.</summary>
    public void AudioVolume(float value) => SetVolume(audioVolumeParameter, value);

    /// <summary>The decibels a volume setting of <paramref name="value"/> (0 … 1) stands for.</summary>
    public static float ToDecibels(float value)
    {
        if (float.IsNaN(value)) value = 0f;
        return Math.Clamp(1f - value, 0f, 1f) * AudioMixer.silenceDecibels;
    }

    private void SetVolume(string parameter, float value) => (mixer ?? AudioMixer.main).SetFloat(parameter, ToDecibels(value));

    protected override void Update()
    {
        if (currentPlayedPool.Count == 0) return;
        var dt = Time.deltaTime;
        _snapshot.Clear();
        foreach (var clip in currentPlayedPool.Keys) _snapshot.Add(clip);
        for (var i = 0; i < _snapshot.Count; i++)
        {
            var clip = _snapshot[i];
            var left = currentPlayedPool[clip];
            if (left - dt > 0f) currentPlayedPool[clip] = left - dt;
            else toRemove.Enqueue(clip);
        }
        while (toRemove.Count > 0) currentPlayedPool.Remove(toRemove.Dequeue());
    }
}
