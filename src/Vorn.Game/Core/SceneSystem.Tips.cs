namespace Applet;

public sealed partial class SceneSystem
{
    /// <summary>The loading-tips overlay, the child "Tips" of the busy indicator.</summary>
    public TipsBehaviour? tips => m_tipsGO?.GetComponent<TipsBehaviour>();
}
