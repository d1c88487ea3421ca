/*
 * Builds each sound as an array of n samples. Every public method passes Render a function of time
 * in seconds; Render calls it once per sample, in order, and hands the array to SynthVoice.Finish.
 * Several of these functions carry a phase, a filter value or a noise source from one sample to
 * the next, so they depend on that order. This state is created anew in each call, so sounds do
 * not affect one another.
 */
namespace Kerbline.Content;

/// <summary>The short sounds of the menus and the race, synthesised from tones and noise.</summary>
internal static class SoundEffects
{
    private const float Rate = Kerbline.Engine.AudioClip.defaultSampleRate;

    private static float[] Render(int n, Func<float, float> sample)
    {
        var s = new float[n];
        // Must stay a plain forward loop: skipping, repeating or reordering samples would upset
        // the functions that accumulate phase or filter noise.
        for (var i = 0; i < n; i++) s[i] = sample(i / Rate);
        return SynthVoice.Finish(s, 0.7f);
    }

    private static float Sine(float hz, float t) => MathF.Sin(SynthVoice.twoPi * hz * t);

    public static float[] Click(int n) => Render(n, t => Sine(1250f, t) * SynthVoice.Envelope(t, 0.002f, 0.012f) + 0.4f * Sine(2500f, t) * SynthVoice.Envelope(t, 0.001f, 0.005f));

    public static float[] Back(int n) => Render(n, t =>
    {
        var hz = t < 0.045f ? 880f : 587f;
        // The second note, about a fifth lower, starts at 45 ms. Its envelope time is counted from
        // there, so it gets an attack of its own instead of the tail of the first.
        return Sine(hz, t) * SynthVoice.Envelope(t < 0.045f ? t : t - 0.045f, 0.003f, 0.03f);
    });

    public static float[] Negative(int n) => Render(n, t =>
    {
        // Two falling low notes, rounded with a few harmonics: clearly "no" without a harsh buzz.
        var hz = t < 0.12f ? 233f : 220f;
        var local = t < 0.12f ? t : t - 0.12f;
        var tone = Sine(hz, t) + 0.35f * Sine(hz * 2f, t) + 0.12f * Sine(hz * 3f, t);
        return tone * SynthVoice.Envelope(local, 0.005f, 0.08f);
    });

    public static float[] Scroll(int n) => Render(n, t => Sine(2100f, t) * SynthVoice.Envelope(t, 0.001f, 0.006f));

    public static float[] Coin(int n, float baseMidi)
    {
        var f1 = SynthVoice.MidiToHz(baseMidi);
        // Five semitones up is a fourth. Both pitches are worked out once here, outside the
        // function that runs for each sample.
        var f2 = SynthVoice.MidiToHz(baseMidi + 5);
        return Render(n, t =>
        {
            var hz = t < 0.07f ? f1 : f2;
            var local = t < 0.07f ? t : t - 0.07f;
            var decay = t < 0.07f ? 0.05f : 0.14f;
            // A touch of frequency modulation gives the metallic ring of a coin.
            var fm = MathF.Sin(SynthVoice.twoPi * hz * 2f * t) * 1.2f * SynthVoice.Envelope(local, 0.001f, 0.05f);
            // The modulation is added to the phase, at most 1.2 radians, and fades with each note,
            // so the ring is strongest at the strike.
            return MathF.Sin(SynthVoice.twoPi * hz * t + fm) * SynthVoice.Envelope(local, 0.002f, decay);
        });
    }

    public static float[] Fuel(int n)
    {
        var phase = 0f;
        return Render(n, t =>
        {
            // Three rising glugs.
            var k = (int)(t / 0.12f);
            // Time within the current 120 ms glug. The pitch climbs 108 Hz during each: 180 to
            // 288, then 270 to 378, then 360 to 468.
            var local = t - k * 0.12f;
            var hz = 180f + 90f * k + 900f * local;
            // The phase is summed step by step because the pitch keeps changing; multiplying the
            // current pitch by t would bend the sweep.
            phase += SynthVoice.twoPi * hz / Rate;
            // From the fourth slot on, at 0.36 s, the factor is zero and the rest of the buffer is
            // silent.
            return MathF.Sin(phase) * SynthVoice.Envelope(local, 0.004f, 0.04f) * (k < 3 ? 1f : 0f);
        });
    }

