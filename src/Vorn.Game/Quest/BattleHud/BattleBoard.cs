using Vorn.Engine;

/// <summary>
/// A pooled floating board of the battle HUD that shows a gain of barriers or spirit points above a unit. The
/// object bank creates, shows, hides and pools boards; a board never hides itself.
/// </summary>
public class BattleBoard
{
    private SceneObject? m_gmobj;
    private ClipPlayer? m_anime;

    /// <summary>The object-template path: the board's pool key.</summary>
    public string path { get; set; } = "";

    /// <summary>The board's object; setting it also caches its rectangle.</summary>
    public SceneObject? gameObject
    {
        get => m_gmobj;
        set
        {
            m_gmobj = value;
            rectTransform = value?.RectTransform;
        }
    }

    public RectTransform? rectTransform { get; private set; }

    /// <summary>Plays the object's clip on the first call; true while it plays, false once it has ended (the next use plays it again).</summary>
    public bool OnUpdate(BattleBehaviour battle)
    {
        if (m_anime == null)
        {
            m_anime = gameObject?.GetComponent<ClipPlayer>();
            if (m_anime == null || !m_anime.Play())
            {
                m_anime = null;
                return false;
            }
        }
        if (m_anime.IsPlaying)
            return true;
        m_anime = null;
        return false;
    }
}
