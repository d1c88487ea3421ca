/*
 * Exercises sound effects, mixer volumes and background music on a simulated host that the tests
 * move forward frame by frame. MakeHolder registers the clips and configures the mixer, and
 * MakeMusic adds the music player, which is given no clips of its own. Tests that play music
 * therefore create a holder first. The mixer, the voice count and the two instance properties are
 * static, so each test begins by creating a new TestHost before it touches them.
 */
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Presentation;
using Kerbline.Scenes;

namespace Kerbline.Tests;

public sealed class PresentationAudioTests
{
    /// <summary>
    /// The lengths of 1 s and 10 s are what the expected times in the tests are worked out from.
    /// The clip object itself is the key in trackedClips.
    /// </summary>
    private static readonly AudioClip OneSecond = new("blip", 1f, null);
    private static readonly AudioClip Music = new("tune", 10f, null);

    /// <summary>
    /// The object stays inactive until audioData is filled in, so the component does not come to
    /// life without its data. The mixer is configured before that because volumes and groups are
    /// looked up on AudioMixer.main.
    /// </summary>
    private static AudioHolder MakeHolder(params AudiosIDPair[] data)
    {
        AudioHolder.ConfigureMixer(AudioMixer.main);
        var obj = new SceneObject("Audio", null, active: false);
        var holder = obj.AddComponent<AudioHolder>();
        holder.audioData = new AudioDataHolder { data = data };
        obj.SetActive(true);
        return holder;
    }

    /// <summary>
    /// Called without clips it registers an empty array, not null, which is how a type can be known
    /// and still have nothing to play.
    /// </summary>
    private static AudiosIDPair Pair(AudioTypes type, params AudioClip[] clips) => new() { type = type, audios = clips };

    private static BGAudioManager MakeMusic()
    {
        var obj = new SceneObject("Music", null, active: false);
        var manager = obj.AddComponent<BGAudioManager>();
        obj.SetActive(true);
        return manager;
    }

    /// <summary>
    /// trackedClips holds the seconds left of each clip, and the last column is read after the
    /// second attempt. A refused attempt leaves the count alone, 1 - 2 * 0.05 = 0.9, while an
    /// accepted one writes the full length back.
    /// </summary>
    [Theory]
    [InlineData(2, false, 0.9f)] // 0.1 s after the start: too fresh
    [InlineData(5, true, 1f)] // 0.25 s: 0.75 left, below 0.8 of the length; tracking restarts
    [InlineData(21, true, 1f)] // past its length the clip left the pool and plays as new
    public void A_clip_restarts_only_once_a_fifth_of_it_has_played(int framesOf50ms, bool plays, float leftAfter)
    {
        using var host = new TestHost(0.05f);
        var holder = MakeHolder(Pair(AudioTypes.COIN, OneSecond));
        host.Step();
        Assert.True(holder.PlaySfxOneShotTracked(AudioTypes.COIN, holder.selfSource, 1f));
        Assert.Equal(1, AudioEngine.activeVoiceCount);
        host.Step(framesOf50ms);
        // Counted again instead of assumed to be 1, because after 21 frames (1.05 s) the first
        // voice has outlived its clip. Only the change made by the second attempt matters.
        var voices = AudioEngine.activeVoiceCount;

        Assert.Equal(plays, holder.PlaySfxOneShotTracked(AudioTypes.COIN, holder.selfSource, 1f));
        Assert.Equal(voices + (plays ? 1 : 0), AudioEngine.activeVoiceCount);
        Assert.Equal(leftAfter, holder.trackedClips[OneSecond], 3);
    }

