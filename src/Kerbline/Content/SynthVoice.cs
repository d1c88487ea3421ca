namespace Kerbline.Content;

/// <summary>Building blocks of the game's synthesised sounds: tones, envelopes, noise and a soft limiter.</summary>
internal static class SynthVoice
{
    public const float twoPi = MathF.PI * 2f;

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Attack, then exponential decay; smooth at both ends so nothing clicks.</summary>
    public static float Envelope(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Attack, hold at level, release over <paramref name="release"/> after <paramref name="length"/>.</summary>
    public static float Adsr(float t, float length, float attack, float release)
    {
        if (t < 0f) return 0f;
        var a = t < attack ? t / attack : 1f;
        if (t > length) a *= MathF.Max(0f, 1f - (t - length) / release);
        // An eased curve sounds softer than a straight ramp.
        return a * a * (3f - 2f * a);
    }

    /// <summary>A deterministic noise source, the same every run.</summary>
    public struct Noise
    {
        private uint _state;
        public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) * (2f / 16777216f) - 1f;
        }
    }

    /// <summary>Scales to the peak and rounds off the loudest moments instead of clipping them.</summary>
    public static float[] Finish(float[] s, float peak = 0.8f)
    {
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return s;
        var g = peak / max * 1.2f;
        for (var i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * g) * (peak / MathF.Tanh(1.2f));
        return s;
    }
}
