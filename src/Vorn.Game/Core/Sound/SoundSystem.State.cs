using System.Collections;
using Vorn.Engine;

namespace Applet;

// The sound object's fields, its start, the stored volumes and the volume fades.
public sealed partial class SoundSystem
{
    /// <summary>Seconds of every volume fade.</summary>
    public const float c_fade_time = 0.5f;

    /// <summary>Exposed mixer levels and the stored-settings keys of the three volumes.</summary>
    public const string BGM_VOLUME = "BGMVolume";
    public const string ENV_VOLUME = "EnvVolume";
    public const string SE_VOLUME = "SEVolume";
    public const string VOICE_VOLUME = "VoiceVolume";

    /// <summary>The volume of the music (or of the environment loop) while a voice speaks over it.</summary>
    public const float DUCKING_VOLUME = 0.4f;

    /// <summary>The volume every volume starts with before anything was stored.</summary>
    public const float DEFAULT_VOLUME = 0.5f;

    /// <summary>Music now asked for: -1 none, 0 stopped by request, else its number.</summary>
    public int m_bgmno = -1;

    /// <summary>Which of <see cref="bgmSources"/> is the current one.</summary>
    public int m_bgmside;

    public float m_bgmvol;
    public float m_sevol;
    public float m_vcvol;

    [NotCopied] public Routine? m_duckfun;

    /// <summary>Loop-effect requests not yet matched by a stop.</summary>
    public int m_lpsecnt;

    /// <summary>
    /// The two effect caches, path to clip: bank 0 lasts for the process, bank 1 until
    /// <see cref="UnloadSE"/>. A path maps to null while its clip loads and when it failed to load.
    /// </summary>
    [NotCopied] private Dictionary<string, AudioClip?>[]? m_sedicts;

    public AudioMixer audioMixer = new();
    public AudioSource[] bgmSources = [];
    public AudioSource envSource = null!;
    public AudioSource lpseSource = null!;
    public AudioSource seSource = null!;
    public AudioSource[] voiceSources = [];

    [NotCopied] private Dictionary<AudioSource, Routine>? m_fades;

    /// <summary>Clips asked for and not yet loaded, with the frame each was asked in, and the routine that loads them.</summary>
    [NotCopied] private readonly List<(int Frame, string Path, Action<AudioClip?> Arrived)> m_cliploads = new();
    [NotCopied] private Routine? m_cliploader;
    [NotCopied] private bool m_listening;

    internal Dictionary<string, AudioClip?>[] SEBanks => m_sedicts ??= [new(StringComparer.Ordinal), new(StringComparer.Ordinal)];

    /// <summary>The music source now current.</summary>
    public AudioSource CurrentBGMSource => bgmSources[m_bgmside];

    public float bgmVolume
    {
        get => m_bgmvol;
        set
        {
            m_bgmvol = value;
            SetLevel(BGM_VOLUME, value);
            SetLevel(ENV_VOLUME, value);
        }
    }

    public float seVolume
    {
        get => m_sevol;
        set
        {
            m_sevol = value;
            SetLevel(SE_VOLUME, value);
        }
    }

    public float voiceVolume
    {
        get => m_vcvol;
        set
        {
            m_vcvol = value;
            SetLevel(VOICE_VOLUME, value);
        }
    }

    protected override void Start()
    {
        var registry = RegistrySystem.This();
        bgmVolume = registry.TryGetFloat(BGM_VOLUME, DEFAULT_VOLUME);
        seVolume = registry.TryGetFloat(SE_VOLUME, DEFAULT_VOLUME);
        voiceVolume = registry.TryGetFloat(VOICE_VOLUME, DEFAULT_VOLUME);
        if (!m_listening)
        {
            m_listening = true;
            AudioSystem.ConfigurationChanged += OnAudioConfigurationChanged;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_listening)
            AudioSystem.ConfigurationChanged -= OnAudioConfigurationChanged;
        m_listening = false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
            ApplyLevels();
    }

