using Vorn.Engine;

/// <summary>Local notifications, on their persistent object; the game root creates it last.</summary>
public sealed partial class NotificationSystem : Behaviour
{
    private static NotificationSystem? m_this;

    static NotificationSystem() => EngineTestReset.Register(static () => m_this = null);

    public static NotificationSystem This() => PersistentObjects.Get(ref m_this, null, "NotificationSystem");
}
