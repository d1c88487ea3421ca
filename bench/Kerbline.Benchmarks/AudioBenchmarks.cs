using BenchmarkDotNet.Attributes;
using Kerbline.Engine;

namespace Kerbline.Benchmarks;

/// <summary>The software mixer's cost per device buffer, and that starting a sound allocates nothing.</summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private const int deviceRate = 48000;
    private TestHost _host = null!;
    private AudioSource _shots = null!;
    private AudioClip _coin = null!;
    private readonly float[] _buffer = new float[2 * 1024];

    [Params(16)]
    public int voices;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        AudioEngine.deviceAvailable = true;
        var sfx = AudioMixer.main.CreateGroup("SFX");
        for (var i = 0; i < voices; i++)
        {
            var obj = new SceneObject("voice" + i, null, active: false);
            var src = obj.AddComponent<AudioSource>();
            src.playOnAwake = false;
            src.loop = true;
            src.pitch = 0.8f + 0.03f * i;
            src.volume = 0.5f;
            src.outputAudioMixerGroup = sfx;
            src.clip = new AudioClip("tone" + i, 2f, n => Sine(n, 220f + 40f * i), 44100);
            obj.SetActive(true);
            src.Play();
        }
        var holder = new SceneObject("shots", null, active: false);
        _shots = holder.AddComponent<AudioSource>();
        _shots.playOnAwake = false;
        holder.SetActive(true);
        _coin = new AudioClip("coin", 0.05f, n => Sine(n, 1200f), 44100);
        _coin.GetSamples();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AudioEngine.deviceAvailable = false;
        _host.Dispose();
    }

    /// <summary>One 1024-frame stereo buffer (about 21 ms at 48 kHz) of <see cref="voices"/> looping voices.</summary>
    [Benchmark]
    public float Mix()
    {
        AudioEngine.Mix(_buffer, deviceRate);
        return _buffer[0];
    }

    /// <summary>Starting a one-shot on a clip that is already made, then stopping it again.</summary>
    [Benchmark]
    public int OneShot()
    {
        _shots.PlayOneShot(_coin, 0.7f);
        var n = AudioEngine.activeVoiceCount;
        _shots.Stop();
        return n;
    }

    private static float[] Sine(int n, float hz)
    {
        var s = new float[n];
        for (var i = 0; i < n; i++) s[i] = 0.3f * MathF.Sin(2f * MathF.PI * hz * i / 44100f);
        return s;
    }
}
