namespace Applet;

// The sound requests that dialogs and scene changes make. Until the mixer work lands they are only
// remembered, so that screens can be built and checked against them.
public sealed partial class SoundSystem
{
    /// <summary>UI system sound: pop-in.</summary>
    public const string SE_POPUP_IN = "Assets/Vorn/Sounds/SE/System/12.ogg";

    /// <summary>UI system sound: pop-out.</summary>
    public const string SE_POPUP_OUT = "Assets/Vorn/Sounds/SE/System/13.ogg";

    /// <summary>How many of the latest requests are kept.</summary>
    private const int REQUESTS_KEPT = 64;

    private readonly List<string> m_requests = [];

    /// <summary>The latest sound requests, oldest first, as "Name(argument)".</summary>
    public IReadOnlyList<string> Requests => m_requests;

    public void PlaySE(string path) => Remember($"PlaySE({path})");

    /// <summary>Stops a voice channel and clears its clip.</summary>
    public void StopVoice(int channel) => Remember($"StopVoice({channel})");

    /// <summary>Lowers the music (or the environment loop) while a voice speaks, or restores it.</summary>
    public void Ducking(bool on) => Remember(on ? "Ducking(true)" : "Ducking(false)");

    private void Remember(string request)
    {
        if (m_requests.Count >= REQUESTS_KEPT)
            m_requests.RemoveAt(0);
        m_requests.Add(request);
    }
}
