/*
 * Works out what the shown unit gains from its next limit break and collects what that step costs.
 * InitializeImpl builds the bonus cells once; DisplayUpdate then derives the next stage, fills the
 * cells, the stat preview and the popups, and stores the requirement flags and the material count.
 * A click on the material button hands over to the shared UnitList, whose choice comes back into
 * the two material lists and is drawn by MaterialUpdate and LoadThumbnails. OnExecuteClick reads
 * those flags and lists, so DisplayUpdate must have run before it, and passes a request to the
 * confirmation popup, which sends it.
 */
using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The limit-break page of the details screen: the stages still to come with the spell card each opens, the
/// stats and level cap before and after the next stage, its level and gold requirement, the material slots
/// (copies of the same unit or paper dolls, picked in the shared unit list) and the execute button.
/// </summary>
public sealed class UnitDetailsLevelLimitbreak : UnitDetailsPage
{
    public const string LEVEL_FORMAT = "Lv. {0}";
    /// <summary>
    /// Takes the unit id padded to four digits and the costume file id padded to two: unit 12 with
    /// costume 1 gives "Units/0012/01/Thumbnail/Square.png".
    /// </summary>
    public const string UNIT_THUMBNAIL_IMAGE_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/{1:00}/Thumbnail/Square.png";
    public const string PAPER_DOLL_IMAGE_PATH = "Assets/Vorn/Graphics/Thumbnail/Items/501.png";

    /// <summary>
    /// Ties a growth row to the cell that shows it, so that DisplayUpdate can refresh the cells
    /// without building them again.
    /// </summary>
    public sealed class BonusInfo
    {
        public UnitLevelLimitbreakGrowthRecord rec = null!;
        public UnitDetailsBonusCell cell = null!;
    }

    /// <summary>
    /// The index is the digit, so the order must stay from 0 to 9.
    /// </summary>
    [NotCopied] public string[] NUMBER_TO_KANJI =
    [
        CommonStrings.NUMBER_TO_KANJI_0, CommonStrings.NUMBER_TO_KANJI_1, CommonStrings.NUMBER_TO_KANJI_2, CommonStrings.NUMBER_TO_KANJI_3,
        CommonStrings.NUMBER_TO_KANJI_4, CommonStrings.NUMBER_TO_KANJI_5, CommonStrings.NUMBER_TO_KANJI_6, CommonStrings.NUMBER_TO_KANJI_7,
        CommonStrings.NUMBER_TO_KANJI_8, CommonStrings.NUMBER_TO_KANJI_9,
    ];

    public SceneObject? m_bonusGO;
    public SceneObject? m_bonusCellGO;
    /// <summary>
    /// Ascending by level_limitbreak; DisplayUpdate takes the last entry as the highest stage.
    /// </summary>
    [NotCopied] public BonusInfo[] m_bonus = [];
    /// <summary>
    /// ShowStats fills rows 0 to 6, and DisplayUpdate fills the level cap at
    /// UnitDetails.STATUS_LEVEL_MAX. A null row is skipped.
    /// </summary>
    public UnitDetailsStatusGrow?[] m_status = new UnitDetailsStatusGrow?[8];
    public SceneObject? m_needInfoGO;
    public Label? m_needLevelText;
    public Label? m_nowLevelText;
    public Label? m_needGoldText;
    public Button? m_materialButton;
    /// <summary>
    /// The pictures inside the material slots. Each picture's parent is the slot itself, which
    /// MaterialUpdate shows or hides apart from the picture.
    /// </summary>
    public UIImage?[] MaterialImage = [];
    public SceneObject? m_executeButtonGO;
    public SceneObject? m_popupGO;
    public UnitDetailsLevelLimitbreakConfirmPopup? m_confirmPopup;
    public UnitStrengtheningResultPopup? m_resultPopup;
    /// <summary>
    /// Also true when there are no growth rows at all, since the unit's own stage then counts as
    /// the last.
    /// </summary>
    [NotCopied] public bool m_is_level_limitbreak_max;
    /// <summary>
    /// True when the unit's level is high enough, not when it falls short; m_is_need_gold has the
    /// same sense.
    /// </summary>
    [NotCopied] public bool m_is_need_level;
    [NotCopied] public bool m_is_need_gold;
    /// <summary>
    /// How many slots must be filled, same units and paper dolls counted together; 0 at the last
    /// stage.
    /// </summary>
    [NotCopied] public int m_consume_same_unit_count;
    [NotCopied] public List<long> m_material_user_unit_id_list = new();
    /// <summary>
    /// List indexes of the picked paper dolls. They mark the dolls as selected when the list is
    /// opened again; the request carries only their count.
    /// </summary>
    [NotCopied] public List<int> m_material_item_index_list = new();
    /// <summary>
    /// Thumbnails by path, kept from one pick to the next and replaced by DisplayUpdate.
    /// </summary>
    [NotCopied] public Dictionary<string, Sprite?> m_material_sprites = new();

