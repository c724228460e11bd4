using System.Globalization;
using Vorn.Engine;

using Vorn;

namespace Applet;

// Music on two alternating sources, and the environment loop that stands in for it.
public sealed partial class SoundSystem
{
    public const string BGM_PATH = "Assets/Vorn/Sounds/BGM/{0}.ogg";
    public const string ENV_PATH = "Assets/Vorn/Sounds/Env/{0}.ogg";

    /// <summary>The title and artist line shown with the title music, which has no master record.</summary>
    public const string TITLE_BGM_NAME = "序曲・幻想の門";
    public const string TITLE_BGM_ARTIST = "Vorn Sound Team";

    /// <summary>
    /// Starts music by number: 0 stops it with a fade, the number already asked for changes
    /// nothing, any other fades the current piece out while the new one fades in on the other source.
    /// </summary>
    public void PlayBGM(int number, bool loop = true)
    {
        if (number == 0)
        {
            StopBGM(true);
            m_bgmno = 0;
            return;
        }
        if (number == m_bgmno)
            return;
        StopBGM(true);
        m_bgmno = number;
        LoadClip(string.Format(CultureInfo.InvariantCulture, BGM_PATH, number), clip =>
        {
            // Music stopped or changed while this piece loaded is not started afterwards.
            if (clip == null || m_bgmno != number)
                return;
            FadeInClip(CurrentBGMSource, clip, loop);
        });
        ShowTitle(number);
    }

    /// <summary>Stops the current piece (with a fade when asked); the other source becomes current.</summary>
    public void StopBGM(bool fadeOut = true)
    {
        var source = CurrentBGMSource;
        if (source.Clip == null)
        {
            // A piece still loading is called off, so it does not start after the stop.
            if (m_bgmno > 0)
                m_bgmno = -1;
            return;
        }
        if (fadeOut)
        {
            VolumeOut(source, () => StopAndClear(source));
        }
        else
        {
            CancelFade(source);
            StopAndClear(source);
        }
        m_bgmno = -1;
        m_bgmside = 1 - m_bgmside;
    }

    /// <summary>Plays an environment loop in place of the music, which goes on silently.</summary>
    public void PlayEnv(int number)
    {
        LoadClip(string.Format(CultureInfo.InvariantCulture, ENV_PATH, number), clip =>
        {
            if (clip == null)
                return;
            FadeInClip(envSource, clip, true);
            VolumeOut(CurrentBGMSource);
        });
    }

    /// <summary>Ends the environment loop and brings the music back.</summary>
    public void StopEnv()
    {
        if (!envSource.IsPlaying)
            return;
        VolumeIn(CurrentBGMSource);
        VolumeOut(envSource, () => StopAndClear(envSource));
    }

    private void ShowTitle(int number)
    {
        if (number == EnumBGM.Title)
        {
            SceneSystem.This().ShowBGMPanel(TITLE_BGM_NAME, TITLE_BGM_ARTIST);
            return;
        }
        var record = MasterDB.This().Bgm?.Find(number);
        if (record != null)
            SceneSystem.This().ShowBGMPanel(record.name ?? "", record.artist_name ?? "");
    }

    /// <summary>Starts a clip from silence and fades it in.</summary>
    private void FadeInClip(AudioSource source, AudioClip clip, bool loop)
    {
        source.Volume = 0;
        source.Clip = clip;
        source.Loop = loop;
        source.Play();
        VolumeIn(source);
    }

    private void CancelFade(AudioSource source)
    {
        if (m_fades != null && m_fades.Remove(source, out var running))
            running.Stop();
    }

    private static void StopAndClear(AudioSource source)
    {
        source.Stop();
        source.Clip = null;
    }
}
