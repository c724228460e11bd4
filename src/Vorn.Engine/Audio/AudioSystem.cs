namespace Vorn.Engine;

/// <summary>
/// The process's sound output: the backend in use (silent until a host opens the device) and the clock of
/// every playing source, advanced once a frame by the unscaled frame time, so sound goes on while the game's
/// time scale is 0.
/// </summary>
public static class AudioSystem
{
    private static readonly List<AudioPlayback> Active = new();
    private static bool _hooked;
    private static AudioPlayback[] _stepping = [];

    public static IAudioBackend Backend { get; private set; } = new SilentAudioBackend();

    /// <summary>Raised when the sound output changed (a device was lost or found, a backend replaced); the
    /// argument tells whether the device itself changed.</summary>
    public static event Action<bool>? ConfigurationChanged;

    /// <summary>Opens the sound device through Raylib; false (and the silent backend) when none opens.</summary>
    public static bool OpenDevice()
    {
        var backend = RaylibAudioBackend.TryOpen();
        if (backend == null)
        {
            Log.Warning("no sound device: sound is silent");
            return false;
        }
        UseBackend(backend);
        return true;
    }

    /// <summary>Switches the output; sources that play go on silently until they play again.</summary>
    public static void UseBackend(IAudioBackend backend)
    {
        if (ReferenceEquals(backend, Backend)) return;
        foreach (var p in Active.ToArray()) p.DropVoices();
        var old = Backend;
        Backend = backend;
        old.Dispose();
        NotifyConfigurationChanged(deviceWasChanged: true);
    }

    public static void NotifyConfigurationChanged(bool deviceWasChanged)
    {
        foreach (var handler in ConfigurationChanged?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action<bool>)handler)(deviceWasChanged);
            }
            catch (Exception e)
            {
                Log.Error($"audio configuration handler failed: {e}");
            }
        }
    }

    /// <summary>Advances every playing source; the engine calls it once a frame.</summary>
    public static void Step(float seconds)
    {
        Backend.Update();
        var count = Active.Count;
        if (count == 0) return;
        // Over a copy, kept from frame to frame: a source may stop as it advances. The copy holds nothing alive after.
        if (_stepping.Length < count) _stepping = new AudioPlayback[Math.Max(count, _stepping.Length * 2)];
        Active.CopyTo(_stepping);
        try
        {
            for (var i = 0; i < count; i++) _stepping[i].Advance(seconds);
        }
        finally
        {
            Array.Clear(_stepping, 0, count);
        }
        Active.RemoveAll(IsIdle);
    }

    private static readonly Predicate<AudioPlayback> IsIdle = p => !p.IsBusy;

    internal static void Track(AudioPlayback playback)
    {
        if (!_hooked)
        {
            _hooked = true;
            GameLoop.AddHook(FramePhase.Late, 100, () => Step(Time.UnscaledDeltaTime));
            EngineTestReset.Register(Reset);
        }
        if (!Active.Contains(playback)) Active.Add(playback);
    }

    private static void Reset()
    {
        foreach (var p in Active.ToArray()) p.StopAll();
        Active.Clear();
        ConfigurationChanged = null;
        if (Backend is not SilentAudioBackend) UseBackend(new SilentAudioBackend());
    }
}
