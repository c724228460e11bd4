/*
 * Keeps the party of one errand cell and decides whether it may depart. The party is
 * m_user_unit_id_list; the methods here that change it end in UnitUpdate, which redraws the slots,
 * colours the conditions and sets m_isConditionOK for OnStartClick. Units come in through the unit
 * list (AddUnit, AddUnitJudge, AddUnitCallback) or through the recommended button, and both ways
 * use the same judge. The judge depends on m_dispatch_user_unit_id_list, so
 * MakeDispatchUserUnitIdList has to run before units are judged. Player changes are accepted only
 * while the cell is Idle.
 */
using System.Globalization;
using Applet;
using Vorn.Engine;

// The party of an errand: six slots, the three conditions in their colours, the unit list's judge and the
// recommended pick. The party of an offered errand lives only here until the start sends it.
public sealed partial class ErrandCell
{
    public const int UNIT_COUNT = 6;
    public const string CONDITION_OK_COLOR = "#426579";
    public const string CONDITION_NG_COLOR = "#FF0000";

    public ErrandUnitDetails m_slotTemplate = null!;
    public Transform[] m_slotParents = null!;
    public Label[] m_conditionTexts = null!;
    public Vorn.Engine.Button m_recommendedButton = null!;

    [NotCopied] public ErrandUnitDetails[] m_units = [];
    [NotCopied] public List<long> m_user_unit_id_list = [];
    /// <summary>
    /// A snapshot of the units out on started errands; it is as fresh as the last
    /// MakeDispatchUserUnitIdList.
    /// </summary>
    [NotCopied] public List<long> m_dispatch_user_unit_id_list = [];
    /// <summary>
    /// The outcome of the last UnitUpdate, so a change to the party without that call leaves it
    /// stale.
    /// </summary>
    [NotCopied] public bool m_isConditionOK;

    private static readonly Color OkColor = ParseColor(CONDITION_OK_COLOR);
    private static readonly Color NgColor = ParseColor(CONDITION_NG_COLOR);