    protected override void InitializeImpl()
    {
        m_title_name = CommonStrings.LIMITBREAK;
        // Stage 0 is the state before any limit break and has no bonus to show. The sorting
        // matters, as the last row is read as the highest stage.
        var rows = (MasterDB.This().UnitLevelLimitbreakGrowth?.FindAll(r => r.level_limitbreak > 0) ?? [])
            .OrderBy(r => r.level_limitbreak).ToList();
        m_bonus = BuildBonusCells(m_bonusCellGO, rows, (rec, cell) => new BonusInfo { rec = rec, cell = cell });
        m_popupGO?.SetActive(false);
    }

    /// <summary>One cell per row: the first on the template object, copies of it after, in order.</summary>
    internal static TInfo[] BuildBonusCells<TRecord, TInfo>(SceneObject? template, List<TRecord> rows, Func<TRecord, UnitDetailsBonusCell, TInfo> make)
    {
        var infos = new List<TInfo>();
        // Without a template that carries a cell there is nothing to copy, and the caller gets an
        // empty array rather than null.
        if (template?.GetComponent<UnitDetailsBonusCell>() is not { } first)
            return [];
        for (int i = 0; i < rows.Count; i++)
        {
            var cell = i == 0 ? first : SceneObject.Instantiate(template, template.Parent).GetComponent<UnitDetailsBonusCell>()!;
            cell.Owner.Name = template.Name + i.ToString(CultureInfo.InvariantCulture);
            infos.Add(make(rows[i], cell));
        }
        return infos.ToArray();
    }