    [Fact]
    public void Tracking_is_per_clip_and_counts_game_time()
    {
        using var host = new TestHost(0.05f);
        var other = new AudioClip("other", 1f, null);
        var holder = MakeHolder(Pair(AudioTypes.COIN, OneSecond), Pair(AudioTypes.GASOLINE, OneSecond), Pair(AudioTypes.CAR_CRASH, other));
        host.Step();
        Assert.True(holder.PlaySfxOneShotTracked(AudioTypes.COIN, null, 1f));
        Assert.False(holder.PlaySfxOneShotTracked(AudioTypes.GASOLINE, null, 1f)); // the same clip under another type
        Assert.True(holder.PlaySfxOneShotTracked(AudioTypes.CAR_CRASH, null, 1f));

        // Two real seconds are twice the clip's length, yet with the game clock stopped the time
        // left stays at exactly 1 and the retry is still refused.
        Time.timeScale = 0f;
        host.AdvanceRealSeconds(2f);
        Assert.Equal(1f, holder.trackedClips[OneSecond]);
        Assert.False(holder.PlaySfxOneShotTracked(AudioTypes.COIN, null, 1f));

        Time.timeScale = 1f;
        // One 50 ms frame more than either clip lasts, after which both entries must be removed,
        // not just down to zero.
        host.AdvanceSeconds(1.05f);
        Assert.Empty(holder.trackedClips);
    }

    [Fact]
    public void A_sound_without_clips_plays_nothing_and_a_one_shot_leaves_the_main_clip_alone()
    {
        using var host = new TestHost();
        var holder = MakeHolder(Pair(AudioTypes.NEGATIVE), Pair(AudioTypes.COIN, OneSecond));
        // Two ways to have no clip: NEGATIVE is registered with an empty array, BOOST_USED is not
        // registered. Both give null, and trying to play the first returns false without leaving a
        // tracking entry.
        Assert.Null(holder.GetAudioClip(AudioTypes.NEGATIVE));
        Assert.Null(holder.GetAudioClip(AudioTypes.BOOST_USED));
        Assert.False(holder.PlaySfxOneShotTracked(AudioTypes.NEGATIVE, null, 1f));
        Assert.Empty(holder.trackedClips);

        var speaker = new SceneObject("speaker").AddComponent<AudioSource>();
        speaker.clip = Music;
        speaker.loop = true;
        speaker.Play();
        // The effect goes through the source that is already looping the music, so a count of two
        // voices shows that it was added beside the main clip and did not replace it.
        Assert.True(holder.PlaySfxOneShotTracked(AudioTypes.COIN, speaker, 0.5f));
        Assert.Equal(2, AudioEngine.activeVoiceCount);
        Assert.Equal(0f, speaker.time);
        Assert.True(speaker.isPlaying);
    }

    /// <summary>
    /// The setting is limited to 0..1 and then mapped as setting * 80 - 80. So 0.25 gives -60, 1.5
    /// counts as 1 and gives 0, and -2 counts as 0 and gives -80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, -80f)]
    [InlineData(0.5f, -40f)]
    [InlineData(0.25f, -60f)]
    [InlineData(1.5f, 0f)]
    [InlineData(-2f, -80f)]
    public void Volume_settings_map_linearly_onto_decibels(float setting, float decibels)
    {
        using var host = new TestHost();
        var holder = MakeHolder();
        holder.SfxVolume(setting);
        // The music gets the complementary setting, so swapped parameters would show up in every
        // row but 0.5, where both are -40.
        holder.AudioVolume(1f - setting);
        Assert.True(AudioMixer.main.GetFloat(AudioHolder.sfxVolumeParameter, out var sfx));
        Assert.True(AudioMixer.main.GetFloat(AudioHolder.audioVolumeParameter, out var music));
        Assert.Equal(decibels, sfx, 4);
        Assert.Equal(AudioHolder.ToDecibels(1f - setting), music, 4);
    }

