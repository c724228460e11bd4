using Vorn.Engine;

namespace Battle;

/// <summary>
/// One self-running feedback item on the field (a damage digit, a cut-in label, a stat icon, a drop): it owns one
/// object made from a preloaded template and is advanced once a frame by the object bank until it answers false.
/// </summary>
public class Info
{
    private SceneObject? m_gmobj;

    /// <summary>The item's object; setting it also sets <see cref="node"/>.</summary>
    public SceneObject? gameObject
    {
        get => m_gmobj;
        set
        {
            m_gmobj = value;
            node = value?.Transform;
        }
    }

    public Transform? node { get; set; }

    /// <summary>The object-template path: the item's pool key.</summary>
    public string path { get; set; } = "";

    /// <summary>True while the item runs; false once it has finished and hidden itself.</summary>
    public virtual bool OnUpdate(BattleBehaviour battle) => false;
}