    /// <summary>The output changed (a device lost or found): levels again, and music that fell silent restarts.</summary>
    private void OnAudioConfigurationChanged(bool deviceWasChanged)
    {
        if (IsDestroyed)
            return;
        ApplyLevels();
        if (m_bgmno > 0 && !CurrentBGMSource.IsPlaying)
        {
            var number = m_bgmno;
            StopBGM(false);
            PlayBGM(number, true);
        }
    }

    /// <summary>Sets all four mixer levels from the volumes held.</summary>
    public void ApplyLevels()
    {
        bgmVolume = m_bgmvol;
        seVolume = m_sevol;
        voiceVolume = m_vcvol;
    }

    /// <summary>The mixer level of a volume: 20 x log10(volume) dB, and -80 dB for 0.</summary>
    public static float ToDecibels(float volume) => AudioMixer.LinearToDecibels(volume);

    private void SetLevel(string name, float volume)
    {
        if (!audioMixer.SetFloat(name, ToDecibels(volume)))
            Log.Warning($"SoundSystem: the mixer has no level {name}");
    }

    /// <summary>Raises the source's volume from 0 to 1 over <see cref="c_fade_time"/>.</summary>
    public Routine VolumeIn(AudioSource source, Action? callback = null) => StartFade(source, true, callback);

    /// <summary>Lowers the source's volume from 1 to 0 over <see cref="c_fade_time"/>.</summary>
    public Routine VolumeOut(AudioSource source, Action? callback = null) => StartFade(source, false, callback);

    // One fade per source: a new fade replaces a running one (whose callback is dropped), so a piece
    // that comes back while it fades out is not stopped by the old fade's end.
    private Routine StartFade(AudioSource source, bool fadeIn, Action? callback)
    {
        m_fades ??= new Dictionary<AudioSource, Routine>();
        if (m_fades.Remove(source, out var running))
            running.Stop();
        var routine = StartRoutine(Fade(source, fadeIn, callback));
        if (!routine.IsDone)
            m_fades[source] = routine;
        return routine;
    }

    private IEnumerator Fade(AudioSource source, bool fadeIn, Action? callback)
    {
        var p = 0f;
        while (true)
        {
            if (p >= 1f)
            {
                m_fades?.Remove(source);
                callback?.Invoke();
                yield break;
            }
            p = Math.Min(1f, p + Vorn.Engine.Time.DeltaTime / c_fade_time);
            source.Volume = fadeIn ? p : 1f - p;
            yield return null;
        }
    }

    /// <summary>Loads a clip in a later frame, as every catalogue load completes, and hands it (null when missing) on.</summary>
    private void LoadClip(string path, Action<AudioClip?> arrived)
    {
        if (m_cliploader is not { IsDone: false })
        {
            // Loads asked for while the object was off went with its routines, as their own routines would have.
            m_cliploads.Clear();
            m_cliploader = null;
        }
        m_cliploads.Add((Vorn.Engine.Time.FrameCount, path, arrived));
        m_cliploader ??= StartRoutine(LoadAsked());
    }

    // Sounds are asked for many times a turn: one routine answers every clip asked for before its frame, in the
    // order asked, and ends when none is left. A clip at hand arrives there and then; one that must be fetched gets
    // a routine of its own, as before.
    private IEnumerator LoadAsked()
    {
        while (m_cliploads.Count > 0)
        {
            yield return null;
            int frame = Vorn.Engine.Time.FrameCount;
            int due = 0;
            while (due < m_cliploads.Count && m_cliploads[due].Frame < frame)
                due++;
            var loader = AssetLoader.This();
            for (int i = 0; i < due; i++)
            {
                var (_, path, arrived) = m_cliploads[i];
                if (!loader.TryLoadNow(path, out AudioClip? clip))
                {
                    StartRoutine(FileSystem.Load(path, arrived));
                    continue;
                }
                try
                {
                    arrived(clip);
                }
                catch (Exception e)
                {
                    // One failed arrival leaves the other sounds of the frame to come.
                    Log.Error($"SoundSystem: a clip's arrival failed for {path}: {e}");
                }
            }
            m_cliploads.RemoveRange(0, due);
        }
        m_cliploader = null;
    }
}
