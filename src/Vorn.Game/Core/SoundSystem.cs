/*
 * Keeps one shared instance in a static field, fetched through PersistentObjects on first use.
 */
using Vorn.Engine;

namespace Applet;

/// <summary>Music, effects and voice, on the persistent copy of "Sounds/SoundObject".</summary>
public sealed partial class SoundSystem : Behaviour
{
    public const string TEMPLATE_PATH = "Sounds/SoundObject";

    private static SoundSystem? m_this;

    static SoundSystem() => EngineTestReset.Register(static () => m_this = null);

    public static SoundSystem This()
    {
        // The field can still reference a destroyed object, so a null check alone would return a
        // dead one.
        if (m_this != null && !m_this.IsDestroyed)
            return m_this;
        return PersistentObjects.Get(ref m_this, TEMPLATE_PATH, "SoundObject");
    }
}
