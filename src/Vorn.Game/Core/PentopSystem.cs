using Vorn.Engine;

namespace Applet;

/// <summary>
/// The input gate on the persistent object "PentopObject": switches the UI event system off and on.
/// It has two forms. The plain switch (<see cref="DisableEvent"/>, <see cref="EnableEvent"/>) has no
/// counter: the last call wins. A hold (<see cref="Hold"/>) is what a routine takes across several waits:
/// input goes off when it is taken and comes back on only when the last hold is let go, on whatever path
/// its holder ends (a finished routine, a stopped one, an exception).
/// </summary>
public sealed class PentopSystem : Behaviour
{
    private static PentopSystem? m_this;

    static PentopSystem() => EngineTestReset.Register(static () => m_this = null);

    private int m_holds;

    public static PentopSystem This() => PersistentObjects.Get(ref m_this, null, "PentopObject");

    /// <summary>No UI element receives touches until <see cref="EnableEvent"/>.</summary>
    public void DisableEvent() => EventSystem.Enabled = false;

    public void EnableEvent() => EventSystem.Enabled = true;

    public bool IsEnabled() => EventSystem.Enabled;

    /// <summary>How many holds are taken and not yet let go.</summary>
    public int HoldCount => m_holds;

    /// <summary>
    /// Switches input off until the returned hold is disposed; with several holds, input comes back when
    /// the last one goes. Take it with <c>using</c> inside a routine, so that it is let go however the
    /// routine ends. A plain <see cref="EnableEvent"/> meanwhile (a dialog that must be answered) still
    /// switches input on.
    /// </summary>
    public InputHold Hold()
    {
        m_holds++;
        EventSystem.Enabled = false;
        return new InputHold(this);
    }

    internal void Release()
    {
        // A hold taken before the gate was rebuilt belongs to a gate that is gone.
        if (IsDestroyed || m_this != this || m_holds == 0)
            return;
        if (--m_holds == 0)
            EventSystem.Enabled = true;
    }

    /// <summary>Touch 0 has just gone down.</summary>
    public bool IsPressed() => Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began;

    /// <summary>Touch 0 has just lifted (or was cancelled): the end of a tap.</summary>
    public bool IsTouched() =>
        Input.TouchCount > 0 && Input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled;
}

/// <summary>One hold on the input gate; disposing it more than once lets go only once.</summary>
public sealed class InputHold : IDisposable
{
    private PentopSystem? m_gate;

    internal InputHold(PentopSystem gate) => m_gate = gate;

    public void Dispose()
    {
        var gate = m_gate;
        m_gate = null;
        gate?.Release();
    }
}