    /// <summary>
    /// Takes "#RRGGBB" and reads two hex digits per channel, with alpha fixed at 1: "#426579" gives
    /// 66, 101 and 121, each divided by 255, so about 0.26, 0.40 and 0.47.
    /// </summary>
    private static Color ParseColor(string html) => new(
        int.Parse(html.AsSpan(1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f,
        int.Parse(html.AsSpan(3, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f,
        int.Parse(html.AsSpan(5, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f, 1f);

    private void BuildSlots()
    {
        // The slots are built once; a repeated Initialize of the cell keeps them.
        if (m_units.Length == UNIT_COUNT)
            return;
        m_units = new ErrandUnitDetails[UNIT_COUNT];
        // The template itself serves as slot 0, so copies are made for slots 1 to 5 and
        // m_slotParents is read from index 1 to 5.
        m_units[0] = m_slotTemplate;
        for (int i = 1; i < UNIT_COUNT; i++)
        {
            var copy = SceneObject.Instantiate(m_slotTemplate.Owner, m_slotParents[i].Owner);
            copy.RectTransform!.AnchoredPosition = System.Numerics.Vector2.Zero;
            m_units[i] = copy.GetComponent<ErrandUnitDetails>()!;
        }
        foreach (var slot in m_units)
            slot.Initialize(this);
    }

    /// <summary>The slots from the party, then the three conditions in the met or unmet colour.</summary>
    public void UnitUpdate()
    {
        var dispatch = m_info?.dispatch;
        int needLevel = dispatch?.need_unit_level ?? 0;
        int levelled = 0;
        var units = User.This()?.unit;
        for (int i = 0; i < m_units.Length; i++)
        {
            if (i < m_user_unit_id_list.Count)
            {
                m_units[i].SetUnit(m_user_unit_id_list[i]);
                // A unit missing from the user model does not count as levelled, though its id
                // still counts toward the party size. With a needed level of 30 for two units,
                // levels 35, 30 and 12 give a count of 2 and meet the condition.
                if (units?.Find(m_user_unit_id_list[i]) is { } unit && unit.level >= needLevel)
                    levelled++;
            }
            else
            {
                m_units[i].RemoveUnit();
            }
        }
        bool levelOk = levelled >= (dispatch?.need_unit_level_count ?? 0);
        bool countOk = m_user_unit_id_list.Count >= (dispatch?.need_unit_count ?? 0);
        // Met as soon as the party has a unit; the role combination itself goes to
        // ErrandRules.Judge while units are being chosen.
        bool roleOk = m_user_unit_id_list.Count > 0;
        m_conditionTexts[0].Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.ERRAND_CONDITION_0_TEXT_FORMAT,
            needLevel, dispatch?.need_unit_level_count ?? 0);
        m_conditionTexts[1].Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.ERRAND_CONDITION_1_TEXT_FORMAT, dispatch?.need_unit_count ?? 0);
        var roles = ErrandRules.RoleLines(m_info?.role_combination?.name);
        m_conditionTexts[2].Text = m_info?.role_combination == null || roles.Length == 0 ? CommonStrings.ERRAND_CONDITION_2_UNLIMITED_TEXT : roles;
        m_conditionTexts[0].Color = levelOk ? OkColor : NgColor;
        m_conditionTexts[1].Color = countOk ? OkColor : NgColor;
        m_conditionTexts[2].Color = roleOk ? OkColor : NgColor;
        m_isConditionOK = levelOk && countOk && roleOk;
        RecommendedButtonUpdate();
    }

    public void AddUnit()
    {
        if (m_state != DispatchState.Idle)
            return;
        // Refreshed before the list opens, because AddUnitJudge takes the busy characters from
        // this snapshot.
        MakeDispatchUserUnitIdList();
        ErrandBehaviour.This?.AddUnit(this);
    }

    public UnitList.DataState AddUnitJudge(UnitListItem item)
    {
        if (item.type != UnitListItemType.Unit)
            return UnitList.DataState.Hide;
        return ErrandRules.Judge(item.user_unit_id, item.unit_id, item.unit?.role ?? 0, m_user_unit_id_list,
            m_info?.role_combination, BusyCharacters());
    }

    public void AddUnitCallback(List<UnitListItem> items)
    {
        // The selection replaces the party rather than adding to it, and is cut at six units.
        m_user_unit_id_list = items.Where(x => x.type == UnitListItemType.Unit).Select(x => x.user_unit_id).Take(UNIT_COUNT).ToList();
        UnitUpdate();
    }

    public void RemoveUnit(long user_unit_id)
    {
        if (m_state != DispatchState.Idle)
            return;
        m_user_unit_id_list.Remove(user_unit_id);
        UnitUpdate();
    }

    public void ClearUnit()
    {
        // Keeps a sweep over the cells from emptying the party of a running or ended errand.
        if (m_state != DispatchState.Idle)
            return;
        m_user_unit_id_list.Clear();
        UnitUpdate();
    }

    /// <summary>Every unit of every started errand, in the user model's order.</summary>
    public void MakeDispatchUserUnitIdList() =>
        m_dispatch_user_unit_id_list = (User.This()?.dispatch?.dispatch_list ?? []).SelectMany(d => d.user_unit_id_list ?? []).ToList();

    /// <summary>
    /// Turns the snapshot's user unit ids into unit ids, so another copy of a character who is
    /// already out matches too. Ids not found in the user model become 0 and are dropped.
    /// </summary>
    private HashSet<int> BusyCharacters()
    {
        var units = User.This()?.unit;
        return m_dispatch_user_unit_id_list.Select(id => units?.Find(id)?.unit_id ?? 0).Where(id => id != 0).ToHashSet();
    }

    public void RecommendedButtonUpdate()
    {
        // Depends on both the state and the party size, which is why SetDispatchState and
        // UnitUpdate both call this.
        bool enabled = m_state == DispatchState.Idle && m_user_unit_id_list.Count < UNIT_COUNT;
        m_recommendedButton.Interactable = enabled;
    }

    /// <summary>The recommended party: the sorted candidates, one per character, up to six; every other party is emptied.</summary>
    public void OnRecommendedClick()
    {
        if (m_state != DispatchState.Idle || m_info is not { } info)
            return;
        MakeDispatchUserUnitIdList();
        var db = MasterDB.This();
        var candidates = new List<ErrandRules.Candidate>();
        foreach (var unit in User.This()?.unit?.unit_list ?? [])
        {
            if (unit.is_npc)
                continue;
            var record = db.Unit?.Find(unit.unit_id);
            var item = new UnitListItem { type = UnitListItemType.Unit, user_unit = unit, unit = record, user_unit_id = unit.user_unit_id, unit_id = unit.unit_id };
            // Selected is accepted beside Normal so that units already in this party stay
            // candidates.
            if (AddUnitJudge(item) is UnitList.DataState.Normal or UnitList.DataState.Selected)
                candidates.Add(new ErrandRules.Candidate(unit.user_unit_id, unit.unit_id, unit.level, unit.level_max, unit.rare, record?.album_id ?? 0));
        }
        // Returns before anything is cleared, so the existing parties survive when nobody fits.
        if (candidates.Count == 0)
        {
            PopupSystem.This().CreateMessage(CommonStrings.ERRAND_ERROR_MESSAGE_NO_RECOMMENDED, true);
            return;
        }
        // The order matters: Recommend reads the current party, then ClearUnit(null) spares no
        // cell and empties this one as well, so the pick can be stored only afterwards.
        var picked = ErrandRules.Recommend(candidates, m_user_unit_id_list, info.dispatch.need_unit_level);
        ErrandBehaviour.This?.ClearUnit(null);
        m_user_unit_id_list = picked;
        UnitUpdate();
    }
}
