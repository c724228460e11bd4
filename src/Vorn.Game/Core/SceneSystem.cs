using Vorn.Engine;

namespace Applet;

/// <summary>The scene changer, on the persistent copy of "Graphics/UI/Prefab/SceneObject".</summary>
public sealed partial class SceneSystem : Behaviour
{
    public const string TEMPLATE_PATH = "Graphics/UI/Prefab/SceneObject";

    private static SceneSystem? m_this;

    static SceneSystem() => EngineTestReset.Register(static () => m_this = null);

    public static SceneSystem This() => PersistentObjects.Get(ref m_this, TEMPLATE_PATH, "SceneObject");
}
