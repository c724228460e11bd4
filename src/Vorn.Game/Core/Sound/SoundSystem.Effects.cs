using Vorn.Engine;

namespace Applet;

// One-shot effects from the two caches, and the shared loop effect.
public sealed partial class SoundSystem
{
    /// <summary>Plays an effect once from the process cache, loading it first when new.</summary>
    public void PlaySE(string path) => PlayFromBank(0, path);

    private void PlayFromBank(int bank, string path)
    {
        Record($"PlaySE({path})");
        if (m_sevol <= 0)
            return;
        if (SEBanks[bank].TryGetValue(path, out var clip))
        {
            if (clip != null)
                seSource.PlayOneShot(clip);
            return;
        }
        LoadSE(bank, path, true);
    }

    /// <summary>Loads an effect into a bank (0 for the process, 1 until <see cref="UnloadSE"/>) and plays it when asked.</summary>
    public void LoadSE(int bank, string path, bool play)
    {
        var dict = SEBanks[bank];
        if (dict.ContainsKey(path))
            return;
        dict[path] = null;
        LoadClip(path, clip =>
        {
            // A bank emptied meanwhile does not take the clip back.
            if (!dict.ContainsKey(path))
                return;
            dict[path] = clip;
            if (play && clip != null)
                seSource.PlayOneShot(clip);
        });
    }

    /// <summary>Plays an effect once from the temporary cache (effects of a battle or story).</summary>
    public void PlayTSE(string path) => PlayFromBank(1, path);

    public void LoadTSE(string path, bool play) => LoadSE(1, path, play);

    /// <summary>Empties the temporary cache.</summary>
    public void UnloadSE() => SEBanks[1].Clear();

    /// <summary>Stops every one-shot effect.</summary>
    public void StopSE() => seSource.StopOneShots();

    /// <summary>Counts a loop request; the first one outstanding starts the loop.</summary>
    public void PlayLoopSE(string path)
    {
        m_lpsecnt++;
        if (m_lpsecnt > 1)
            return;
        if (SEBanks[0].TryGetValue(path, out var clip) && clip != null)
        {
            StartLoop(clip);
            return;
        }
        if (SEBanks[0].ContainsKey(path))
            return;
        SEBanks[0][path] = null;
        LoadClip(path, loaded =>
        {
            SEBanks[0][path] = loaded;
            if (loaded != null && m_lpsecnt > 0)
                StartLoop(loaded);
        });
    }

    /// <summary>Counts a loop request down (or all, with force); none outstanding stops the loop.</summary>
    public void StopLoopSE(bool force = false)
    {
        if (force)
        {
            m_lpsecnt = 0;
        }
        else
        {
            if (m_lpsecnt <= 0)
                return;
            m_lpsecnt--;
            if (m_lpsecnt > 0)
                return;
        }
        StopAndClear(lpseSource);
    }

    private void StartLoop(AudioClip clip)
    {
        lpseSource.Clip = clip;
        lpseSource.Loop = true;
        lpseSource.Volume = 1;
        lpseSource.Play();
    }
}