    public static float[] Crash(int n)
    {
        var noise = new SynthVoice.Noise(7);
        var low = 0f;
        return Render(n, t =>
        {
            // A simple low-pass: the value moves 8% of the way to the new noise each sample, which
            // leaves a dull rumble. The glass below draws from the same source, so changing the
            // number or order of draws changes both.
            low += (noise.Next() - low) * 0.08f;
            // The pitch factor falls quickly from 115 towards 55, which makes the thump drop.
            var thump = MathF.Sin(SynthVoice.twoPi * (55f + 60f * MathF.Exp(-t * 25f)) * t) * SynthVoice.Envelope(t, 0.002f, 0.12f);
            var rattle = low * 3f * SynthVoice.Envelope(t, 0.001f, 0.18f);
            var glass = noise.Next() * 0.25f * SynthVoice.Envelope(t - 0.05f, 0.002f, 0.06f);
            return thump + rattle + glass;
        });
    }

    public static float[] BoostUsed(int n)
    {
        var phase = 0f;
        return Render(n, t =>
        {
            // Equal times give equal ratios: 320 Hz at the start, about 554 at 0.175 s and 960
            // from 0.35 s on.
            var hz = 320f * MathF.Pow(3f, Math.Min(t / 0.35f, 1f));
            phase += SynthVoice.twoPi * hz / Rate;
            // Slightly off the octave, so it drifts against the main tone instead of fusing with
            // it.
            var shimmer = 0.3f * MathF.Sin(phase * 2.01f);
            return (MathF.Sin(phase) + shimmer) * SynthVoice.Adsr(t, 0.3f, 0.01f, 0.12f);
        });
    }

    public static float[] SpeedBoost(int n)
    {
        var noise = new SynthVoice.Noise(11);
        float band = 0f, low = 0f, phase = 0f;
        return Render(n, t =>
        {
            // A whoosh: noise through a filter that opens, over an engine note that climbs.
            var open = 0.02f + 0.25f * Math.Min(t / 0.5f, 1f);
            // The share grows from 0.02 to 0.27 over half a second, letting more of the high noise
            // through.
            low += (noise.Next() - low) * open;
            // Uses its own previous value, so it must follow the update of low.
            band = low - band * 0.3f;
            var hz = 90f + 160f * Math.Min(t / 0.6f, 1f);
            phase += SynthVoice.twoPi * hz / Rate;
            var engine = MathF.Sin(phase) + 0.5f * MathF.Sin(phase * 2f) + 0.25f * MathF.Sin(phase * 3f);
            return (band * 1.6f + engine * 0.35f) * SynthVoice.Adsr(t, 0.6f, 0.08f, 0.3f);
        });
    }

    public static float[] OilSplat(int n)
    {
        var noise = new SynthVoice.Noise(23);
        var low = 0f;
        return Render(n, t =>
        {
            low += (noise.Next() - low) * 0.05f;
            // The pitch factor slides from 140 to 60 over 0.3 s, with a swing of 15 either way on
            // top.
            var wobble = MathF.Sin(SynthVoice.twoPi * (140f - 80f * Math.Min(t / 0.3f, 1f) + 15f * MathF.Sin(t * 60f)) * t);
            return (wobble * 0.7f + low * 2.5f) * SynthVoice.Envelope(t, 0.005f, 0.12f);
        });
    }

    public static float[] RoadCrack(int n)
    {
        var noise = new SynthVoice.Noise(31);
        return Render(n, t =>
        {
            // A run of small cracks, quieter as it goes.
            var k = (int)(t / 0.045f);
            // Delaying slots by 0, 6 or 12 ms breaks the even beat: the cracks start at 0, 51, 102
            // and 135 ms.
            var local = t - k * 0.045f - (k % 3) * 0.006f;
            var crack = noise.Next() * SynthVoice.Envelope(local, 0.0005f, 0.008f);
            var body = MathF.Sin(SynthVoice.twoPi * 95f * t) * SynthVoice.Envelope(t, 0.002f, 0.08f);
            return crack * MathF.Exp(-t * 5f) + body * 0.5f;
        });
    }
}
