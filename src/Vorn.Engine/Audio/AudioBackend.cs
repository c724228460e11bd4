namespace Vorn.Engine;

/// <summary>Where sound goes. Timing (play position, loop wraps, ends) is kept by the engine, not the backend,
/// so every backend plays with the same timing.</summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }
    bool IsDeviceReady { get; }

    /// <summary>A voice that plays a clip from its start; null when the backend makes no sound.</summary>
    IAudioVoice? CreateVoice(AudioClip clip, bool loop);

    /// <summary>Once a frame: feeds streams, notices a lost or new device.</summary>
    void Update();
}

/// <summary>One playing instance of a clip in a backend.</summary>
public interface IAudioVoice : IDisposable
{
    void Play();
    void Stop();
    void Pause();
    void Resume();
    void Seek(float seconds);
    void SetVolume(float gain);
}

/// <summary>Makes no sound; used when no sound device opens and always in the headless host.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public string Name => "silent";
    public bool IsDeviceReady => false;
    public IAudioVoice? CreateVoice(AudioClip clip, bool loop) => null;
    public void Update() { }
    public void Dispose() { }
}