    public void DisplayUpdate()
    {
        if (UnitDetails.This is not { UserUnit: { } unit, Unit: { } record } details)
            return;
        var db = MasterDB.This();
        int[] spellIds = [record.spellcard1_id, record.spellcard2_id, record.spellcard3_id, record.spellcard4_id, record.spellcard5_id];
        foreach (var bonus in m_bonus)
        {
            var rec = bonus.rec;
            // The record holds a count, and the arrays start at 0: a count of 3 picks index 2,
            // thus spellcard3_id. The clamp keeps a count of 0 at the first card and one above 5
            // at the fifth.
            int k = Math.Clamp(rec.use_spellcard_count_max - 1, 0, spellIds.Length - 1);
            var sprite = UnitDetailsGrowth.SpellCardSprite(k);
            var title = string.Format(CultureInfo.InvariantCulture, CommonStrings.MEMBER_LIMIT_BREAK_BONUS_TITLE_FORMAT,
                UnitDetailsGrowth.Kanji(NUMBER_TO_KANJI, rec.level_limitbreak));
            var spellName = db.Spellcard?.Find(spellIds[k])?.name ?? "";
            var description = string.Format(CultureInfo.InvariantCulture, CommonStrings.MEMBER_LIMIT_BREAK_BONUS_DESCRIPTION_FORMAT, spellName);
            // The last argument is true for stages beyond the next one: for a unit at stage 1,
            // stage 2 gets false and stage 3 true.
            bonus.cell.SetBonus(sprite, title, description, unit.level_limitbreak + 1 < rec.level_limitbreak);
            bonus.cell.Owner.SetActive(unit.level_limitbreak < rec.level_limitbreak);
            // The popups are filled here because the confirmation's own DisplayUpdate sets neither
            // its bonus nor its level cap.
            if (rec.level_limitbreak == unit.level_limitbreak + 1)
            {
                m_confirmPopup?.Bonus?.SetBonus(sprite, title, description, false);
                m_resultPopup?.Initialize(CommonStrings.MEMBER_LIMIT_BREAK_RESULT_MESSAGE, spellName, sprite);
            }
        }

        int last = m_bonus.Length > 0 ? m_bonus[^1].rec.level_limitbreak : unit.level_limitbreak;
        // Stops at the last stage: with 4 stages, a unit at 3 previews 4, and a unit at 4 previews
        // 4 again, which marks it as finished below.
        int next = unit.level_limitbreak < last ? unit.level_limitbreak + 1 : unit.level_limitbreak;
        // Everything but the stage is the unit's present value, so any difference in the rows
        // comes from the limit break alone.
        var preview = new UnitStatus(record.id);
        preview.Update(unit.level, next, unit.rank, unit.rare, unit.real_trust,
            unit.add_life_point, unit.add_yang_attack, unit.add_yang_defense, unit.add_yin_attack, unit.add_yin_defense, unit.add_speed,
            unit.is_set_rank_promote_slot1, unit.is_set_rank_promote_slot2, unit.is_set_rank_promote_slot3,
            unit.is_set_rank_promote_slot4, unit.is_set_rank_promote_slot5, unit.is_set_rank_promote_slot6);
        ShowStats(m_status, unit, preview);
        var levelNow = string.Format(CultureInfo.InvariantCulture, LEVEL_FORMAT, unit.level_max);
        var levelAfter = string.Format(CultureInfo.InvariantCulture, LEVEL_FORMAT, preview.GetLevelMax());
        m_status.ElementAtOrDefault(UnitDetails.STATUS_LEVEL_MAX)?.DisplayUpdate(levelNow, levelAfter);
        m_confirmPopup?.LevelMax?.DisplayUpdate(levelNow, levelAfter);

        m_is_level_limitbreak_max = next == unit.level_limitbreak;
        if (m_is_level_limitbreak_max)
        {
            m_is_need_level = m_is_need_gold = false;
            m_consume_same_unit_count = 0;
        }
        else if (db.UnitLevelLimitbreakGrowth?.Find(next) is { } growth)
        {
            // With no user loaded the gold counts as 0. Both requirements are met on equality:
            // level 40 passes a lower limit of 40.
            int gold = User.This()?.gold ?? 0;
            UnitDetailsGrowth.SetText(m_needLevelText, string.Format(CultureInfo.InvariantCulture, UnitDetails.NEED_LEVEL_FORMAT, growth.level_lower_limit));
            UnitDetailsGrowth.SetText(m_nowLevelText, UnitDetailsGrowth.Decimal(unit.level));
            UnitDetailsGrowth.SetText(m_needGoldText, UnitDetailsGrowth.Decimal(growth.consume_gold));
            m_is_need_level = unit.level >= growth.level_lower_limit;
            m_is_need_gold = gold >= growth.consume_gold;
            m_consume_same_unit_count = growth.consume_same_unit_count;
            if (m_nowLevelText != null)
                m_nowLevelText.Color = UnitDetailsGrowth.NeedColor(m_is_need_level);
            if (m_needGoldText != null)
                m_needGoldText.Color = UnitDetailsGrowth.NeedColor(m_is_need_gold);
        }

        // Each refresh drops the picks, as they were made for the stage and unit shown before.
        m_material_user_unit_id_list = new List<long>();
        m_material_item_index_list = new List<int>();
        m_material_sprites = new Dictionary<string, Sprite?>();
        // Must follow the update of m_consume_same_unit_count, which decides how many slots are
        // shown and whether the material button can be pressed.
        MaterialUpdate();

        m_bonusGO?.SetActive(!m_is_level_limitbreak_max);
        m_needInfoGO?.SetActive(!m_is_level_limitbreak_max);
        if (m_executeButtonGO != null)
            VornUI.ButtonEnabled(m_executeButtonGO, !m_is_level_limitbreak_max, true);
    }

    /// <summary>Rows 0 to 5 the six stats, row 6 the phantasm cost: the unit now against a preview.</summary>
    internal static void ShowStats(UnitDetailsStatusGrow?[] rows, UserData.UserUnit unit, UnitStatus preview)
    {
        // Both arrays must keep the same order, which is also the order of the rows; swapping
        // entries in one would compare different stats.
        int[] now = [unit.life_point, unit.yang_attack, unit.yang_defense, unit.yin_attack, unit.yin_defense, unit.speed, unit.cost];
        int[] after = [preview.GetLifePoint(), preview.GetYangAttack(), preview.GetYangDefense(), preview.GetYinAttack(),
            preview.GetYinDefense(), preview.GetSpeed(), preview.GetCost()];
        for (int i = 0; i < now.Length; i++)
            rows.ElementAtOrDefault(i)?.DisplayUpdate(now[i], after[i]);
    }

    /// <summary>
    /// Empties the slots, shows as many as the stage needs, then starts loading the pictures of the
    /// current picks. With a count of 2 and five slots, the first two stay visible.
    /// </summary>
    public void MaterialUpdate()
    {
        for (int i = 0; i < MaterialImage.Length; i++)
        {
            if (MaterialImage[i] is not { } image)
                continue;
            image.Sprite = null;
            // Stays off until LoadThumbnails has a picture for it; the confirmation popup relies
            // on this to tell filled slots from empty ones.
            image.Owner.SetActive(false);
            image.Owner.Parent?.SetActive(i < m_consume_same_unit_count);
        }
        if (m_materialButton != null)
            m_materialButton.Interactable = m_consume_same_unit_count > 0;
        // Runs on UnitDetails and not on this page; after a pick, this is reached while the
        // details root is still hidden.
        UnitDetails.This?.StartRoutine(LoadThumbnails());
    }

