using Vorn.Engine;

namespace Applet;

/// <summary>The scene changer, on the persistent copy of "Graphics/UI/Prefab/SceneObject".</summary>
public sealed partial class SceneSystem : Behaviour
{
    public const string TEMPLATE_PATH = "Graphics/UI/Prefab/SceneObject";

    private static SceneSystem? m_this;

    static SceneSystem() => EngineTestReset.Register(static () => m_this = null);

    public static SceneSystem This()
    {
        if (m_this == null || m_this.IsDestroyed)
            m_this = PersistentObjects.Create<SceneSystem>(TEMPLATE_PATH, "SceneObject");
        return m_this;
    }
}