    [Fact]
    public void Switching_the_music_off_silences_its_group_at_once_and_leaves_the_effects()
    {
        using var host = new TestHost();
        var holder = MakeHolder(Pair(AudioTypes.MAIN_MENU_BG_AUDIO, Music));
        var music = MakeMusic();
        var track = music.PlayAudio(AudioTypes.MAIN_MENU_BG_AUDIO, true, 0.8f, 3f)!;
        Assert.Same(AudioMixer.main.FindGroup(AudioHolder.musicGroupName), track.audioSource.outputAudioMixerGroup);
        Assert.Same(AudioMixer.main.FindGroup(AudioHolder.sfxGroupName), holder.selfSource!.outputAudioMixerGroup);

        // No frame is stepped before the check, so the change has to take effect inside the call.
        // The group must be at exactly 0, although -80 dB as a plain amplitude would still be
        // 0.0001.
        holder.AudioVolume(0f);
        Assert.Equal(0f, track.audioSource.outputAudioMixerGroup!.effectiveVolume);
        Assert.Equal(1f, holder.selfSource.outputAudioMixerGroup!.effectiveVolume);
    }

    [Fact]
    public void A_second_copy_removes_itself_and_the_first_survives_scene_changes()
    {
        using var host = new TestHost();
        var first = MakeHolder();
        var music = MakeMusic();
        // Creation order decides which one stays, so the copies come after the originals. The
        // frame that follows lets their removal take effect.
        var copy = MakeHolder();
        var musicCopy = MakeMusic();
        host.Step();
        Assert.Same(first, AudioHolder.instance);
        Assert.Same(music, BGAudioManager.instance);
        Assert.True(copy.sceneObject.destroyed);
        Assert.True(musicCopy.sceneObject.destroyed);
        Assert.Same(SceneManager.persistentScene, first.sceneObject.scene);
        Assert.Same(SceneManager.persistentScene, music.sceneObject.scene);
    }

    [Fact]
    public void Music_fades_in_to_its_volume_and_stopping_fades_it_out_and_removes_its_source()
    {
        using var host = new TestHost(0.02f);
        MakeHolder(Pair(AudioTypes.MAIN_MENU_BG_AUDIO, Music));
        var music = MakeMusic();
        var track = music.PlayAudio(AudioTypes.MAIN_MENU_BG_AUDIO, true, 0.8f, 3f)!;
        Assert.True(track.audioSource.loop);
        Assert.True(track.audioSource.isPlaying);
        // Half of the 3 s fade gives half of 0.8, which is 0.4. The next 1.52 s end one 20 ms
        // frame past the fade, where the full volume must be reached.
        host.AdvanceSeconds(1.5f);
        Assert.Equal(0.4f, track.audioSource.volume, 2);
        host.AdvanceSeconds(1.52f);
        Assert.Equal(0.8f, track.audioSource.volume, 4);

        // Halfway through the 0.2 s fade the volume is 0.4 again, and 0.12 s more passes its end
        // by one frame. The track then leaves the playing list, and both its source and its volume
        // tween are destroyed.
        music.StopBGAudio(track, 0.2f);
        host.AdvanceSeconds(0.1f);
        Assert.Equal(0.4f, track.audioSource.volume, 2);
        host.AdvanceSeconds(0.12f);
        Assert.Equal(0f, track.audioSource.volume);
        Assert.Empty(music.playing);
        Assert.True(track.audioSource.destroyed);
        Assert.True(track.volumeTween.destroyed);
    }

    [Fact]
    public void A_track_that_does_not_repeat_fades_out_to_end_with_its_clip()
    {
        using var host = new TestHost(0.05f);
        MakeHolder(Pair(AudioTypes.GAME_SCENE_BG_AUDIO, Music));
        var music = MakeMusic();
        var track = music.PlayAudio(AudioTypes.GAME_SCENE_BG_AUDIO, false, 0.7f, 3f)!;
        Assert.False(track.audioSource.loop);
        // The 3 s fade has to start at 10 - 3 = 7 s. At 6.95 s the volume is still full, at 8.5 s
        // it is halfway down at 0.35, and at 10.05 s the track has ended and is removed.
        host.AdvanceSeconds(6.95f);
        Assert.Equal(0.7f, track.audioSource.volume, 4);
        host.AdvanceSeconds(1.55f);
        Assert.Equal(0.35f, track.audioSource.volume, 2);
        Assert.Single(music.playing);
        host.AdvanceSeconds(1.55f);
        Assert.Empty(music.playing);
        Assert.True(track.audioSource.destroyed);
    }