    /// <summary>
    /// Fills the slots from the left, units before paper dolls: one unit and two dolls take slot 0
    /// and slots 1 and 2. Picks beyond the number of slots are not drawn.
    /// </summary>
    private IEnumerator LoadThumbnails()
    {
        var paths = new List<string>();
        foreach (var id in m_material_user_unit_id_list)
        {
            var unit = User.This()?.unit?.Find(id);
            paths.Add(unit is null ? "" : string.Format(CultureInfo.InvariantCulture, UNIT_THUMBNAIL_IMAGE_PATH_FORMAT, unit.unit_id, unit.costume_file_id));
        }
        paths.AddRange(m_material_item_index_list.Select(_ => PAPER_DOLL_IMAGE_PATH));
        // Keeps hold of this run's dictionary. DisplayUpdate may replace the field while a load is
        // pending, and the lookup below needs the entry added here.
        var cache = m_material_sprites;
        for (int slot = 0; slot < paths.Count && slot < MaterialImage.Length; slot++)
        {
            var path = paths[slot];
            // Copies in the same costume share a path, so their picture is loaded once.
            if (!cache.ContainsKey(path))
            {
                Sprite? loaded = null;
                if (path.Length > 0)
                    yield return FileSystem.Load<Sprite>(path, s => loaded = s);
                // Another run sharing this dictionary may have added the path during the wait, and
                // Add would then throw. A load that yields no sprite is stored as a placeholder.
                cache.TryAdd(path, loaded ?? Sprite.Placeholder(path.Length > 0 ? path : "?"));
            }
            // Checked after the wait, since the image may have been destroyed in the meantime.
            if (MaterialImage[slot] is { IsDestroyed: false } image)
            {
                image.Sprite = cache[path];
                image.Owner.SetActive(true);
            }
        }
    }

    public bool IsUseMaterialItem() => m_material_item_index_list.Count > 0;

    public void OnMaterialButtonClick()
    {
        if (UnitDetails.This is not { UserUnit: { } unit, Unit: { } record } details || UnitList.This is not { } list)
            return;
        details.RootVisible(false);
        list.Owner.SetActive(true);
        // The first matching arm wins: the unit being limit broken and units of another id are
        // hidden before the selection is looked at. Earlier picks show as selected, and the rest
        // can be chosen.
        UnitList.DataState Judge(UnitListItem item) => item.type switch
        {
            UnitListItemType.Unit when item.user_unit_id == unit.user_unit_id || item.unit_id != record.id => UnitList.DataState.Hide,
            UnitListItemType.Unit when m_material_user_unit_id_list.Contains(item.user_unit_id) => UnitList.DataState.Selected,
            UnitListItemType.PaperDoll when m_material_item_index_list.Contains(item.index) => UnitList.DataState.Selected,
            _ => UnitList.DataState.Normal,
        };
        // Null leaves the earlier picks alone, while an empty sequence clears them. The details
        // root returns in both cases.
        void Chosen(IEnumerable<UnitListItem>? items)
        {
            if (items != null)
            {
                m_material_user_unit_id_list = new List<long>();
                m_material_item_index_list = new List<int>();
                foreach (var item in items)
                {
                    if (item.type == UnitListItemType.Unit)
                        m_material_user_unit_id_list.Add(item.user_unit_id);
                    else if (item.type == UnitListItemType.PaperDoll)
                        m_material_item_index_list.Add(item.index);
                }
                MaterialUpdate();
            }
            details.RootVisible(true);
        }
        // Single selection returns one item or null; it is wrapped as a sequence, with null kept
        // as null, so that Chosen serves both modes.
        if (m_consume_same_unit_count == 1)
            list.Show(UnitList.ShowMode.Select_UnitLevelLimitbreak, Judge, item => Chosen(item is null ? null : [item]), true);
        else
            list.ShowMultiSelect(UnitList.ShowMode.Select_UnitLevelLimitbreak, m_consume_same_unit_count, Judge, items => Chosen(items), true);
        details.DoReloadList = true;
    }

