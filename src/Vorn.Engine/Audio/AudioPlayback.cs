namespace Vorn.Engine;

/// <summary>
/// The playing state of one source: its clip with loop, volume and position, and the one-shots it plays on
/// top. Position and ends are counted here, so the silent backend keeps the same timing as the device.
/// </summary>
public sealed class AudioPlayback
{
    private sealed class OneShot
    {
        public required AudioClip Clip;
        public float Elapsed;
        public float Scale;
        public IAudioVoice? Voice;
    }

    private readonly List<OneShot> _oneShots = new();
    private IAudioVoice? _voice;
    private float _volume = 1;
    private float _time;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public AudioMixerGroup? Output { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            ApplyVolumes();
        }
    }

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public int OneShotCount => _oneShots.Count;

    /// <summary>Seconds into the clip; setting it moves the play position.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = Clip == null ? 0 : Math.Clamp(value, 0, Clip.Length);
            _voice?.Seek(_time);
        }
    }

    internal bool IsBusy => IsPlaying || _oneShots.Count > 0;

    private float Gain => _volume * (Output?.Gain ?? 1);

    /// <summary>Plays the clip from its start (again, when it plays). Without a clip nothing plays.</summary>
    public void Play()
    {
        DropMainVoice();
        _time = 0;
        IsPaused = false;
        if (Clip == null || Clip.IsDisposed)
        {
            IsPlaying = false;
            return;
        }
        IsPlaying = true;
        _voice = AudioSystem.Backend.CreateVoice(Clip, Loop);
        _voice?.SetVolume(Gain);
        _voice?.Play();
        AudioSystem.Track(this);
    }

    /// <summary>Stops the clip and rewinds it; one-shots go on.</summary>
    public void Stop()
    {
        DropMainVoice();
        IsPlaying = false;
        IsPaused = false;
        _time = 0;
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (IsPaused || !IsBusy) return;
        IsPaused = true;
        _voice?.Pause();
        foreach (var s in _oneShots) s.Voice?.Pause();
    }

    public void UnPause()
    {
        if (!IsPaused) return;
        IsPaused = false;
        _voice?.Resume();
        foreach (var s in _oneShots) s.Voice?.Resume();
    }

    /// <summary>Plays a clip once over whatever the source plays; several can overlap.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1)
    {
        if (clip == null || clip.IsDisposed) return;
        var shot = new OneShot { Clip = clip, Scale = Math.Clamp(volumeScale, 0, 1) };
        shot.Voice = AudioSystem.Backend.CreateVoice(clip, loop: false);
        shot.Voice?.SetVolume(Gain * shot.Scale);
        shot.Voice?.Play();
        if (IsPaused) shot.Voice?.Pause();
        _oneShots.Add(shot);
        AudioSystem.Track(this);
    }

    public void StopOneShots()
    {
        foreach (var s in _oneShots) s.Voice?.Dispose();
        _oneShots.Clear();
    }

    public void StopAll()
    {
        Stop();
        StopOneShots();
    }

    /// <summary>Re-applies the levels (after a mixer change); the engine also does it every frame.</summary>
    public void ApplyVolumes()
    {
        float gain = Gain;
        _voice?.SetVolume(gain);
        foreach (var s in _oneShots) s.Voice?.SetVolume(gain * s.Scale);
    }

    internal void Advance(float dt)
    {
        if (IsPaused) return;
        if (IsPlaying && Clip != null)
        {
            float length = Clip.Length;
            _time += dt;
            if (_time >= length)
            {
                if (Loop && length > 0)
                {
                    _time %= length;
                    if (!Clip.IsStreaming) _voice?.Seek(0);
                }
                else Stop();
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var s = _oneShots[i];
            s.Elapsed += dt;
            if (s.Elapsed < s.Clip.Length) continue;
            s.Voice?.Dispose();
            _oneShots.RemoveAt(i);
        }
        ApplyVolumes();
    }

    /// <summary>Forgets the backend's voices (the backend is being replaced); timing goes on.</summary>
    internal void DropVoices()
    {
        DropMainVoice();
        foreach (var s in _oneShots)
        {
            s.Voice?.Dispose();
            s.Voice = null;
        }
    }

    private void DropMainVoice()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
