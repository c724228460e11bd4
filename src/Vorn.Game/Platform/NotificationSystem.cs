using Vorn.Engine;

/// <summary>Local notifications, on their persistent object; the game root creates it last.</summary>
public sealed partial class NotificationSystem : Behaviour
{
    private static NotificationSystem? m_this;

    static NotificationSystem() => EngineTestReset.Register(static () => m_this = null);

    public static NotificationSystem This()
    {
        if (m_this == null || m_this.IsDestroyed)
            m_this = PersistentObjects.Create<NotificationSystem>(null, "NotificationSystem");
        return m_this;
    }
}
