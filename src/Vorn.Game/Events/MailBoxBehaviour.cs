using Applet;
using Vorn.Engine;

/// <summary>
/// The home's mail box popup. The mail box itself is not built yet: opening it says so with a toast and the home
/// stays as it was.
/// </summary>
public sealed class MailBoxBehaviour : Behaviour
{
    [NotCopied] private HomeBehaviour? m_home;

    /// <summary>The home that opened the popup, kept for refreshing its badges after mail is received.</summary>
    public HomeBehaviour? Home => m_home;

    /// <summary>Registers the popup with its home and hides it.</summary>
    public void Initialize(HomeBehaviour home)
    {
        m_home = home;
        Owner.SetActive(false);
    }

    public void Show()
    {
        Log.Info("MailBoxBehaviour.Show: the mail box is not built yet");
        PopupSystem.This().CreateMessage(CommonStrings.UNRELEASED, true);
    }
}
