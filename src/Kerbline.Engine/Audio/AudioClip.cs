namespace Kerbline.Engine;

/// <summary>
/// A sound as mono PCM at <see cref="sampleRate"/>, made by code. The samples are synthesised on first
/// playback; headless runs only ever read the length.
/// </summary>
public sealed class AudioClip
{
    public const int defaultSampleRate = 44100;
    private readonly Func<int, float[]>? _synth;
    private float[]? _samples;

    public string name { get; }
    public float length { get; }
    public int sampleRate { get; }
    public int sampleCount => (int)MathF.Ceiling(length * sampleRate);

    /// <param name="synth">Given the sample count, returns that many samples in -1 … 1.</param>
    public AudioClip(string name, float length, Func<int, float[]>? synth, int sampleRate = defaultSampleRate)
    {
        this.name = name;
        this.length = Math.Max(0f, length);
        this.sampleRate = sampleRate;
        _synth = synth;
    }

    public AudioClip(string name, float[] samples, int sampleRate = defaultSampleRate)
        : this(name, samples.Length / (float)sampleRate, null, sampleRate) => _samples = samples;

    public float[] GetSamples()
    {
        if (_samples != null) return _samples;
        float[] s;
        try { s = _synth?.Invoke(sampleCount) ?? new float[sampleCount]; }
        catch (Exception e)
        {
            Log.Exception(e, $"synthesising {name}");
            s = new float[sampleCount];
        }
        _samples = s;
        return s;
    }

    public override string ToString() => $"{name} {length:0.00}s";
}
