using System.Collections;
using Vorn.Engine;

namespace Applet;

// Voices on channels, and the ducking of the music under them.
public sealed partial class SoundSystem
{
    /// <summary>Plays a voice on the main channel.</summary>
    public void PlayVoice(string path) => PlayVoice(path, 0);

    public void PlayVoice(string path, int channel)
    {
        if (m_vcvol <= 0)
            return;
        LoadClip(path, clip => PlayVoice(channel, clip));
    }

    /// <summary>Replaces what the channel plays with the clip; nothing without a clip or on a channel that does not exist.</summary>
    public void PlayVoice(int channel, AudioClip? clip)
    {
        if (clip == null || channel < 0 || channel >= voiceSources.Length)
            return;
        var source = voiceSources[channel];
        source.Stop();
        source.Clip = clip;
        source.Play();
    }

    /// <summary>Plays a voice only on a channel that is quiet now and still quiet when the clip arrives.</summary>
    public void TryPlayVoice(string path, int channel)
    {
        if (m_vcvol <= 0 || channel < 0 || channel >= voiceSources.Length || voiceSources[channel].IsPlaying)
            return;
        LoadClip(path, WhenQuiet(channel));
    }

    // Asked for after every hit: each channel's arrival, which plays the clip only while the channel is still
    // quiet, is made once.
    [NotCopied] private Action<AudioClip?>?[]? m_whenquiet;

    private Action<AudioClip?> WhenQuiet(int channel)
    {
        if (m_whenquiet == null || m_whenquiet.Length != voiceSources.Length)
            m_whenquiet = new Action<AudioClip?>?[voiceSources.Length];
        return m_whenquiet[channel] ??= PlayIfQuiet(channel);
    }

    private Action<AudioClip?> PlayIfQuiet(int channel) => clip =>
    {
        if (!voiceSources[channel].IsPlaying)
            PlayVoice(channel, clip);
    };

    /// <summary>Stops a channel and clears its clip.</summary>
    public void StopVoice(int channel)
    {
        if (channel < 0 || channel >= voiceSources.Length)
        {
            Log.Warning($"SoundSystem.StopVoice: no voice channel {channel}");
            return;
        }
        StopAndClear(voiceSources[channel]);
    }

    public bool IsVoicePlaying(int channel) =>
        channel >= 0 && channel < voiceSources.Length && voiceSources[channel].IsPlaying;

    /// <summary>Lowers the environment loop when it plays, else both music sources; or brings them back.</summary>
    public void Ducking(bool on)
    {
        var volume = on ? DUCKING_VOLUME : 1f;
        if (envSource.IsPlaying)
        {
            envSource.Volume = volume;
            return;
        }
        foreach (var source in bgmSources)
            source.Volume = volume;
    }

    /// <summary>Ducks until the main voice channel has had a clip and finished it; the routine's handle is returned.</summary>
    public Routine Ducking()
    {
        if (m_duckfun != null)
            StopRoutine(m_duckfun);
        Ducking(true);
        m_duckfun = StartRoutine(DuckWhileVoice());
        return m_duckfun;
    }

    private IEnumerator DuckWhileVoice()
    {
        var voice = voiceSources[0];
        while (voice.Clip == null)
            yield return null;
        while (voice.IsPlaying)
            yield return null;
        voice.Clip = null;
        Ducking(false);
        m_duckfun = null;
    }
}