    [Fact]
    public void Stopping_twice_removes_once_and_unknown_handles_are_ignored()
    {
        using var host = new TestHost(0.05f);
        MakeHolder(Pair(AudioTypes.MAIN_MENU_BG_AUDIO, Music));
        var music = MakeMusic();
        // This holder has no CAR_CRASH clip, so there is no track and the handle is null. Stopping
        // accepts such a null handle.
        Assert.Null(music.PlayAudio(AudioTypes.CAR_CRASH, true, 1f, 1f));
        music.StopBGAudio(null, 0.2f);
        var track = music.PlayAudio(AudioTypes.MAIN_MENU_BG_AUDIO, true, 0.8f, 0.5f)!;
        // A second track of the same type, so removal has to go by handle: stopping the first must
        // leave this one playing.
        var other = music.PlayAudio(AudioTypes.MAIN_MENU_BG_AUDIO, true, 0.8f, 0.5f)!;
        host.AdvanceSeconds(1f);
        music.StopBGAudio(track, 0.5f);
        host.AdvanceSeconds(0.2f);
        // Repeated 0.2 s into a 0.5 s fade. The 0.6 s that follow cover a whole fade, so the track
        // must be gone by then.
        music.StopBGAudio(track, 0.5f);
        host.AdvanceSeconds(0.6f);
        Assert.Same(other, Assert.Single(music.playing));
        Assert.True(track.audioSource.destroyed);
        // The handle now belongs to a track that is already removed. Twenty frames make 1 s, twice
        // the fade, which leaves time for a late second removal to show.
        music.StopBGAudio(track, 0.5f);
        host.Step(20);
        Assert.Same(other, Assert.Single(music.playing));
        Assert.False(other.audioSource.destroyed);
    }

    [Fact]
    public void Music_stopped_while_fading_in_fades_down_from_where_it_stands()
    {
        using var host = new TestHost(0.02f);
        MakeHolder(Pair(AudioTypes.MAIN_MENU_BG_AUDIO, Music));
        var music = MakeMusic();
        var track = music.PlayAudio(AudioTypes.MAIN_MENU_BG_AUDIO, true, 0.8f, 3f)!;
        host.AdvanceSeconds(0.3f);
        var at = track.audioSource.volume;
        // 0.3 s of a 3 s fade to 0.8 gives 0.08. A fade-out that began at the target volume would
        // jump to ten times that.
        Assert.Equal(0.08f, at, 2);
        music.StopBGAudio(track, 0.2f);
        var loudest = 0f;
        // Twelve frames are 0.24 s and cover the 0.2 s fade. The volume is read before each step,
        // so the value right after the stop call is included.
        for (var i = 0; i < 12; i++)
        {
            loudest = Math.Max(loudest, track.audioSource.volume);
            host.Step();
        }
        Assert.True(loudest <= at + 1e-4f, $"jumped to {loudest}");
        Assert.Empty(music.playing);
    }

    [Theory]
    [InlineData(0, -80f)]
    [InlineData(1, 0f)]
    public void The_stored_music_switch_holds_from_the_first_frame_of_the_menu(int stored, float decibels)
    {
        using var host = new TestHost();
        // Stored before the services and the menu are set up, because the test itself steps no
        // frame afterwards in which a later change could be picked up.
        Prefs.SetInt("MUSIC", stored);
        new GameServices().Install();
        host.LoadScene(SceneIndex.menu);
        Assert.True(AudioMixer.main.GetFloat(AudioHolder.audioVolumeParameter, out var db));
        Assert.Equal(decibels, db);
        Assert.True(AudioMixer.main.GetFloat(AudioHolder.sfxVolumeParameter, out var sfx));
        Assert.Equal(0f, sfx);
        Assert.NotNull(BGAudioManager.instance);
        // Holds for both rows: with the switch off the menu track is still started and is only
        // muted through the mixer.
        Assert.Single(BGAudioManager.instance!.playing);
    }
}
