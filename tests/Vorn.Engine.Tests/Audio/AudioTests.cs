/*
 * Tests sound from volume levels through decoding to playback. Mixer and clip tests work on plain
 * objects, with WAV data built in memory and an Ogg file from the test data. Source tests run
 * frames of a fixed length on a headless host, so play positions can be worked out by hand. They
 * use the silent backend, except for the last one, which installs a fake backend that records the
 * calls and gain its voices receive.
 */
using System.Text;

namespace Vorn.Engine.Tests.Audio;

public class AudioLevelTests
{
    /// <summary>
    /// Half volume is 20 * log10(0.5) = -6.0206. A volume of 0.00001 would come to -100 and is held
    /// at the floor of -80, where zero and negative volumes also end.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(0.00001f, -80f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    public void Volumes_are_levels_of_20_log10_with_minus_80_for_silence(float volume, float decibels)
    {
        Assert.Equal(decibels, AudioMixer.LinearToDecibels(volume), 3);
    }

    [Fact]
    public void Exposed_levels_set_their_groups_and_gains_multiply_down_the_tree()
    {
        var mixer = new AudioMixer();
        var music = mixer.AddGroup("BGM");
        var env = mixer.AddGroup("Env", music);
        mixer.Expose("BGMVolume", music);
        mixer.Expose("EnvVolume", env);

        Assert.True(mixer.SetFloat("BGMVolume", AudioMixer.LinearToDecibels(0.5f)));
        Assert.True(mixer.SetFloat("EnvVolume", AudioMixer.LinearToDecibels(0.5f)));
        Assert.False(mixer.SetFloat("Nothing", 0));
        Assert.False(mixer.GetFloat("Nothing", out _));
        Assert.True(mixer.GetFloat("BGMVolume", out var db));

        Assert.Equal(-6.0206f, db, 3);
        // Env hangs under BGM, and both stand at about half, so its gain is 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, env.Gain, 4);
        mixer.SetFloat("BGMVolume", -80);
        // At -80 the gain must be exactly zero, not the 0.0001 the formula would give, and the
        // parent's silence reaches the child.
        Assert.Equal(0, env.Gain);
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("BGM"));
    }
}

public class AudioClipTests
{
    /// <summary>
    /// Builds a 16-bit PCM WAV file in memory: a 44-byte header, then the samples of all channels
    /// interleaved.
    /// </summary>
    internal static byte[] Wav(int rate, int channels, int frames)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = frames * channels * 2;
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size counts what follows the field itself: 36 more header bytes plus the
        // samples.
        w.Write(36 + dataBytes);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        // Bytes per second, then below it the bytes of one frame across the channels; both follow
        // from two bytes per sample.
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        // A repeating ramp from 0 to 9950, well inside the range of a short.
        for (int i = 0; i < frames * channels; i++) w.Write((short)(i % 200 * 50));
        return ms.ToArray();
    }

    [Fact]
    public void A_wav_decodes_to_its_length()
    {
        using var clip = AudioClip.FromBytes("w", Wav(8000, 2, 12000), ".wav")!;
        // 12000 frames at 8000 a second last 1.5 seconds. A frame covers both channels, so the
        // count is 12000 and not 24000.
        Assert.Equal((1.5f, 8000, 2, 12000L), (clip.Length, clip.Frequency, clip.Channels, clip.Frames));
    }

    [Fact]
    public void An_ogg_decodes_to_its_length_plain_or_streamed()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Data", "Audio", "tone.ogg");
        using var plain = AudioClip.Load(path)!;
        using var streamed = AudioClip.Load(path, streaming: true)!;
        Assert.Equal(0.75f, plain.Length, 2);
        Assert.Equal(plain.Length, streamed.Length);
        Assert.True(streamed.IsStreaming);
        Assert.Equal("tone", plain.Name);
    }

    [Theory]
    [InlineData(".wav", new byte[] { 1, 2, 3, 4 })]
    [InlineData(".ogg", new byte[] { 0x4f, 0x67, 0x67, 0x53, 0, 0 })]
    [InlineData(".mp3", new byte[] { 1 })]
    [InlineData(".wav", new byte[0])]
    public void Data_that_does_not_decode_gives_no_clip(string type, byte[] data)
    {
        Assert.Null(AudioClip.FromBytes("bad", data, type));
    }

    [Fact]
    public void A_missing_file_gives_no_clip()
    {
        // The new Guid makes a name that will not exist in the temp folder.
        Assert.Null(AudioClip.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".ogg")));
    }
}

