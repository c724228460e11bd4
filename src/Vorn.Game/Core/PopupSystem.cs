using Vorn.Engine;

/// <summary>Dialogs, toasts and touch effects, on the persistent copy of "Graphics/UI/Prefab/PopupObject".</summary>
public sealed partial class PopupSystem : Behaviour
{
    public const string TEMPLATE_PATH = "Graphics/UI/Prefab/PopupObject";

    private static PopupSystem? m_this;

    static PopupSystem() => EngineTestReset.Register(static () => m_this = null);

    public static PopupSystem This() => PersistentObjects.Get(ref m_this, TEMPLATE_PATH, "PopupObject");
}
