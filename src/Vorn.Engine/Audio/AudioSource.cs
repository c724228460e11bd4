namespace Vorn.Engine;

/// <summary>A component that plays sound: a clip (looping or not) at a volume through a mixer group, and
/// one-shots on top. Disabling or destroying it stops everything it plays.</summary>
public sealed class AudioSource : Behaviour
{
    // The settings are fields, so copies of a template keep them; the playing state is each copy's own.
    private AudioClip? _clip;
    private bool _loop;
    private float _volume = 1;
    private AudioMixerGroup? _output;
    public bool PlayOnEnable;

    [NotCopied] private AudioPlayback? _playback;

    private AudioPlayback Playback => _playback ??= new AudioPlayback { Clip = _clip, Loop = _loop, Volume = _volume, Output = _output };

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (_playback != null) _playback.Clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_playback != null) _playback.Loop = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            if (_playback != null) _playback.Volume = _volume;
        }
    }

    public AudioMixerGroup? Output
    {
        get => _output;
        set
        {
            _output = value;
            if (_playback != null) _playback.Output = value;
        }
    }

    public bool IsPlaying => _playback?.IsPlaying ?? false;
    public bool IsPaused => _playback?.IsPaused ?? false;
    public float Time { get => _playback?.Time ?? 0; set => Playback.Time = value; }
    public int OneShotCount => _playback?.OneShotCount ?? 0;

    public void Play() => Playback.Play();
    public void Stop() => _playback?.Stop();
    public void Pause() => _playback?.Pause();
    public void UnPause() => _playback?.UnPause();
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1) => Playback.PlayOneShot(clip, volumeScale);
    public void StopOneShots() => _playback?.StopOneShots();

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => _playback?.StopAll();

    protected internal override void OnDestroyed() => _playback?.StopAll();
}
