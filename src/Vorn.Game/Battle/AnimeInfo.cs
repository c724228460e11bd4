using System.Numerics;
using Vorn.Engine;

namespace Battle;

/// <summary>
/// A feedback item that plays its object's clip once: a cut-in label or a stat icon above a unit. It shows itself
/// on its first update and hides itself when the clip has ended; an object without a clip ends at once.
/// </summary>
public class AnimeInfo : Info
{
    public const string STAT_ICON_UP = "StatIconUP";
    public const string STAT_ICON_DOWN = "StatIconDown";

    /// <summary>The object's clip player while it plays; null before the first update and after the end.</summary>
    public ClipPlayer? m_anime;

    /// <summary>The clip to play; null plays the object's default clip.</summary>
    public string? clipName { get; set; }

    public override bool OnUpdate(BattleBehaviour battle)
    {
        if (gameObject == null)
            return false;
        if (m_anime == null)
        {
            gameObject.SetActive(true);
            m_anime = gameObject.GetComponent<ClipPlayer>();
            if (m_anime == null)
            {
                Log.Warning("battle feedback without a clip, hidden at once: " + path);
                return Finish();
            }
            if (clipName != null)
                m_anime.Play(clipName);
            else
                m_anime.Play();
        }
        return m_anime.IsPlaying || Finish();
    }

    private bool Finish()
    {
        m_anime = null;
        gameObject?.SetActive(false);
        return false;
    }

    /// <summary>From one stacked label to the next: a label's box is a little shorter, so none covers another.</summary>
    public const float LABEL_STEP = 0.8f;

    /// <summary>Shows a cut-in label above a unit, in the next of six stacked places.</summary>
    public static void AddLabel(BattleBank bank, string path, Unit unit)
    {
        if (bank.infoList.Count == 0)
            unit.infoCount = 0;
        var info = bank.DequeInfo<AnimeInfo>(path);
        if (info != null)
        {
            info.clipName = null;
            info.Place(Raised(unit, unit.infoCount * LABEL_STEP - 0.5f));
        }
        unit.infoCount++;
        if (unit.infoCount > 5)
            unit.infoCount = 0;
    }

    /// <summary>Shows a stat up icon (rank 0 or more) or down icon above or below a unit.</summary>
    public static void AddBuffDeff(BattleBank bank, string path, Unit unit, int subType, int rank)
    {
        var place = CalcBuffDeffPosition(unit);
        var info = bank.DequeInfo<AnimeInfo>(path);
        if (info == null)
            return;
        info.clipName = rank < 0 ? STAT_ICON_DOWN : STAT_ICON_UP;
        info.Place(place);
        var sprites = info.gameObject?.GetComponent<BattleBuffDeffInfo>();
        if (rank < 0)
            sprites?.UpdateDownSprites(subType);
        else
            sprites?.UpdateUpSprites(subType);
    }

    /// <summary>
    /// The next stacked place for an icon or a gain board: four places rising above the unit, then four below it.
    /// Advances the unit's counter.
    /// </summary>
    public static Vector3 CalcBuffDeffPosition(Unit unit)
    {
        int c = unit.infoCount;
        float raise = c <= 3 ? -0.5f + 0.7f * c : 0.5f - 0.7f * c;
        unit.infoCount = (c + 1) % 8;
        return Raised(unit, raise);
    }

    private static Vector3 Raised(Unit unit, float by) => (unit.unitNode?.LocalPosition ?? Vector3.Zero) + new Vector3(0, by, 0);

    private void Place(Vector3 localPosition)
    {
        if (node != null)
            node.LocalPosition = localPosition;
    }
}
