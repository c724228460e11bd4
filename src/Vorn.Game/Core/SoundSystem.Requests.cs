namespace Applet;

// The sound requests that dialogs and scene changes make. Until the mixer work lands they are only
// remembered, so that screens can be built and checked against them.
public sealed partial class SoundSystem
{
    /// <summary>UI system sound: pop-in.</summary>
    public const string SE_POPUP_IN = "Assets/Vorn/Sounds/SE/System/12.ogg";

    /// <summary>UI system sound: pop-out.</summary>
    public const string SE_POPUP_OUT = "Assets/Vorn/Sounds/SE/System/13.ogg";

    private readonly List<string> m_requests = [];

    /// <summary>Every sound request so far, oldest first, as "Name(argument)".</summary>
    public IReadOnlyList<string> Requests => m_requests;

    public void PlaySE(string path) => m_requests.Add($"PlaySE({path})");

    /// <summary>Stops a voice channel and clears its clip.</summary>
    public void StopVoice(int channel) => m_requests.Add($"StopVoice({channel})");

    /// <summary>Lowers the music (or the environment loop) while a voice speaks, or restores it.</summary>
    public void Ducking(bool on) => m_requests.Add(on ? "Ducking(true)" : "Ducking(false)");
}
