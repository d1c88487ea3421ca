namespace Kerbline.Engine;

/// <summary>
/// The software mixer's routing: a tree of <see cref="AudioMixerGroup"/>s under "Master", and float parameters
/// in decibels exposed by name, each driving the volume of one group. The scene configuration builds the
/// game's groups and parameters on <see cref="main"/>; a new host starts with an empty one.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>At or below this many decibels a group is silent.</summary>
    public const float silenceDecibels = -80f;

    private static AudioMixer? _main;

    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Exposed> _parameters = new(StringComparer.Ordinal);

    private sealed class Exposed(AudioMixerGroup group)
    {
        public readonly AudioMixerGroup group = group;
        public float decibels;
    }

    public AudioMixer(string name = "Mixer")
    {
        this.name = name;
        master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(master.name, master);
    }

    /// <summary>The process-wide mixer every source without another group plays through.</summary>
    public static AudioMixer main => _main ??= new AudioMixer("Main");

    public string name { get; }
    public AudioMixerGroup master { get; }

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when null); an existing name is returned as it is.</summary>
    public AudioMixerGroup CreateGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_groups.TryGetValue(name, out var existing)) return existing;
        if (parent != null && parent.audioMixer != this)
            throw new ArgumentException($"Group {parent} belongs to another mixer", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent ?? master);
        _groups.Add(name, group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.GetValueOrDefault(name);

    /// <summary>Makes <paramref name="parameterName"/> drive the volume of <paramref name="group"/>; it starts at 0 dB.</summary>
    public void Expose(string parameterName, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameterName);
        if (group.audioMixer != this) throw new ArgumentException($"Group {group} belongs to another mixer", nameof(group));
        _parameters[parameterName] = new Exposed(group);
        group.volume = 1f;
    }

    /// <summary>Sets an exposed parameter in decibels; false (and a warning) when no parameter has that name.</summary>
    public bool SetFloat(string parameterName, float decibels)
    {
        if (!_parameters.TryGetValue(parameterName, out var p))
        {
            Log.Warning($"Mixer {name}: no exposed parameter '{parameterName}'");
            return false;
        }
        if (float.IsNaN(decibels)) decibels = silenceDecibels;
        p.decibels = Math.Min(decibels, 20f);
        p.group.volume = DecibelsToGain(p.decibels);
        return true;
    }

    public bool GetFloat(string parameterName, out float decibels)
    {
        if (_parameters.TryGetValue(parameterName, out var p))
        {
            decibels = p.decibels;
            return true;
        }
        decibels = 0f;
        return false;
    }

    /// <summary>10^(dB/20), and exactly 0 at or below <see cref="silenceDecibels"/>.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= silenceDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    internal static void ResetMain() => _main = null;
}
