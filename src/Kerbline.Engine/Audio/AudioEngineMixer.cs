namespace Kerbline.Engine;

/// <summary>
/// The voices and the mix. Every playing clip is a <see cref="Voice"/> from a fixed pool. With a device, the
/// backend pulls samples with <see cref="Mix"/> and that moves the voices on; without one (headless, or no
/// sound card) each frame moves them by the frame's real time, so playback ends and loops at the same
/// moments either way.
/// </summary>
public static partial class AudioEngine
{
    /// <summary>Voices playing at once; a new sound beyond this replaces the oldest one-shot.</summary>
    public const int maxVoices = 64;

    private static readonly Voice[] Pool = MakePool();
    private static readonly Voice[] Active = new Voice[maxVoices];
    private static int _activeCount;
    private static int _lastAdvancedFrame = -1;
    private static long _startCounter;

    /// <summary>Set by the backend when it has an audio stream open; kept over a host reset.</summary>
    public static bool deviceAvailable { get; set; }

    /// <summary>Voices now playing (or paused), one-shots included.</summary>
    public static int activeVoiceCount => _activeCount;

    static partial void ResetMixer()
    {
        for (var i = _activeCount - 1; i >= 0; i--) Release(Active[i]);
        _lastAdvancedFrame = -1;
        _startCounter = 0;
        AudioMixer.ResetMain();
    }

    /// <summary>
    /// Mixes every audible voice into <paramref name="stereoInterleaved"/> (left, right, left, …) at
    /// <paramref name="sampleRate"/>, clamped to -1 … 1, and moves the voices on by the buffer's duration.
    /// </summary>
    public static void Mix(Span<float> stereoInterleaved, int sampleRate)
    {
        stereoInterleaved.Clear();
        if (sampleRate <= 0) return;
        var frames = stereoInterleaved.Length / 2;
        // Backwards, so a voice that ends and is swapped out leaves only voices already mixed behind it.
        for (var i = _activeCount - 1; i >= 0; i--)
        {
            var v = Active[i];
            var src = v.source!;
            if (src.paused) continue;
            var clip = v.clip!;
            var step = (double)clip.sampleRate / sampleRate * src.pitch;
            var gain = src.mute ? 0f : src.volume * v.volumeScale * OutputGain(src);
            bool ended;
            if (gain > 0f) ended = MixVoice(v, stereoInterleaved, frames, step, gain);
            else ended = Skip(v, frames * step);
            if (ended) End(v);
        }
        for (var i = 0; i < stereoInterleaved.Length; i++)
            stereoInterleaved[i] = Math.Clamp(stereoInterleaved[i], -1f, 1f);
    }

    private static bool MixVoice(Voice v, Span<float> output, int frames, double step, float gain)
    {
        var samples = v.clip!.GetSamples();
        var count = samples.Length;
        var loop = v.source!.loop && !v.oneShot;
        if (count == 0) return true;
        var pos = v.position;
        for (var f = 0; f < frames; f++)
        {
            if (pos >= count)
            {
                if (!loop)
                {
                    v.position = pos;
                    return true;
                }
                pos %= count;
            }
            var i0 = (int)pos;
            var frac = (float)(pos - i0);
            var i1 = i0 + 1;
            var next = i1 < count ? samples[i1] : loop ? samples[0] : 0f;
            var s = (samples[i0] + (next - samples[i0]) * frac) * gain;
            output[2 * f] += s;
            output[2 * f + 1] += s;
            pos += step;
        }
        if (pos >= count && loop) pos %= count;
        v.position = pos;
        return pos >= count;
    }

    /// <summary>Moves a voice on without sound; true when it has ended.</summary>
    private static bool Skip(Voice v, double samples)
    {
        var count = v.clip!.sampleCount;
        v.position += samples;
        if (v.position < count) return false;
        if (v.source!.loop && !v.oneShot && count > 0)
        {
            v.position %= count;
            return false;
        }
        return true;
    }

    /// <summary>Headless playback clock: once per frame, by the frame's real time.</summary>
    internal static void AdvanceFrame()
    {
        var frame = Time.frameCount;
        if (frame == _lastAdvancedFrame) return;
        _lastAdvancedFrame = frame;
        if (deviceAvailable) return;
        var dt = Time.unscaledDeltaTime;
        for (var i = _activeCount - 1; i >= 0; i--)
        {
            var v = Active[i];
            var src = v.source!;
            if (src.paused || v.startFrame == frame) continue;
            if (Skip(v, dt * v.clip!.sampleRate * src.pitch)) End(v);
        }
    }

    private static float OutputGain(AudioSource src)
    {
        var group = src.outputAudioMixerGroup ?? AudioMixer.main.master;
        return group.effectiveVolume;
    }

    private static void End(Voice v)
    {
        var src = v.source!;
        if (!v.oneShot) src.OnMainVoiceEnded(v);
        Release(v);
    }

    internal static Voice? Acquire(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        Voice? v = null;
        for (var i = 0; i < Pool.Length; i++)
        {
            if (Pool[i].active) continue;
            v = Pool[i];
            break;
        }
        if (v == null)
        {
            var oldest = OldestOneShot();
            if (oldest == null)
            {
                Log.Warning($"Audio: all {maxVoices} voices are busy, {clip.name} is not played");
                return null;
            }
            End(oldest);
            v = oldest;
        }
        v.source = source;
        v.clip = clip;
        v.oneShot = oneShot;
        v.volumeScale = volumeScale;
        v.position = 0;
        v.startFrame = Time.frameCount;
        v.startOrder = ++_startCounter;
        v.activeIndex = _activeCount;
        Active[_activeCount++] = v;
        // Synthesise now, on the main thread's play call, not in the middle of filling the device's buffer.
        if (deviceAvailable) clip.GetSamples();
        return v;
    }

    internal static void Release(Voice v)
    {
        if (!v.active) return;
        var last = Active[--_activeCount];
        Active[v.activeIndex] = last;
        last.activeIndex = v.activeIndex;
        Active[_activeCount] = null!;
        v.activeIndex = -1;
        v.Clear();
    }

    /// <summary>Stops every voice of <paramref name="source"/>.</summary>
    internal static void ReleaseAll(AudioSource source)
    {
        for (var i = _activeCount - 1; i >= 0; i--)
        {
            if (Active[i].source == source) Release(Active[i]);
        }
    }

    internal static int CountOneShots(AudioSource source)
    {
        var n = 0;
        for (var i = 0; i < _activeCount; i++)
        {
            if (Active[i].source == source && Active[i].oneShot) n++;
        }
        return n;
    }

    private static Voice? OldestOneShot()
    {
        Voice? oldest = null;
        for (var i = 0; i < _activeCount; i++)
        {
            var v = Active[i];
            if (v.oneShot && (oldest == null || v.startOrder < oldest.startOrder)) oldest = v;
        }
        return oldest;
    }

    private static Voice[] MakePool()
    {
        var pool = new Voice[maxVoices];
        for (var i = 0; i < pool.Length; i++) pool[i] = new Voice();
        return pool;
    }
}
