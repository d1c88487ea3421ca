namespace Kerbline.Engine.Tests.Audio;

public class AudioMixerTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6f, 0.501187f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(-79.9f, 0.000101158f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(6f, 1.995262f)]
    public void Decibels_map_to_linear_gain(float db, float gain) =>
        Assert.Equal(gain, AudioMixer.DecibelsToGain(db), 5);

    [Fact]
    public void Exposed_parameters_drive_their_group_and_parents_multiply()
    {
        using var host = new TestHost();
        var mixer = AudioMixer.main;
        var music = mixer.CreateGroup("Music", mixer.master);
        var sfx = mixer.CreateGroup("SFX");
        mixer.Expose("MusicVolume", music);
        mixer.Expose("SFXVolume", sfx);
        mixer.Expose("MasterVolume", mixer.master);

        Assert.True(mixer.SetFloat("MusicVolume", -6f));
        Assert.True(mixer.GetFloat("MusicVolume", out var db));
        Assert.Equal(-6f, db);
        Assert.Equal(0.501187f, music.effectiveVolume, 5);
        Assert.Equal(1f, sfx.effectiveVolume);

        mixer.SetFloat("MasterVolume", -80f);
        Assert.Equal(0f, sfx.effectiveVolume);
        Assert.Same(sfx, mixer.CreateGroup("SFX"));
        Assert.Same(music, mixer.FindGroup("Music"));
    }

    [Fact]
    public void Unknown_parameters_answer_false_and_a_new_host_starts_a_clean_mixer()
    {
        using (var host = new TestHost())
        {
            Assert.False(AudioMixer.main.SetFloat("Nope", 0f));
            Assert.False(AudioMixer.main.GetFloat("Nope", out _));
            AudioMixer.main.CreateGroup("Music");
        }
        using var next = new TestHost();
        Assert.Null(AudioMixer.main.FindGroup("Music"));
        Assert.NotNull(AudioMixer.main.FindGroup("Master"));
    }
}
