namespace Kerbline.Engine.Tests.Audio;

public class AudioSourceTests
{
    private static AudioClip Tone(string name, float seconds, float level = 0.5f, int rate = 1000) =>
        new(name, seconds, n =>
        {
            var s = new float[n];
            Array.Fill(s, level);
            return s;
        }, rate);

    private static AudioSource MakeSource(AudioClip? clip = null, bool loop = false)
    {
        var obj = new SceneObject("speaker", null, active: false);
        var src = obj.AddComponent<AudioSource>();
        src.clip = clip;
        src.loop = loop;
        src.playOnAwake = false;
        obj.SetActive(true);
        return src;
    }

    [Fact]
    public void A_clip_plays_for_its_length_on_real_time_and_stops()
    {
        using var host = new TestHost(0.1f);
        var src = MakeSource(Tone("beep", 1f));
        Time.timeScale = 0f;
        src.Play();
        host.Step(5);
        Assert.True(src.isPlaying);
        Assert.Equal(0.5f, src.time, 3);
        host.Step(5);
        Assert.False(src.isPlaying);
        Assert.Equal(0, AudioEngine.activeVoiceCount);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        using var host = new TestHost(0.1f);
        var src = MakeSource(Tone("engine", 0.35f), loop: true);
        src.Play();
        host.Step(10);
        Assert.True(src.isPlaying);
        Assert.Equal(1.0f % 0.35f, src.time, 3);
    }

    [Fact]
    public void One_shots_overlap_leave_the_main_clip_alone_and_end_after_their_length()
    {
        using var host = new TestHost(0.1f);
        var src = MakeSource(Tone("music", 10f), loop: true);
        src.Play();
        var shot = Tone("coin", 0.3f);
        src.PlayOneShot(shot);
        host.Step(1);
        src.PlayOneShot(shot, 0.5f);
        Assert.Equal(3, AudioEngine.activeVoiceCount);
        host.Step(2);
        Assert.Equal(2, AudioEngine.activeVoiceCount);
        host.Step(1);
        Assert.Equal(1, AudioEngine.activeVoiceCount);
        Assert.Equal(0.4f, src.time, 3);

        var quiet = MakeSource();
        quiet.PlayOneShot(shot);
        Assert.True(quiet.isPlaying);
        host.Step(3);
        Assert.False(quiet.isPlaying);
    }

    [Fact]
    public void Pitch_speeds_playback_and_pause_holds_it()
    {
        using var host = new TestHost(0.1f);
        var src = MakeSource(Tone("rev", 2f));
        src.pitch = 2f;
        src.Play();
        host.Step(2);
        Assert.Equal(0.4f, src.time, 3);
        src.Pause();
        host.Step(5);
        Assert.False(src.isPlaying);
        Assert.Equal(0.4f, src.time, 3);
        src.UnPause();
        host.Step(8);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Deactivating_or_destroying_the_object_stops_its_sounds()
    {
        using var host = new TestHost();
        var a = MakeSource(Tone("a", 5f));
        var b = MakeSource(Tone("b", 5f));
        a.Play();
        a.PlayOneShot(Tone("c", 5f));
        b.Play();
        a.sceneObject.SetActive(false);
        Assert.False(a.isPlaying);
        SceneObject.Destroy(b.sceneObject);
        host.Step();
        Assert.Equal(0, AudioEngine.activeVoiceCount);

        a.sceneObject.SetActive(true);
        a.Play();
        Assert.True(a.isPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_configured_object_activates()
    {
        using var host = new TestHost();
        var obj = new SceneObject("music", null, active: false);
        var src = obj.AddComponent<AudioSource>();
        src.clip = Tone("theme", 3f);
        Assert.False(src.isPlaying);
        obj.SetActive(true);
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void A_source_left_from_an_earlier_host_does_not_touch_voices_handed_on_since()
    {
        AudioSource old;
        using (var first = new TestHost())
        {
            old = MakeSource(Tone("old", 5f));
            old.Play();
        }
        using var host = new TestHost();
        var fresh = MakeSource(Tone("new", 5f));
        fresh.Play();
        Assert.False(old.isPlaying);
        old.Stop();
        old.time = 3f;
        Assert.True(fresh.isPlaying);
        Assert.Equal(0f, fresh.time);
    }
}