    public void OnExecuteClick()
    {
        if (UnitDetails.This is not { UserUnit: { } unit })
            return;
        // Must come first: at the last stage DisplayUpdate sets both requirement flags to false,
        // and the next check would report a level shortage instead.
        if (m_is_level_limitbreak_max)
        {
            UnitDetailsGrowth.Refuse(CommonStrings.LIMITBREAK_MAX);
            return;
        }
        if (!m_is_need_level)
        {
            UnitDetailsGrowth.Refuse(CommonStrings.LEVEL_SHORTAGE);
            return;
        }
        if (!m_is_need_gold)
        {
            UnitDetailsGrowth.Refuse(CommonStrings.GOLD_SHORTAGE);
            return;
        }
        // Either kind of material counts: for a need of 3, one unit and two dolls are enough.
        if (m_material_user_unit_id_list.Count + m_material_item_index_list.Count < m_consume_same_unit_count)
        {
            UnitDetailsGrowth.Refuse(CommonStrings.MEMBER_LIMIT_BREAK_ERROR_MESSAGE_MATERIAL);
            return;
        }
        // Units are named by id because each is a distinct copy; paper dolls are interchangeable,
        // so their number is enough.
        var request = new UnitLevelLimitbreakRequest
        {
            user_unit_id = unit.user_unit_id,
            material_user_unit_id_list = m_material_user_unit_id_list.ToArray(),
            material_item_num = m_material_item_index_list.Count,
        };
        m_confirmPopup?.Show(request, m_resultPopup, () => { });
    }
}

/// <summary>The limit break's confirmation: the materials, the gold before and after, the level cap and the stage's bonus.</summary>
public sealed class UnitDetailsLevelLimitbreakConfirmPopup : UnitDetailsGrowthConfirmPopup
{
    public Label? m_messageText;
    public UIImage?[] m_materialImage = [];
    public Label? m_consumeGoldText;
    public Label? m_haveGoldText;
    public Label? m_afterGoldText;
    public SceneObject? m_cautionGO;
    /// <summary>
    /// This and Bonus are filled by the page's DisplayUpdate, so the page must have been refreshed
    /// for the current unit before the popup opens.
    /// </summary>
    public UnitDetailsStatusGrow? LevelMax;
    public UnitDetailsBonusCell? Bonus;
    public UnitDetailsLevelLimitbreak? m_page;
    /// <summary>
    /// Set by Show; while it is null, OnExecuteClick does nothing.
    /// </summary>
    [NotCopied] public UnitLevelLimitbreakRequest? m_request;

    public void Show(UnitLevelLimitbreakRequest request, UnitStrengtheningResultPopup? popup, Action? callback)
    {
        m_request = request;
        Open(popup, callback);
    }

    public override void DisplayUpdate()
    {
        if (UnitDetails.This?.UserUnit is not { } unit || m_page == null)
            return;
        UnitDetailsGrowth.SetText(m_messageText, CommonStrings.MEMBER_LIMIT_BREAK_CONFIRM_MESSAGE);
        for (int i = 0; i < m_materialImage.Length; i++)
        {
            if (m_materialImage[i] is not { } image)
                continue;
            // Slots are matched by index. A popup slot with no counterpart on the page gets no
            // sprite and is hidden.
            var source = m_page.MaterialImage.ElementAtOrDefault(i);
            image.Sprite = source?.Sprite;
            // Being active in the hierarchy depends on the parents too, so the page's slots must
            // still be visible when this runs.
            image.Owner.SetActive(source?.Owner.ActiveInHierarchy == true);
        }
        // With no row for the next stage the cost shows as 0 and the gold stays the same.
        int cost = MasterDB.This().UnitLevelLimitbreakGrowth?.Find(unit.level_limitbreak + 1)?.consume_gold ?? 0;
        int gold = User.This()?.gold ?? 0;
        UnitDetailsGrowth.SetText(m_consumeGoldText, UnitDetailsGrowth.Decimal(cost));
        UnitDetailsGrowth.SetText(m_haveGoldText, UnitDetailsGrowth.Decimal(VornUI.GoldClamp(gold)));
        // The cost is taken from the real amount and only the result is clamped; subtracting from
        // the clamped figure could show too little.
        UnitDetailsGrowth.SetText(m_afterGoldText, UnitDetailsGrowth.Decimal(VornUI.GoldClamp(gold - cost)));
        // The caution appears only when the materials include no paper doll.
        m_cautionGO?.SetActive(!m_page.IsUseMaterialItem());
    }

    public void OnExecuteClick()
    {
        if (m_request != null)
            UnitLevelLimitbreakAPI();
    }

    /// <summary>
    /// Needs m_request to be set; OnExecuteClick checks that before calling.
    /// </summary>
    public void UnitLevelLimitbreakAPI() =>
        Execute(m_request!, VornMarketing.Event.UNIT_LIMITBREAK, UnitStrengtheningResult.ShowMode.LevelLimitbreak);
}