[Collection("Engine")]
public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so play positions add up without rounding and can
    /// be compared for equality.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameStep = 0.125f };

    public void Dispose() => _host.Dispose();

    private static AudioSource Source(AudioClip clip, bool loop = false)
    {
        var s = SceneObject.Spawn("S").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    [Fact]
    public void The_silent_backend_keeps_the_clock_of_a_clip_to_its_end()
    {
        // The timings below rest on this backend, so the test first makes sure it is the one in
        // use.
        Assert.IsType<SilentAudioBackend>(AudioSystem.Backend);
        var s = Source(AudioClip.Silent("c", 0.5f));
        s.Play();
        var seen = new List<(bool, float)>();
        for (int i = 0; i < 5; i++)
        {
            _host.RunFrame();
            seen.Add((s.IsPlaying, s.Time));
        }
        // The clip lasts four frames of 0.125. The fourth frame reaches 0.5, which ends playback
        // and sets the time back to 0 at once, and the fifth changes nothing.
        Assert.Equal([(true, 0.125f), (true, 0.25f), (true, 0.375f), (false, 0f), (false, 0f)], seen);
    }

    [Fact]
    public void Loops_wrap_pause_holds_and_time_scale_does_not_stop_sound()
    {
        var s = Source(AudioClip.Silent("c", 0.5f), loop: true);
        Time.TimeScale = 0;
        s.Play();
        _host.RunFrames(5);
        // Five frames make 0.625 seconds; less one pass of 0.5, that leaves 0.125. Time scale is
        // zero, so the clock of the sound must run on unscaled time.
        Assert.Equal((true, 0.125f), (s.IsPlaying, s.Time));

        s.Pause();
        _host.RunFrames(3);
        Assert.Equal(0.125f, s.Time);
        s.UnPause();
        _host.RunFrame();
        Assert.Equal(0.25f, s.Time);

        s.Time = 0.375f;
        _host.RunFrame();
        // 0.375 + 0.125 lands exactly on the end of the clip, which counts as position 0 of the
        // next pass.
        Assert.Equal(0f, s.Time);
        s.Stop();
        Assert.Equal((false, 0f), (s.IsPlaying, s.Time));
    }

    [Fact]
    public void One_shots_overlap_on_one_source_end_by_themselves_and_stop_together()
    {
        var s = Source(AudioClip.Silent("music", 10f));
        var shortShot = AudioClip.Silent("a", 0.25f);
        var longShot = AudioClip.Silent("b", 1f);
        s.Play();
        s.PlayOneShot(shortShot);
        s.PlayOneShot(shortShot);
        s.PlayOneShot(longShot);
        Assert.Equal(3, s.OneShotCount);

        _host.RunFrames(2);
        // Two frames are 0.25 seconds, the full length of both short shots, while the long one
        // still has 0.75 to go.
        Assert.Equal(1, s.OneShotCount);
        s.StopOneShots();
        Assert.Equal(0, s.OneShotCount);
        Assert.True(s.IsPlaying);

        s.PlayOneShot(null);
        Assert.Equal(0, s.OneShotCount);
    }

    [Fact]
    public void Disabling_a_source_stops_it_and_a_source_without_a_clip_plays_nothing()
    {
        var s = Source(AudioClip.Silent("c", 1f));
        s.Play();
        s.PlayOneShot(AudioClip.Silent("o", 1f));
        // Switching off the owner must stop the main clip and the one-shots alike.
        s.Owner.SetActive(false);
        Assert.Equal((false, 0), (s.IsPlaying, s.OneShotCount));

        var empty = SceneObject.Spawn("E").AddComponent<AudioSource>();
        empty.Play();
        Assert.False(empty.IsPlaying);
    }

    private sealed class FakeBackend : IAudioBackend
    {
        public readonly List<FakeVoice> Voices = new();
        public string Name => "fake";
        public bool IsDeviceReady => true;

        /// <summary>
        /// Keeps the voices it hands out, so a test can see how many were made and what was done to
        /// them.
        /// </summary>
        public IAudioVoice? CreateVoice(AudioClip clip, bool loop)
        {
            var v = new FakeVoice(clip.Name);
            Voices.Add(v);
            return v;
        }

        public void Update() { }
        public void Dispose() { }
    }

    private sealed class FakeVoice(string name) : IAudioVoice
    {
        public readonly string Name = name;
        /// <summary>
        /// Starts at -1, which is no valid gain, so a voice whose volume was never set differs from
        /// a silent one.
        /// </summary>
        public float Gain = -1;
        public readonly List<string> Calls = new();
        public void Play() => Calls.Add("play");
        public void Stop() => Calls.Add("stop");
        public void Pause() => Calls.Add("pause");
        public void Resume() => Calls.Add("resume");
        public void Seek(float seconds) => Calls.Add("seek " + seconds);
        public void SetVolume(float gain) => Gain = gain;
        public void Dispose() => Calls.Add("dispose");
    }

    [Fact]
    public void A_new_backend_is_announced_and_voices_get_the_source_volume_times_the_mixer_level()
    {
        var notices = new List<bool>();
        AudioSystem.ConfigurationChanged += notices.Add;
        var backend = new FakeBackend();
        AudioSystem.UseBackend(backend);
        Assert.Equal([true], notices);

        var mixer = new AudioMixer();
        var se = mixer.AddGroup("SE");
        mixer.Expose("SEVolume", se);
        mixer.SetFloat("SEVolume", AudioMixer.LinearToDecibels(0.5f));
        var s = Source(AudioClip.Silent("c", 0.25f), loop: true);
        s.Output = se;
        s.Volume = 0.5f;
        s.Play();
        // Two frames equal the 0.25-second clip, so the loop wraps exactly once, seen by the voice
        // as a seek to 0 without a second play.
        _host.RunFrames(2);

        var voice = Assert.Single(backend.Voices);
        // Source volume 0.5 times the group's gain of about 0.5.
        Assert.Equal(0.25f, voice.Gain, 4);
        Assert.Equal(["play", "seek 0"], voice.Calls); // the loop wrapped once
        mixer.SetFloat("SEVolume", -80);
        // The voice already plays, so this frame has to carry the new mixer level to it.
        _host.RunFrame();
        Assert.Equal(0, voice.Gain);
    }
}
