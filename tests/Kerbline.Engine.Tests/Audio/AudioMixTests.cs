namespace Kerbline.Engine.Tests.Audio;

/// <summary>The mix as the backend pulls it, with a device present.</summary>
public sealed class AudioMixTests : IDisposable
{
    private readonly TestHost _host = new();

    public AudioMixTests() => AudioEngine.deviceAvailable = true;

    public void Dispose()
    {
        AudioEngine.deviceAvailable = false;
        _host.Dispose();
    }

    private static AudioClip Level(float level, int samples, int rate = 100)
    {
        var s = new float[samples];
        Array.Fill(s, level);
        return new AudioClip("level", s, rate);
    }

    private static AudioSource Source(AudioClip clip, AudioMixerGroup? group = null)
    {
        var obj = new SceneObject("s", null, active: false);
        var src = obj.AddComponent<AudioSource>();
        src.clip = clip;
        src.playOnAwake = false;
        src.outputAudioMixerGroup = group;
        obj.SetActive(true);
        return src;
    }

    [Fact]
    public void Voices_sum_scaled_by_volume_and_group_then_clamp()
    {
        var sfx = AudioMixer.main.CreateGroup("SFX");
        AudioMixer.main.Expose("SFXVolume", sfx);
        AudioMixer.main.SetFloat("SFXVolume", -6f);
        var a = Source(Level(0.4f, 1000));
        var b = Source(Level(0.4f, 1000), sfx);
        b.volume = 0.5f;
        a.Play();
        b.Play();
        var buf = new float[8];
        AudioEngine.Mix(buf, 100);
        Assert.Equal(0.4f + 0.4f * 0.5f * 0.501187f, buf[0], 4);
        Assert.Equal(buf[0], buf[1]);

        var c = Source(Level(0.9f, 1000));
        c.Play();
        AudioEngine.Mix(buf, 100);
        Assert.All(buf, s => Assert.Equal(1f, s));
    }

    [Fact]
    public void Mute_silences_but_playback_moves_on()
    {
        var src = Source(Level(0.5f, 10));
        src.mute = true;
        src.Play();
        var buf = new float[2 * 6];
        AudioEngine.Mix(buf, 100);
        Assert.All(buf, s => Assert.Equal(0f, s));
        Assert.Equal(0.06f, src.time, 4);
        AudioEngine.Mix(buf, 100);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void A_clip_ends_inside_a_buffer_and_the_rest_is_silent()
    {
        var src = Source(Level(0.5f, 3));
        src.Play();
        var buf = new float[2 * 6];
        AudioEngine.Mix(buf, 100);
        Assert.Equal(new[] { 0.5f, 0.5f, 0.5f, 0.5f }, buf[..4]);
        Assert.All(buf[6..], s => Assert.Equal(0f, s));
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Clip_rate_and_pitch_resample_with_interpolation()
    {
        var ramp = new AudioClip("ramp", new[] { 0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f }, 100);
        var src = Source(ramp);
        src.volume = 0.1f;
        src.Play();
        var buf = new float[2 * 4];
        // A device at twice the clip's rate reads half a sample per frame.
        AudioEngine.Mix(buf, 200);
        Assert.Equal(new[] { 0f, 0.05f, 0.1f, 0.15f }, new[] { buf[0], buf[2], buf[4], buf[6] });
        src.pitch = 2f;
        AudioEngine.Mix(buf, 200);
        Assert.Equal(0.2f, buf[0], 5);
        Assert.Equal(0.3f, buf[2], 5);
    }

    [Fact]
    public void A_looping_clip_wraps_within_the_buffer()
    {
        var src = Source(new AudioClip("two", new[] { 0.1f, 0.2f }, 100));
        src.loop = true;
        src.Play();
        var buf = new float[2 * 5];
        AudioEngine.Mix(buf, 100);
        Assert.Equal(new[] { 0.1f, 0.2f, 0.1f, 0.2f, 0.1f }, new[] { buf[0], buf[2], buf[4], buf[6], buf[8] });
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void One_shots_and_mixing_allocate_nothing_once_the_clip_is_made()
    {
        var shot = Level(0.1f, 50);
        var src = Source(Level(0.2f, 100000));
        src.loop = true;
        src.Play();
        src.PlayOneShot(shot);
        var buf = new float[512];
        AudioEngine.Mix(buf, 48000);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            src.PlayOneShot(shot, 0.5f);
            AudioEngine.Mix(buf, 48000);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void A_full_pool_replaces_the_oldest_one_shot()
    {
        var src = Source(Level(0.1f, 1000));
        var first = Level(0.1f, 1000);
        src.PlayOneShot(first);
        for (var i = 1; i < AudioEngine.maxVoices; i++) src.PlayOneShot(Level(0.1f, 1000));
        src.Play();
        Assert.Equal(AudioEngine.maxVoices, AudioEngine.activeVoiceCount);
        Assert.True(src.isPlaying);
        Assert.Equal(0f, src.time);
    }
}
