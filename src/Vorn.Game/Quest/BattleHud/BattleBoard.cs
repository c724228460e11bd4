using System.Globalization;
using System.Numerics;
using Battle;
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

    /// <summary>Shows a plus sign with the barriers gained above a unit that still has barriers.</summary>
    public static void AddBarrier(BattleBank bank, string path, Unit unit, int count)
    {
        if (unit.barrierCount <= 0)
            return;
        if (Place(bank, path, unit)?.GetComponent<BattleBarrierBoard>()?.barrierCount is { } label)
            label.Text = string.Format(CultureInfo.InvariantCulture, "+{0}", count);
    }

    /// <summary>Shows a plus sign with the spirit points gained above a player unit, to two decimals.</summary>
    public static void AddSpirit(BattleBank bank, string path, PlayerUnit unit, float sp)
    {
        if (Place(bank, path, unit)?.GetComponent<BattleSpiritBoard>()?.spiritCount is { } label)
            label.Text = string.Format(CultureInfo.InvariantCulture, "+{0:f2}", sp);
    }

    /// <summary>A board of the path at the screen point of a world position.</summary>
    public static BattleBoard? Add(BattleBank bank, string path, Vector3 position)
    {
        var board = bank.DequeBoard(path);
        if (board?.rectTransform != null)
            CameraArea.WorldToAnchoredPoint(board.rectTransform, position);
        return board;
    }

    // Above the unit's next stacked info place, raised by three world units.
    private static SceneObject? Place(BattleBank bank, string path, Unit unit) =>
        Add(bank, path, AnimeInfo.CalcBuffDeffPosition(unit) + new Vector3(0, 3, 0))?.gameObject;

    /// <summary>Plays the object's clip on the first call; true while it plays, false once it has ended (the next use plays it again).</summary>
    public bool OnUpdate(BattleBehaviour battle)
    {
        if (m_anime == null)
        {
            m_anime = gameObject?.GetComponent<ClipPlayer>();
            if (m_anime == null)
                Log.Warning("battle board without a clip, hidden at once: " + path);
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

/// <summary>The label of a barrier-gain board.</summary>
public sealed class BattleBarrierBoard : Behaviour
{
    public Label? barrierCount;
}

/// <summary>The label of a spirit-gain board.</summary>
public sealed class BattleSpiritBoard : Behaviour
{
    public Label? spiritCount;
}
