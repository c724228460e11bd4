using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn.Engine;

namespace VornEvent;

/// <summary>
/// The event scene's login bonus page: the monthly bonus as a board of the month's days, or one event's bonus in rows
/// of day cells with the event's front picture and its unit. Cells come from a pool that only grows.
/// </summary>
public sealed class EventLoginbonus : Behaviour, IEventPage
{
    public const string UNIT_ANIMATION = "emo_03";

    public SceneObject bonusItemBaseObject = null!;
    public Transform bonusItemsContent = null!;
    public Transform[] eventBonusItemsContent = [];
    public RawImage backgroundImage = null!;
    public SceneObject m_unitGO = null!;
    [OptionalHandle("a page without a unit stage shows no unit")]
    public Transform? m_unitParentTR;

    [NotCopied] private SceneObject? m_unit;
    [NotCopied] private readonly List<EventLoginbonusCell> m_pool = [];
    [NotCopied] private readonly List<EventLoginbonusCell> m_board = [];
    [NotCopied] private int m_opening;

    /// <summary>The unit model made by the page, or none.</summary>
    public SceneObject? unitGO => m_unit;

    /// <summary>Every cell the page has made, in making order.</summary>
    public IReadOnlyList<EventLoginbonusCell> bunusItemList => m_pool;

    /// <summary>The cells the event board shows, in day order.</summary>
    public IReadOnlyList<EventLoginbonusCell> Board => m_board;

    public void OpenUI(EventDataClassBase data)
    {
        Owner.SetActive(true);
        ResetAllItems();
        if (data.eventType == EventType.LoginBonus)
            InitLoginBonus();
        else
            InitEventLoginBonus(data);
    }

    public void CloseUI()
    {
        m_unitParentTR?.Owner.SetActive(false);
        backgroundImage.Owner.SetActive(false);
        Owner.SetActive(false);
    }

    public void ResetAllItems()
    {
        m_opening++;
        m_unitParentTR?.Owner.SetActive(false);
        backgroundImage.Owner.SetActive(false);
        if (m_unit != null)
            SceneObject.Destroy(m_unit);
        m_unit = null;
        m_board.Clear();
        foreach (var cell in m_pool)
        {
            cell.Owner.SetActive(false);
            cell.Owner.SetParent(Owner);
        }
    }

    public EventLoginbonusCell GetItem()
    {
        foreach (var cell in m_pool)
            if (!cell.Owner.ActiveInHierarchy)
                return cell;
        var copy = SceneObject.Instantiate(bonusItemBaseObject, Owner);
        copy.SetActive(false);
        var made = copy.GetComponent<EventLoginbonusCell>()!;
        m_pool.Add(made);
        return made;
    }

    /// <summary>The month's days on one board, the days up to today stamped and tomorrow marked; no board without the month's row.</summary>
    public void InitLoginBonus()
    {
        var now = GameSystem.This().Time.Now;
        var row = MasterDB.This().Loginbonus?.Find(now.Year, now.Month);
        if (row == null)
            return;
        var loginDays = User.This()?.loginbonus?.day_count ?? 0;
        for (int d = 1; d <= row.day_count; d++)
        {
            var cell = GetItem();
            cell.Owner.SetActive(true);
            cell.Owner.SetParent(bonusItemsContent.Owner);
            cell.Transform.LocalScale = Vector3.One;
            cell.DisplayUpdate(row.reward_group_id, d, loginDays, false, false);
            cell.CallDownloadIcon();
        }
    }

    public void InitEventLoginBonus(EventDataClassBase data)
    {
        var row = MasterDB.This().EventLoginbonus?.Find(r => r.event_id == data.eventId);
        if (row == null || row.reward_group_id < 0)
            return;
        StartRoutine(LoadUnitModel(row.unit_position_id));
        data.specialImage.TryGetValue(EventDataPresent.FRONT_IMAGE, out var front);
        backgroundImage.Texture = front;
        backgroundImage.Owner.SetActive(true);
        var entry = (User.This()?.event_loginbonus ?? []).LastOrDefault(b => b != null && b.event_id == data.eventId);
        if (entry == null)
            return;
        foreach (var rowParent in eventBonusItemsContent)
            rowParent.Owner.SetActive(false);
        for (int d = 1; ; d++)
        {
            var cell = GetItem();
            if (!cell.DisplayUpdate(row.reward_group_id, d, entry.day_count, true, false))
                break;
            cell.Owner.SetActive(true);
            cell.CallDownloadIcon();
            m_board.Add(cell);
        }
        int rows = eventBonusItemsContent.Length;
        for (int k = 0; k < m_board.Count; k++)
        {
            var parent = eventBonusItemsContent[RowOf(k, m_board.Count, rows)];
            parent.Owner.SetActive(true);
            m_board[k].Owner.SetParent(parent.Owner);
            m_board[k].Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>The row of the k-th of n cells: five a row from eight cells up, else three; the last row takes the rest.</summary>
    public static int RowOf(int k, int count, int rows)
    {
        int perRow = count >= 8 ? 5 : 3;
        return Math.Min(k / perRow, Math.Max(rows, 1) - 1);
    }

    /// <summary>The event's unit at its place, looping "emo_03"; a model that arrives after the page has opened again is dropped.</summary>
    public IEnumerator LoadUnitModel(int unitPositionId)
    {
        int opening = m_opening;
        var db = MasterDB.This();
        var pos = db.UnitPosition?.Find(unitPositionId);
        var costume = pos == null ? null : db.Costume?.Find(pos.costume_id);
        if (pos == null || costume == null || m_unitParentTR == null)
        {
            Log.Warning("EventLoginbonus: no unit at position " + unitPositionId.ToString(CultureInfo.InvariantCulture));
            yield break;
        }
        yield return AssetDownloader.DownloadUnit(costume.unit_id, costume.file_id);
        var path = string.Format(CultureInfo.InvariantCulture, UnitPositionBehaviour.COMIC_UNIT_PATH_FORMAT, costume.unit_id, costume.file_id);
        UnitModelTemplates.Ensure(path);
        SceneObject? template = null;
        yield return FileSystem.Load<SceneObject>(path, t => template = t);
        if (template == null)
        {
            Log.Error("EventLoginbonus: cannot load " + path);
            yield break;
        }
        if (opening != m_opening || IsDestroyed)
            yield break;
        var model = SceneObject.Instantiate(template, m_unitParentTR.Owner);
        model.SetActive(true);
        model.Layer = m_unitGO.Layer;
        model.Transform.LocalPosition = new Vector3(pos.x, pos.y, 0);
        model.Transform.LocalScale = new Vector3(pos.scale, pos.scale, 1);
        if (model.GetComponentInChildren<SkeletalModel>() is { IsReady: true } skeleton)
            skeleton.SetAnimation(0, UNIT_ANIMATION, true);
        m_unit = model;
        m_unitParentTR.Owner.SetActive(true);
    }
}
