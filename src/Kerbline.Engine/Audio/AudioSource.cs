namespace Kerbline.Engine;

/// <summary>
/// Plays clips through the software mixer: one main clip (<see cref="Play"/>, optionally looping) and any number
/// of overlapping one-shots (<see cref="PlayOneShot"/>) that leave the main clip alone. Playback runs on real
/// time, so it goes on while the game is paused by time scale. Deactivating or destroying the object (or
/// disabling the component) stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private Voice? _main;

    public AudioClip? clip;
    public bool loop;
    /// <summary>Starts <see cref="clip"/> each time the source becomes active and enabled.</summary>
    public bool playOnAwake = true;
    /// <summary>Silences the source; playback still moves on.</summary>
    public bool mute;
    /// <summary>The group it plays through; the master group of <see cref="AudioMixer.main"/> when none.</summary>
    public AudioMixerGroup? outputAudioMixerGroup;

    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed (and with it, pitch); 0 … 3, 1 plays as recorded.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
    }

    internal bool paused { get; private set; }

    // A host reset takes every voice back without telling the sources; a voice handed on since is not ours.
    private Voice? main => _main != null && _main.source == this && !_main.oneShot ? _main : null;

    /// <summary>True while the main clip or a one-shot sounds (not while paused).</summary>
    public bool isPlaying => !paused && (main != null || AudioEngine.CountOneShots(this) > 0);

    /// <summary>Seconds into the main clip; setting it seeks (within the clip).</summary>
    public float time
    {
        get => main is { clip: { } c } v ? (float)(v.position / c.sampleRate) : 0f;
        set
        {
            if (main is not { clip: { } c } v) return;
            v.position = Math.Clamp(value, 0f, c.length) * (double)c.sampleRate;
        }
    }

    /// <summary>Starts <see cref="clip"/> from the beginning (a main clip already playing restarts).</summary>
    public void Play()
    {
        paused = false;
        if (main is { } old) AudioEngine.Release(old);
        _main = null;
        if (clip == null || clip.sampleCount == 0 || !CanSound()) return;
        _main = AudioEngine.Acquire(this, clip, oneShot: false, 1f);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever the source is playing.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip == null || oneShotClip.sampleCount == 0 || !CanSound()) return;
        AudioEngine.Acquire(this, oneShotClip, oneShot: true, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        paused = false;
        _main = null;
        AudioEngine.ReleaseAll(this);
    }

    public void Pause() => paused = true;
    public void UnPause() => paused = false;

    internal void OnMainVoiceEnded(Voice v)
    {
        if (_main == v) _main = null;
    }

    private bool CanSound() => !destroyed && isActiveAndEnabled;

    protected override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    // The first source to run each frame moves every voice on by the frame (when no device does it).
    protected override void Update() => AudioEngine.AdvanceFrame();
}
