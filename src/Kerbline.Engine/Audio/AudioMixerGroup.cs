namespace Kerbline.Engine;

/// <summary>
/// A channel of the <see cref="AudioMixer"/>: sources that output to it are scaled by its volume and by the
/// volumes of all its parents up to the master group.
/// </summary>
public sealed class AudioMixerGroup
{
    private float _volume = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
    }

    public AudioMixer audioMixer { get; }
    public string name { get; }
    public AudioMixerGroup? parent { get; }

    /// <summary>Linear gain of this group alone, 0 … 10 (+20 dB); usually set in decibels through the mixer's exposed parameters.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 10f) : 1f;
    }

    /// <summary>This group's gain times every parent's.</summary>
    public float effectiveVolume
    {
        get
        {
            var g = _volume;
            for (var p = parent; p != null; p = p.parent) g *= p._volume;
            return g;
        }
    }

    public override string ToString() => parent == null ? name : $"{parent}/{name}";
}
