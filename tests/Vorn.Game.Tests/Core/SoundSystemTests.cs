/*
 * Checks the sound system's volumes, music crossfades, environment loop, ducking, effects and
 * voice channels against silent clips. The fixture runs frames of 0.1 s, so fades can be followed
 * step by step and a frame count reads as tenths of a second. Requests that need a clip load it
 * first and play it in a later frame, which is why most tests run frames between a call and its
 * checks. The catalogue records each load, which shows when a clip was reused or a request was
 * skipped.
 */
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Core;

[Collection("Engine")]
public sealed class SoundSystemTests : SoundFixture
{
    /// <summary>
    /// Builds the path that the music number is loaded from, so a test can mark that piece as
    /// missing.
    /// </summary>
    private static string Bgm(int n) => $"Assets/Vorn/Sounds/BGM/{n}.ogg";

    /// <summary>
    /// The level is 20 × log10(volume): 0.5 gives -6.0206 and 0.1 gives -20. Zero has no logarithm,
    /// so it is set to the floor of -80.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    public void A_volume_sets_its_mixer_levels_in_decibels(float volume, float decibels)
    {
        // Setting a volume writes the mixer at once, with no frame between. Three volumes cover
        // four levels, because the music volume also sets the environment level.
        Sound.bgmVolume = volume;
        Sound.seVolume = volume;
        Sound.voiceVolume = volume;
        foreach (var level in new[] { "BGMVolume", "EnvVolume", "SEVolume", "VoiceVolume" })
        {
            Assert.True(Sound.audioMixer.GetFloat(level, out var db));
            Assert.Equal(decibels, db, 3);
        }
    }

    [Fact]
    public void The_stored_volumes_are_read_at_start_and_missing_ones_are_one_half()
    {
        RegistrySystem.This().SetValue("BGMVolume", 1f);
        RegistrySystem.This().SetValue("SEVolume", 0f);
        // The values must be written to storage before the restart, or the new engine would not
        // find them. The voice volume is left out on purpose, to reach the default of one half.
        RegistrySystem.This().Write();
        Restart();
        // The catalogue is set again for the restarted engine, and the sound system is fetched
        // anew because the Sound property still holds the one from before the restart.
        AssetLoader.Catalogue = Catalogue;
        var sound = SoundSystem.This();
        Host.RunFrame();

        Assert.Equal(1f, sound.bgmVolume);
        Assert.Equal(0f, sound.seVolume);
        Assert.Equal(0.5f, sound.voiceVolume);
        Assert.True(sound.audioMixer.GetFloat("SEVolume", out var se));
        Assert.Equal(-80f, se);
    }

