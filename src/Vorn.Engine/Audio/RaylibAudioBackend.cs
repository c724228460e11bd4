/*
 * Turns play requests from the engine into Raylib calls, while AudioPlayback keeps the play
 * position and decides when a clip ends. AudioSystem opens the device through TryOpen, calls
 * Update once per Step, and disposes the backend when another replaces it. CreateVoice picks one
 * of two paths: a streaming clip gets a voice that must be fed from Update, a plain clip gets an
 * alias of a sound cached on the clip. A null voice is a normal answer, since playback goes on
 * counting time without one.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vorn.Engine;

/// <summary>Plays through the sound device with Raylib: plain clips as sounds (an alias per voice, so one clip
/// can overlap itself), streaming clips as music streams fed once a frame.</summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Holds the streaming voices to feed. CreateVoice adds them and each voice removes itself when
    /// disposed.
    /// </summary>
    private readonly List<MusicVoice> _streams = new();
    /// <summary>
    /// The device state last seen. Update compares against it, so a change is announced once and
    /// not on each frame.
    /// </summary>
    private bool _ready = true;

    private RaylibAudioBackend() { }

    public string Name => "raylib";
    public bool IsDeviceReady => _ready;

    /// <summary>Opens the sound device; null when none opens (Raylib then logs a warning).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioBackend() : null;
    }

    public IAudioVoice? CreateVoice(AudioClip clip, bool loop)
    {
        if (!_ready || clip.IsDisposed) return null;
        if (clip.IsStreaming)
        {
            if (clip.Encoded == null) return null;
            var voice = MusicVoice.Create(this, clip, loop);
            if (voice != null) _streams.Add(voice);
            return voice;
        }
        if (!clip.HasWave) return null;
        // The first voice of a clip loads its samples into a sound and later voices reuse it. The
        // clip owns that sound through BackendData and unloads it in its own Dispose.
        if (clip.BackendData is not SoundData data)
        {
            var sound = Raylib.LoadSoundFromWave(clip.Wave);
            if (!Raylib.IsSoundValid(sound)) return null;
            data = new SoundData(sound);
            clip.BackendData = data;
        }
        return new SoundVoice(Raylib.LoadSoundAlias(data.Sound));
    }

    public void Update()
    {
        bool ready = Raylib.IsAudioDeviceReady();
        if (ready != _ready)
        {
            _ready = ready;
            AudioSystem.NotifyConfigurationChanged(deviceWasChanged: true);
        }
        using var streams = Snapshot<MusicVoice>.Of(_streams);
        foreach (var s in streams) s.Feed();
    }

    public void Dispose()
    {
        // Iterates over a copy because disposing a voice removes it from _streams. The voices go
        // before the device closes, as they still stop and unload their streams.
        foreach (var s in _streams.ToArray()) s.Dispose();
        Raylib.CloseAudioDevice();
        _ready = false;
    }

    private sealed class SoundData(Sound sound) : IDisposable
    {
        public readonly Sound Sound = sound;
        public void Dispose() => Raylib.UnloadSound(Sound);
    }

    private sealed class SoundVoice(Sound alias) : IAudioVoice
    {
        private bool _disposed;

        public void Play() => Raylib.PlaySound(alias);
        public void Stop() => Raylib.StopSound(alias);
        public void Pause() => Raylib.PauseSound(alias);
        public void Resume() => Raylib.ResumeSound(alias);

        // A sound cannot start part-way; a seek to the start replays it.
        public void Seek(float seconds)
        {
            // AudioPlayback.Advance calls Seek(0) when a looping plain clip wraps, and this replay
            // is what makes it loop. Seek(2.5) leaves the sound as it is.
            if (seconds <= 0) Raylib.PlaySound(alias);
        }

        public void SetVolume(float gain) => Raylib.SetSoundVolume(alias, gain);

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }
    }

    private sealed unsafe class MusicVoice : IAudioVoice
    {
        private readonly RaylibAudioBackend _owner;
        private Music _music;
        // The decoder reads the file's bytes while it plays, so they live in native memory as long as the voice.
        private byte* _data;
        private bool _playing;

        private MusicVoice(RaylibAudioBackend owner, Music music, byte* data)
        {
            _owner = owner;
            _music = music;
            _data = data;
        }

        public static MusicVoice? Create(RaylibAudioBackend owner, AudioClip clip, bool loop)
        {
            var bytes = clip.Encoded!;
            var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(data, bytes.Length));
            Music music;
            // Raylib takes the type as a zero-terminated C string, so ".ogg" is passed with a
            // trailing zero byte. It is pinned only for this call, unlike the data.
            fixed (byte* type = System.Text.Encoding.ASCII.GetBytes(clip.FileType + "\0"))
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, bytes.Length);
            if (!Raylib.IsMusicValid(music))
            {
                // No voice exists yet to own the copy, so it is freed here.
                NativeMemory.Free(data);
                return null;
            }
            // Raylib wraps the stream itself, which is why AudioPlayback.Advance does not seek
            // streaming clips at a loop's end.
            music.Looping = loop;
            return new MusicVoice(owner, music, data);
        }

        public void Feed()
        {
            if (_playing) Raylib.UpdateMusicStream(_music);
        }

        public void Play()
        {
            Raylib.PlayMusicStream(_music);
            _playing = true;
        }

        public void Stop()
        {
            Raylib.StopMusicStream(_music);
            _playing = false;
        }

        public void Pause()
        {
            Raylib.PauseMusicStream(_music);
            _playing = false;
        }

        public void Resume()
        {
            Raylib.ResumeMusicStream(_music);
            _playing = true;
        }

        public void Seek(float seconds) => Raylib.SeekMusicStream(_music, seconds);
        public void SetVolume(float gain) => Raylib.SetMusicVolume(_music, gain);

        public void Dispose()
        {
            // A null _data marks a voice already disposed, so a second call does nothing. The
            // stream is unloaded before its bytes are freed because it decodes from them.
            if (_data == null) return;
            Raylib.StopMusicStream(_music);
            Raylib.UnloadMusicStream(_music);
            NativeMemory.Free(_data);
            _data = null;
            _owner._streams.Remove(this);
        }
    }
}
