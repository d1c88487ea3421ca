namespace Kerbline.Content;

/// <summary>
/// The two music loops: warm chords, a gentle arpeggio and a round bass, written as notes and rendered
/// with soft envelopes. Note tails wrap around the loop's end, so the loop joins without a seam.
/// </summary>
internal static class MusicComposer
{
    public const int sampleRate = 22050;

    private enum Voice { PAD, PLUCK, BASS, KICK, HAT }

    private readonly record struct Note(float beat, float beats, float midi, Voice voice, float gain);

    /// <summary>Menu: 84 beats a minute, Cmaj7 – Am7 – Fmaj7 – G6, two bars each: 8 bars, about 23 s.</summary>
    public const float menuBpm = 84f;
    public const int menuBars = 8;
    public static float menuLength => menuBars * 4 * 60f / menuBpm;

    /// <summary>Race: 116 beats a minute, Am – F – C – G with a driving arpeggio and soft drums: 16 bars, about 33 s.</summary>
    public const float raceBpm = 116f;
    public const int raceBars = 16;
    public static float raceLength => raceBars * 4 * 60f / raceBpm;

    public static float[] Menu(int n)
    {
        int[][] chords = [[48, 52, 55, 59], [45, 48, 52, 55], [41, 45, 48, 52], [43, 47, 50, 52]];
        var notes = new List<Note>();
        for (var bar = 0; bar < menuBars; bar++)
        {
            var chord = chords[bar / 2 % chords.Length];
            var b0 = bar * 4f;
            if (bar % 2 == 0)
            {
                foreach (var m in chord) notes.Add(new Note(b0, 7.6f, m + 12, Voice.PAD, 0.16f));
                notes.Add(new Note(b0, 3.5f, chord[0] - 12, Voice.BASS, 0.45f));
            }
            else notes.Add(new Note(b0 + 2f, 1.8f, chord[0] - 12, Voice.BASS, 0.35f));
            // A slow up-and-down arpeggio, one note every half beat.
            int[] order = [0, 1, 2, 3, 2, 1, 2, 3];
            for (var i = 0; i < 8; i++)
                notes.Add(new Note(b0 + i * 0.5f, 0.9f, chord[order[i]] + 24, Voice.PLUCK, i == 0 ? 0.22f : 0.15f));
        }
        return Render(n, menuBpm, notes, menuLength);
    }

    public static float[] Race(int n)
    {
        int[][] chords = [[45, 48, 52], [41, 45, 48], [48, 52, 55], [43, 47, 50]];
        int[] lead = [76, 74, 72, 71, 72, 74, 76, 79];
        var notes = new List<Note>();
        for (var bar = 0; bar < raceBars; bar++)
        {
            var chord = chords[bar % chords.Length];
            var b0 = bar * 4f;
            foreach (var m in chord) notes.Add(new Note(b0, 3.8f, m + 12, Voice.PAD, 0.11f));
            for (var i = 0; i < 8; i++)
            {
                // Driving bass in eighths, octave jump on the off-beats.
                notes.Add(new Note(b0 + i * 0.5f, 0.4f, chord[0] - 12 + (i % 2 == 1 ? 12 : 0), Voice.BASS, 0.32f));
                var up = chord[i % 3] + 24 + (i >= 4 ? 12 : 0);
                notes.Add(new Note(b0 + i * 0.5f, 0.45f, up, Voice.PLUCK, 0.12f));
                notes.Add(new Note(b0 + i * 0.5f + 0.25f, 0.1f, 0, Voice.HAT, i % 2 == 0 ? 0.05f : 0.035f));
            }
            notes.Add(new Note(b0, 0.5f, 0, Voice.KICK, 0.5f));
            notes.Add(new Note(b0 + 2f, 0.5f, 0, Voice.KICK, 0.45f));
            if (bar % 2 == 1) notes.Add(new Note(b0 + 3.5f, 0.5f, 0, Voice.KICK, 0.3f));
            // The second half adds a simple tune on top, so the loop has a shape to follow.
            if (bar >= 8)
                notes.Add(new Note(b0, 1.8f, lead[bar - 8], Voice.PLUCK, 0.16f));
        }
        return Render(n, raceBpm, notes, raceLength);
    }

    private static float[] Render(int n, float bpm, List<Note> notes, float loopLength)
    {
        var s = new float[n];
        var spb = 60f / bpm;
        var noise = new SynthVoice.Noise(99);
        foreach (var note in notes)
        {
            var start = note.beat * spb;
            var length = note.beats * spb;
            var (tail, attack) = note.voice switch
            {
                Voice.PAD => (1.2f, 0.35f),
                Voice.PLUCK => (0.6f, 0.004f),
                Voice.BASS => (0.15f, 0.01f),
                Voice.KICK => (0.3f, 0.001f),
                _ => (0.05f, 0.001f),
            };
            var hz = SynthVoice.MidiToHz(note.midi);
            var count = (int)((length + tail) * sampleRate);
            var i0 = (int)(start * sampleRate);
            for (var k = 0; k < count; k++)
            {
                var t = k / (float)sampleRate;
                float v;
                switch (note.voice)
                {
                    case Voice.PAD:
                        // Three slightly detuned sines breathe against each other.
                        v = (MathF.Sin(SynthVoice.twoPi * hz * t) + 0.6f * MathF.Sin(SynthVoice.twoPi * hz * 1.003f * t)
                             + 0.6f * MathF.Sin(SynthVoice.twoPi * hz * 0.997f * t) + 0.15f * MathF.Sin(SynthVoice.twoPi * hz * 2f * t))
                            * SynthVoice.Adsr(t, length, attack, tail);
                        break;
                    case Voice.PLUCK:
                        var fm = 0.8f * MathF.Exp(-t * 8f) * MathF.Sin(SynthVoice.twoPi * hz * 2f * t);
                        v = MathF.Sin(SynthVoice.twoPi * hz * t + fm) * SynthVoice.Envelope(t, attack, 0.25f) * (t > length ? MathF.Max(0f, 1f - (t - length) / tail) : 1f);
                        break;
                    case Voice.BASS:
                        v = (MathF.Sin(SynthVoice.twoPi * hz * t) + 0.25f * MathF.Sin(SynthVoice.twoPi * hz * 2f * t)) * SynthVoice.Adsr(t, length, attack, tail);
                        break;
                    case Voice.KICK:
                        v = MathF.Sin(SynthVoice.twoPi * (50f * t + 60f * (1f - MathF.Exp(-t * 30f)) / 30f)) * SynthVoice.Envelope(t, attack, 0.09f);
                        break;
                    default:
                        v = noise.Next() * SynthVoice.Envelope(t, attack, 0.012f);
                        break;
                }
                s[(i0 + k) % n] += v * note.gain;
            }
        }
        // A gentle low-pass takes the edge off the top, run twice round so the loop's start is settled too.
        var y = 0f;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                y += (s[i] - y) * 0.35f;
                if (pass == 1) s[i] = y;
            }
        }
        return SynthVoice.Finish(s, 0.6f);
    }
}
