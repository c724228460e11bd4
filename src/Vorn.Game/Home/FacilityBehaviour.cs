using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>
/// The home's facility popup, which leads to the two resource boxes and the two rooms. The popup is not built
/// yet: it registers with its home, opening it says so with a toast, and no facility raises a badge.
/// </summary>
public sealed class FacilityBehaviour : Behaviour
{
    public const int FACILITY_BADGE_MASK = 0x7f;

    private static FacilityBehaviour? m_this;

    static FacilityBehaviour() => EngineTestReset.Register(static () => m_this = null);

    [NotCopied] private HomeBehaviour? m_home;

    public static FacilityBehaviour? This => m_this is { IsDestroyed: false } ? m_this : null;

    public HomeBehaviour? GetHome() => m_home;

    /// <summary>The facility badge bits; none while the facilities are not built.</summary>
    public static int FacilityBadge => 0;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(m_this, this))
            m_this = null;
    }

    /// <summary>Registers the popup with its home and hides it; the boxes it will hold take the reply's waiting amounts.</summary>
    public IEnumerator Initialize(HomeBehaviour home, HomeResponse? reply)
    {
        m_this = this;
        m_home = home;
        Owner.SetActive(false);
        yield break;
    }

    public void Show()
    {
        Log.Info("FacilityBehaviour.Show: the facility popup is not built yet");
        PopupSystem.This().CreateMessage(CommonStrings.UNRELEASED, true);
    }
}
