namespace Applet;

// A record of the effect, voice and ducking requests, oldest first, so that screens can be checked
// against what they asked of the sound system without listening to it.
public sealed partial class SoundSystem
{
    private readonly List<string> m_requests = [];

    /// <summary>Every effect, voice-stop and ducking request so far, as "Name(argument)".</summary>
    public IReadOnlyList<string> Requests => m_requests;

    private void Record(string request)
    {
        // Bounded: a long session keeps only the latest requests.
        if (m_requests.Count >= 1000)
            m_requests.RemoveRange(0, 500);
        m_requests.Add(request);
    }
}
