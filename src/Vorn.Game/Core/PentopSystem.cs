using Vorn.Engine;

namespace Applet;

/// <summary>
/// The input gate on the persistent object "PentopObject": switches the UI event system off and
/// on. There is no counter: the last call wins.
/// </summary>
public sealed class PentopSystem : Behaviour
{
    private static PentopSystem? m_this;

    static PentopSystem() => EngineTestReset.Register(static () => m_this = null);

    public static PentopSystem This() => PersistentObjects.Get(ref m_this, null, "PentopObject");

    /// <summary>No UI element receives touches until <see cref="EnableEvent"/>.</summary>
    public void DisableEvent() => EventSystem.Enabled = false;

    public void EnableEvent() => EventSystem.Enabled = true;

    public bool IsEnabled() => EventSystem.Enabled;

    /// <summary>Touch 0 has just gone down.</summary>
    public bool IsPressed() => Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began;

    /// <summary>Touch 0 has just lifted (or was cancelled): the end of a tap.</summary>
    public bool IsTouched() =>
        Input.TouchCount > 0 && Input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled;
}