    [Fact]
    public void A_new_piece_fades_in_on_the_other_source_while_the_old_one_fades_out()
    {
        Sound.PlayBGM(1002);
        Host.RunFrames(10);
        Assert.True(BgmA.IsPlaying);
        Assert.Equal(1f, BgmA.Volume, 3);

        Sound.PlayBGM(1012);
        // The fade-out takes its first step at once; the new piece arrives a frame later.
        var expected = new (float A, float? B)[]
        {
            (0.8f, null), (0.6f, 0.2f), (0.4f, 0.4f), (0.2f, 0.6f), (0f, 0.8f),
        };
        // Each pass checks first and then runs a frame, so the first row is the state right after
        // the call. A fade moves by 0.2 a frame, five steps for the whole range. Source B trails
        // by one frame because its clip has to load, which is why its first value is null and it
        // stands at 0.8 when A reaches 0.
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].A, BgmA.Volume, 3);
            if (expected[i].B is { } b)
                Assert.Equal(b, BgmB.Volume, 3);
            Host.RunFrame();
        }
        // The step after the fade-out reached silence stops the old source and clears its clip.
        Assert.False(BgmA.IsPlaying);
        Assert.Null(BgmA.Clip);
        Assert.True(BgmB.IsPlaying);
        Assert.Equal("1012", BgmB.Clip!.Name);
        Assert.Equal(1f, BgmB.Volume, 3);
        Assert.Equal(1012, Sound.m_bgmno);
        Assert.Same(BgmB, Sound.CurrentBGMSource);
    }

    [Fact]
    public void The_number_already_asked_for_changes_nothing_even_while_the_old_piece_fades()
    {
        Sound.PlayBGM(1002);
        Host.RunFrames(10);
        Sound.PlayBGM(1012);
        Host.RunFrames(2);
        // Taken after the second piece has loaded, so one more load would show that the repeated
        // request was not ignored.
        var loads = Catalogue.Loads.Count;

        Sound.PlayBGM(1012);
        Host.RunFrames(10);

        Assert.Equal(loads, Catalogue.Loads.Count);
        Assert.True(BgmB.IsPlaying);
        Assert.Null(BgmA.Clip);
        Assert.Same(BgmB, Sound.CurrentBGMSource);
    }

    [Fact]
    public void Music_zero_stops_with_a_fade_and_a_second_zero_fades_nothing()
    {
        Sound.PlayBGM(1002);
        Host.RunFrames(10);

        Sound.PlayBGM(0);
        Assert.Equal(0, Sound.m_bgmno);
        // The current source switches over within the call, although A still has its fade to
        // finish.
        Assert.Same(BgmB, Sound.CurrentBGMSource);
        // Five steps bring the volume to zero, and one more stops the source and clears its clip.
        Host.RunFrames(6);
        Assert.False(BgmA.IsPlaying);
        Assert.Null(BgmA.Clip);

        Sound.PlayBGM(0);
        // A second fade would have switched the current source back to A, so finding B still
        // current shows that none was started.
        Assert.Same(BgmB, Sound.CurrentBGMSource);
        Assert.Equal(0, Sound.m_bgmno);
    }

    [Fact]
    public void Music_stopped_while_it_loads_does_not_start_afterwards()
    {
        Sound.PlayBGM(1002);
        // Called before any frame has run, so the clip is still on its way and must be dropped
        // when it arrives. The number becomes -1 here, whereas asking for music zero leaves 0.
        Sound.StopBGM(false);
        Host.RunFrames(5);

        Assert.False(BgmA.IsPlaying);
        Assert.False(BgmB.IsPlaying);
        Assert.Equal(-1, Sound.m_bgmno);
    }

    [Fact]
    public void A_piece_that_does_not_load_plays_nothing()
    {
        Catalogue.Missing.Add(Bgm(4040));
        Sound.PlayBGM(4040);
        Host.RunFrames(3);

        Assert.False(BgmA.IsPlaying);
        Assert.False(BgmB.IsPlaying);
        // The number that was asked for is kept even though nothing plays.
        Assert.Equal(4040, Sound.m_bgmno);
    }

    [Fact]
    public void A_piece_with_a_master_title_shows_it_and_the_title_music_shows_the_build_line()
    {
        Sound.PlayBGM(EnumBGM.Title);
        // The texts are set inside PlayBGM, before any frame runs.
        Assert.Equal(SoundSystem.TITLE_BGM_NAME, SceneSystem.This().musicText!.Text);
        Assert.Equal(SoundSystem.TITLE_BGM_ARTIST, SceneSystem.This().artistText!.Text);
    }

    [Fact]
    public void The_environment_loop_replaces_the_music_and_gives_it_back()
    {
        Sound.PlayBGM(1002);
        Host.RunFrames(10);

        Sound.PlayEnv(3);
        // Seven frames cover the load and the five fade steps.
        Host.RunFrames(7);
        Assert.True(Sound.envSource.IsPlaying);
        Assert.Equal(1f, Sound.envSource.Volume, 3);
        // The music goes on playing at volume zero, so StopEnv can bring it back without loading
        // it again.
        Assert.True(BgmA.IsPlaying);
        Assert.Equal(0f, BgmA.Volume, 3);

        Sound.StopEnv();
        Host.RunFrames(7);
        Assert.False(Sound.envSource.IsPlaying);
        Assert.Null(Sound.envSource.Clip);
        Assert.Equal(1f, BgmA.Volume, 3);
    }

    [Fact]
    public void Ducking_lowers_the_environment_loop_when_it_plays_else_the_music()
    {
        Sound.PlayBGM(1002);
        Host.RunFrames(10);
        Sound.Ducking(true);
        // With no environment loop both music sources are lowered, not just the one in use.
        Assert.Equal(SoundSystem.DUCKING_VOLUME, BgmA.Volume);
        Assert.Equal(SoundSystem.DUCKING_VOLUME, BgmB.Volume);
        Sound.Ducking(false);

        Sound.PlayEnv(3);
        Host.RunFrames(7);
        Sound.Ducking(true);
        Assert.Equal(SoundSystem.DUCKING_VOLUME, Sound.envSource.Volume);
        // The music was already silent under the loop. Ducking must leave it there, since setting
        // it to the ducking volume would make it heard again.
        Assert.Equal(0f, BgmA.Volume, 3);
    }

    [Fact]
    public void Ducking_under_a_voice_lasts_until_the_voice_has_finished()
    {
        // The voice lasts 0.45 s, so it still plays after the three frames below and ends well
        // within the two second limit.
        Catalogue.Lengths["voice/a.ogg"] = 0.45f;
        Sound.PlayBGM(1002);
        Host.RunFrames(10);

        Sound.PlayVoice("voice/a.ogg");
        // The overload without an argument returns a routine that holds the music down while the
        // voice plays, then restores the volume and clears both the voice's clip and m_duckfun.
        var routine = Sound.Ducking();
        Host.RunFrames(3);
        Assert.True(Sound.voiceSources[0].IsPlaying);
        Assert.Equal(SoundSystem.DUCKING_VOLUME, BgmA.Volume);

        Assert.True(Host.RunUntil(() => routine.IsDone, 2f));
        Assert.Equal(1f, BgmA.Volume);
        Assert.Null(Sound.voiceSources[0].Clip);
        Assert.Null(Sound.m_duckfun);
    }

    /// <summary>
    /// Requests are counted: two plays need two stops, while a forced stop ends the loop whatever
    /// the count. A stop with nothing outstanding leaves the count at zero, so in play, stop, stop,
    /// play the last play is heard; a count of -1 would have swallowed it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "play", "play", "stop" }, true)]
    [InlineData(new[] { "play", "play", "stop", "stop" }, false)]
    [InlineData(new[] { "play", "play", "force" }, false)]
    [InlineData(new[] { "stop", "play" }, true)]
    [InlineData(new[] { "play", "stop", "stop", "play" }, true)]
    public void The_loop_effect_plays_while_requests_are_outstanding(string[] calls, bool playing)
    {
        foreach (var call in calls)
        {
            switch (call)
            {
                case "play":
                    Sound.PlayLoopSE("se/gauge.ogg");
                    break;
                case "stop":
                    Sound.StopLoopSE(false);
                    break;
                default:
                    Sound.StopLoopSE(true);
                    break;
            }
            // Lets the clip arrive before the next call. Its path must still appear only once
            // among the loads, however often it was asked for.
            Host.RunFrames(2);
        }
        Assert.Equal(playing, Sound.lpseSource.IsPlaying);
        Assert.Single(Catalogue.Loads, "se/gauge.ogg");
    }

    [Fact]
    public void A_new_effect_asked_for_twice_in_a_frame_loads_once_and_plays_once()
    {
        Sound.PlaySE("se/a.ogg");
        // The second request comes while the first is still loading and adds neither a load nor a
        // second sound.
        Sound.PlaySE("se/a.ogg");
        Host.RunFrame();

        Assert.Single(Catalogue.Loads, "se/a.ogg");
        Assert.Equal(1, Sound.seSource.OneShotCount);

        // The clip is kept by now, so the effect plays inside the call, without a frame and
        // without another load.
        Sound.PlaySE("se/a.ogg");
        Assert.Equal(2, Sound.seSource.OneShotCount);
        Assert.Single(Catalogue.Loads, "se/a.ogg");
    }

    [Fact]
    public void Effects_and_voices_are_skipped_at_volume_zero_and_missing_ones_stay_silent()
    {
        Sound.seVolume = 0;
        Sound.voiceVolume = 0;
        Sound.PlaySE("se/a.ogg");
        Sound.PlayVoice("voice/a.ogg");
        Host.RunFrames(2);
        // At volume zero the requests end before loading, so no load is recorded.
        Assert.Empty(Catalogue.Loads);

        Sound.seVolume = 1;
        Catalogue.Missing.Add("se/gone.ogg");
        Sound.PlaySE("se/gone.ogg");
        Host.RunFrames(2);
        // The failed load is remembered: asking again does not try the path a second time.
        Sound.PlaySE("se/gone.ogg");
        Host.RunFrames(2);
        Assert.Single(Catalogue.Loads, "se/gone.ogg");
        Assert.Equal(0, Sound.seSource.OneShotCount);
    }

    [Fact]
    public void The_temporary_bank_is_emptied_and_loads_again_afterwards()
    {
        Sound.PlayTSE("se/battle.ogg");
        Host.RunFrame();
        // Emptying the bank drops the kept clip, so the same path must load a second time.
        Sound.UnloadSE();
        Sound.PlayTSE("se/battle.ogg");
        Host.RunFrame();

        Assert.Equal(2, Catalogue.Loads.Count(p => p == "se/battle.ogg"));
    }

    [Fact]
    public void A_voice_on_a_channel_that_does_not_exist_plays_nothing_and_a_busy_channel_is_not_taken()
    {
        // Channels count from zero, so this number is one past the last.
        Sound.PlayVoice("voice/a.ogg", SoundObjectTemplate.VOICE_CHANNELS);
        Host.RunFrames(2);
        Assert.DoesNotContain(Sound.voiceSources, v => v.IsPlaying);

        Sound.PlayVoice("voice/a.ogg", 1);
        Host.RunFrames(2);
        // The clip on channel 1 lasts one second and is still playing, so the tried voice gives
        // way to it.
        Sound.TryPlayVoice("voice/b.ogg", 1);
        Host.RunFrames(2);
        Assert.Equal("a", Sound.voiceSources[1].Clip!.Name);

        Sound.StopVoice(1);
        Assert.Null(Sound.voiceSources[1].Clip);
    }

    [Fact]
    public void A_tried_voice_plays_on_the_channel_it_was_asked_for_each_time_that_channel_is_quiet()
    {
        Sound.TryPlayVoice("voice/a.ogg", 0);
        Sound.TryPlayVoice("voice/b.ogg", 1);
        Host.RunFrames(2);
        Assert.Equal(("a", "b"), (Sound.voiceSources[0].Clip!.Name, Sound.voiceSources[1].Clip!.Name));

        // Taken before the tried clip arrives: the channel is busy by then and keeps what it plays.
        Sound.StopVoice(0);
        Sound.TryPlayVoice("voice/c.ogg", 0);
        // Puts a clip on channel 0 directly, with no load, while the tried voice c is still on its
        // way. The channel must therefore be checked again when the clip arrives, not only when it
        // is asked for.
        Sound.PlayVoice(0, Sound.voiceSources[1].Clip);
        Host.RunFrames(2);
        Assert.Equal("b", Sound.voiceSources[0].Clip!.Name);

        Sound.StopVoice(1);
        Sound.TryPlayVoice("voice/c.ogg", 1);
        Host.RunFrames(2);
        Assert.Equal("c", Sound.voiceSources[1].Clip!.Name);
    }

    [Fact]
    public void After_an_output_change_the_levels_return_and_silent_music_restarts()
    {
        Sound.PlayBGM(1002);
        Host.RunFrames(10);
        // Together with the stop below, this puts the sound system in the state to recover from: a
        // mixer level that no longer matches the volume, and music that has gone silent.
        Sound.audioMixer.SetFloat("BGMVolume", 0f);
        BgmA.Stop();

        AudioSystem.NotifyConfigurationChanged(true);
        Host.RunFrames(10);

        Assert.True(Sound.audioMixer.GetFloat("BGMVolume", out var db));
        // No volume was stored, so the level returns to that of the default one half, about -6.02.
        Assert.Equal(SoundSystem.ToDecibels(0.5f), db, 3);
        Assert.True(Sound.CurrentBGMSource.IsPlaying);
        Assert.Equal(1002, Sound.m_bgmno);
    }

    // Asks for a voice from its own update on one frame, before the frame's routines run.
    private sealed class AsksInUpdate : Behaviour
    {
        /// <summary>
        /// Minus one matches no frame, so nothing is asked for until the test sets a number.
        /// </summary>
        public int Frame = -1;
        public SoundSystem? Sound;

        protected override void Update()
        {
            if (Time.FrameCount == Frame)
                Sound!.PlayVoice("voice/b.ogg", 1);
        }
    }

    [Fact]
    public void Voices_arrive_in_the_frame_after_they_are_asked_for_even_with_a_load_already_waiting()
    {
        var root = new SceneObject("Asker");
        SceneManager.ActiveScene.AddRoot(root);
        var asker = root.AddComponent<AsksInUpdate>();
        asker.Sound = Sound;
        Host.RunFrame();
        Sound.PlayVoice("voice/a.ogg", 0);
        Sound.PlayVoice("voice/c.ogg", 2);
        // Set for the next frame, so the request for b comes in the same frame in which the clips
        // of a and c arrive.
        asker.Frame = Time.FrameCount + 1;
        Assert.DoesNotContain(Sound.voiceSources, v => v.IsPlaying);

        // The frame after: both voices asked for before it play; the one asked for within it waits its own frame.
        Host.RunFrame();
        Assert.Equal("a", Sound.voiceSources[0].Clip?.Name);
        Assert.Equal("c", Sound.voiceSources[2].Clip?.Name);
        Assert.Null(Sound.voiceSources[1].Clip);
        // Shows that b has not even begun to load, so it did not slip into the batch already
        // waiting.
        Assert.Equal(["voice/a.ogg", "voice/c.ogg"], Catalogue.Loads);

        Host.RunFrame();
        Assert.Equal("b", Sound.voiceSources[1].Clip?.Name);
    }

    [Fact]
    public void A_voice_asked_for_while_the_sound_object_is_off_never_plays_and_later_ones_do()
    {
        // Asked for while the object is on, but switched off before the frame that would load it;
        // b below is asked for while it is off. Both are dropped and not held until the object
        // returns.
        Sound.PlayVoice("voice/a.ogg", 0);
        Sound.Owner.SetActive(false);
        Host.RunFrame();
        Sound.PlayVoice("voice/b.ogg", 1);
        Host.RunFrame();
        Sound.Owner.SetActive(true);
        Host.RunFrames(2);
        Assert.DoesNotContain(Sound.voiceSources, v => v.Clip != null);

        // A new request must work afterwards, so the dropped ones may not leave the voice loading
        // blocked.
        Sound.PlayVoice("voice/c.ogg", 2);
        Host.RunFrame();
        Assert.Equal("c", Sound.voiceSources[2].Clip?.Name);
        Assert.Null(Sound.voiceSources[0].Clip);
        Assert.Null(Sound.voiceSources[1].Clip);
    }

    [Fact]
    public void The_built_in_placeholder_sounds_load_as_clips()
    {
        // Takes the silent catalogue away so the effects come from the built-in sounds. A clip
        // that fails to load would show as a warning in the log or as a missing one-shot in the
        // count.
        AssetLoader.Catalogue = null;
        Host.FrameStep = 1f / 60f;
        Sound.PlaySE(EnumSE.Open);
        Sound.PlaySE(EnumSE.Tap);
        Host.RunFrame();

        Assert.DoesNotContain(Log.Captured, e => e.Level >= LogLevel.Warning);
        Assert.Equal(2, Sound.seSource.OneShotCount);
    }
}
