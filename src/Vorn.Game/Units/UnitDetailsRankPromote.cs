/*
 * Runs a unit's rank promotion, from the slots to the final request. The page's DisplayUpdate
 * reads the unit held by UnitDetails, fills the bonus cells and slots, prepares the confirm and
 * result popups, and sets the flags that OnExecuteClick tests. A tap on a slot opens the item
 * popup, whose request sets that slot and, on success, refreshes the details screen. Once each
 * slot is set and level and gold suffice, the execute button opens the confirm popup, which sends
 * the promotion. DisplayUpdate must therefore have run on the current unit before the buttons are
 * used.
 */
using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The rank-promotion page of the details screen: the ranks still to come with the characteristic or skill
/// each opens, the six promote slots of the current rank (item, held and needed counts, the stat bonus a set
/// slot gives), the level and gold asked by the next rank, and the promotion itself once every slot is set.
/// </summary>
public sealed class UnitDetailsRankPromote : UnitDetailsPage
{
    public const string NOW_LEVEL_FORMAT = "Lv. {0}";
    public const string BONUS_TITLE_FORMAT = "RANK {0}";

    /// <summary>
    /// Pairs a rank's growth record with the cell that shows it, so DisplayUpdate can refill the
    /// cells built once in InitializeImpl.
    /// </summary>
    public sealed class BonusInfo
    {
        public UnitRankPromoteGrowthRecord rec = null!;
        public UnitDetailsBonusCell cell = null!;
    }

    /// <summary>What a rank opens: a name and its icon.</summary>
    public sealed class NameSpritePair
    {
        public string name = "";
        public Sprite? sprite;

        public static NameSpritePair CreateCharacteristic(string? name, string? filename) => new()
        {
            name = name ?? "",
            sprite = Icon(UnitDetails.This?.CharacteristicSpriteAtlas, filename),
        };

        /// <summary>
        /// An id of 0 or less skips the lookup and yields an empty name and no sprite, as does an
        /// id that is not found.
        /// </summary>
        public static NameSpritePair CreateSkill(int skill_id)
        {
            var skill = skill_id > 0 ? MasterDB.This().Skill?.Find(skill_id) : null;
            return new NameSpritePair { name = skill?.name ?? "", sprite = Icon(UnitDetails.This?.SkillSpriteAtlas, skill?.icon_filename) };
        }

        /// <summary>
        /// An empty filename gives null, meaning no icon at all; a filename whose atlas or sprite
        /// is missing gives a placeholder captioned with that filename.
        /// </summary>
        private static Sprite? Icon(SpriteAtlas? atlas, string? filename) =>
            string.IsNullOrEmpty(filename) ? null : atlas?.Find(filename) ?? Sprite.Placeholder(filename);
    }

    public SceneObject? m_bonusGO;
    public SceneObject? m_bonusCellGO;
    /// <summary>
    /// Built from rows sorted by rising rank; DisplayUpdate reads the last element as the highest
    /// rank there is.
    /// </summary>
    [NotCopied] public BonusInfo[] m_bonus = [];
    /// <summary>
    /// The position in this array ties a slot to its stat, its item and its set flag, which
    /// DisplayUpdate lists in the same order. Null elements are skipped.
    /// </summary>
    public UnitDetailsRankPromoteSlot?[] m_slot = new UnitDetailsRankPromoteSlot?[UnitDetails.NUM_OF_STATUS];
    public SceneObject? m_needInfoGO;
    public Label? m_needLevelText;
    public Label? m_nowLevelText;
    public Label? m_needGoldText;
    public SceneObject? m_executeButtonGO;
    public SceneObject? m_popupGO;
    public UnitDetailsRankPromoteConfirmPopup? m_confirmPopup;
    public UnitDetailsRankPromoteItemSetPopup? m_itemSetPopup;
    public UnitStrengtheningResultPopup? m_resultPopup;
    [NotCopied] public bool m_is_rank_promote_max;
    /// <summary>
    /// True when the unit's level meets the next rank's lower limit, not when level is still
    /// lacking; m_is_need_gold works the same way for gold.
    /// </summary>
    [NotCopied] public bool m_is_need_level;
    [NotCopied] public bool m_is_need_gold;

    protected override void InitializeImpl()
    {
        m_title_name = CommonStrings.MEMBER_RANK_PROMOTE_TITLE_NAME;
        for (int i = 0; i < m_slot.Length; i++)
            m_slot[i]?.Initialize(this, i);
        // Rows of rank 0 or below get no cell. The sort matters, because the last row decides the
        // maximum rank in DisplayUpdate.
        var rows = (MasterDB.This().UnitRankPromoteGrowth?.FindAll(r => r.rank > 0) ?? []).OrderBy(r => r.rank).ToList();
        m_bonus = UnitDetailsLevelLimitbreak.BuildBonusCells(m_bonusCellGO, rows, (rec, cell) => new BonusInfo { rec = rec, cell = cell });
        m_popupGO?.SetActive(false);
    }

    public void DisplayUpdate()
    {
        if (UnitDetails.This is not { UserUnit: { } unit, Unit: { } record })
            return;
        var db = MasterDB.This();
        var characteristic = db.Characteristic?.Find(record.characteristic_id);
        // The keys are values of characteristic_count_max: a rank that raises the count to 2 opens
        // characteristic 2. The skill table below is keyed by skill_count_max in the same way.
        var characteristics = new Dictionary<int, NameSpritePair>
        {
            [1] = NameSpritePair.CreateCharacteristic(characteristic?.characteristic1_name, characteristic?.characteristic1_icon_filename),
            [2] = NameSpritePair.CreateCharacteristic(characteristic?.characteristic2_name, characteristic?.characteristic2_icon_filename),
            [3] = NameSpritePair.CreateCharacteristic(characteristic?.characteristic3_name, characteristic?.characteristic3_icon_filename),
        };
        var skills = new Dictionary<int, NameSpritePair>
        {
            [1] = NameSpritePair.CreateSkill(record.skill1_id),
            [2] = NameSpritePair.CreateSkill(record.skill2_id),
            [3] = NameSpritePair.CreateSkill(record.skill3_id),
        };
        foreach (var bonus in m_bonus)
        {
            var rec = bonus.rec;
            // Without a row for the rank below, both earlier counts are taken as 0, so a first row
            // with a count of 1 shows as opening number 1.
            var previous = db.UnitRankPromoteGrowth?.Find(rec.rank - 1);
            var title = string.Format(CultureInfo.InvariantCulture, BONUS_TITLE_FORMAT, rec.rank);
            Sprite? sprite = null;
            string description = "", message = "";
            // A rank shows one thing only. When both counts change, the characteristic wins; the
            // skill branch is reached only if the characteristic count is unchanged or has no
            // entry in the table. If neither matches, the cell keeps just its title.
            if ((previous?.characteristic_count_max ?? 0) != rec.characteristic_count_max &&
                characteristics.TryGetValue(rec.characteristic_count_max, out var opened))
            {
                sprite = opened.sprite;
                description = string.Format(CultureInfo.InvariantCulture, CommonStrings.MEMBER_RANK_PROMOTE_BONUS_DESCRIPTION_CHARACTERISTIC_FORMAT, opened.name);
                message = CommonStrings.MEMBER_RANK_PROMOTE_RESULT_MESSAGE_CHARACTERISTIC;
            }
            else if ((previous?.skill_count_max ?? 0) != rec.skill_count_max && skills.TryGetValue(rec.skill_count_max, out var skill))
            {
                sprite = skill.sprite;
                description = string.Format(CultureInfo.InvariantCulture, CommonStrings.MEMBER_RANK_PROMOTE_BONUS_DESCRIPTION_SKILL_FORMAT, skill.name);
                message = CommonStrings.MEMBER_RANK_PROMOTE_RESULT_MESSAGE_SKILL;
            }
            // Only ranks above the unit's own stay visible, and the last argument is true for
            // those beyond the next one. At rank 3, the cells up to rank 3 are hidden, rank 4 gets
            // false and rank 5 gets true.
            bonus.cell.SetBonus(sprite, title, description, unit.rank + 1 < rec.rank);
            bonus.cell.Owner.SetActive(unit.rank < rec.rank);
            // The next rank's bonus is also handed to both popups here, so they show what the page
            // shows without working it out again.
            if (rec.rank == unit.rank + 1)
            {
                m_confirmPopup?.Bonus?.SetBonus(sprite, title, description, false);
                m_resultPopup?.Initialize(message, description, sprite);
            }
        }

        // With no cells, the unit's own rank counts as the last one, so the page treats it as
        // fully promoted. If the last rank is 7, a unit at 6 gets next = 7, while a unit at 7 gets
        // next = 7 too, which marks the maximum.
        int last = m_bonus.Length > 0 ? m_bonus[^1].rec.rank : unit.rank;
        int next = unit.rank < last ? unit.rank + 1 : unit.rank;
        m_is_rank_promote_max = next == unit.rank;

        // The two statuses get the same inputs except the final six, the slot flags, which are all
        // 0 in one and all 1 in the other. Subtracting them stat by stat leaves what the slots
        // add: a life point of 1250 against 1200 gives the first slot +50.
        var none = new UnitStatus(record.id);
        var all = new UnitStatus(record.id);
        none.Update(unit.level, unit.level_limitbreak, unit.rank, unit.rare, unit.trust,
            unit.add_life_point, unit.add_yang_attack, unit.add_yang_defense, unit.add_yin_attack, unit.add_yin_defense, unit.add_speed, 0, 0, 0, 0, 0, 0);
        all.Update(unit.level, unit.level_limitbreak, unit.rank, unit.rare, unit.trust,
            unit.add_life_point, unit.add_yang_attack, unit.add_yang_defense, unit.add_yin_attack, unit.add_yin_defense, unit.add_speed, 1, 1, 1, 1, 1, 1);
        int[] bonuses = Stats(all).Zip(Stats(none), (b, a) => b - a).ToArray();

        // Slot items are keyed by the rank being left, while the level and gold below come from
        // the row of the rank being reached. A unit at rank 3 uses the slots of rank 3 and the
        // cost row of rank 4. At the maximum there are no further slots to fill, so those of the
        // rank below are shown.
        var slots = db.UnitRankPromote?.Find(record.id, m_is_rank_promote_max ? unit.rank - 1 : unit.rank);
        if (slots != null)
        {
            int[] flags = [unit.is_set_rank_promote_slot1, unit.is_set_rank_promote_slot2, unit.is_set_rank_promote_slot3,
                unit.is_set_rank_promote_slot4, unit.is_set_rank_promote_slot5, unit.is_set_rank_promote_slot6];
            (int type, int id, int value)[] items =
            [
                (slots.slot1_object_type, slots.slot1_object_id, slots.slot1_object_value),
                (slots.slot2_object_type, slots.slot2_object_id, slots.slot2_object_value),
                (slots.slot3_object_type, slots.slot3_object_id, slots.slot3_object_value),
                (slots.slot4_object_type, slots.slot4_object_id, slots.slot4_object_value),
                (slots.slot5_object_type, slots.slot5_object_id, slots.slot5_object_value),
                (slots.slot6_object_type, slots.slot6_object_id, slots.slot6_object_value),
            ];
            // At the maximum rank each slot is passed 1 and so drawn as set, whatever the unit's
            // own flags hold.
            for (int i = 0; i < m_slot.Length && i < items.Length; i++)
                m_slot[i]?.DisplayUpdate(m_is_rank_promote_max ? 1 : flags[i], bonuses[i], items[i].type, items[i].id, items[i].value);
        }

        m_needInfoGO?.SetActive(!m_is_rank_promote_max);
        if (m_is_rank_promote_max)
        {
            // Neither flag has a meaning without a next rank; OnExecuteClick tests the maximum
            // before it reads them.
            m_is_need_level = m_is_need_gold = false;
        }
        else if (db.UnitRankPromoteGrowth?.Find(next) is { } growth)
        {
            int gold = User.This()?.gold ?? 0;
            UnitDetailsGrowth.SetText(m_needLevelText, string.Format(CultureInfo.InvariantCulture, UnitDetails.NEED_LEVEL_FORMAT, growth.level_lower_limit));
            UnitDetailsGrowth.SetText(m_nowLevelText, string.Format(CultureInfo.InvariantCulture, NOW_LEVEL_FORMAT, unit.level));
            UnitDetailsGrowth.SetText(m_needGoldText, UnitDetailsGrowth.Decimal(growth.consume_gold));
            m_is_need_level = unit.level >= growth.level_lower_limit;
            m_is_need_gold = gold >= growth.consume_gold;
            // On this page the required level, not the current one, shows whether it is met.
            if (m_needLevelText != null)
                m_needLevelText.Color = UnitDetailsGrowth.NeedColor(m_is_need_level);
            if (m_needGoldText != null)
                m_needGoldText.Color = UnitDetailsGrowth.NeedColor(m_is_need_gold);
        }
        m_bonusGO?.SetActive(!m_is_rank_promote_max);
        // Only the maximum rank decides this state. Missing level, gold or items leave it alone,
        // since OnExecuteClick answers those with a message of their own.
        if (m_executeButtonGO != null)
            VornUI.ButtonEnabled(m_executeButtonGO, !m_is_rank_promote_max, true);
    }

    /// <summary>
    /// The order here is the slot order: element i becomes the bonus shown on slot i, so it has to
    /// stay in step with m_slot and UnitDetails.STATUS_NAME.
    /// </summary>
    private static int[] Stats(UnitStatus s) =>
        [s.GetLifePoint(), s.GetYangAttack(), s.GetYangDefense(), s.GetYinAttack(), s.GetYinDefense(), s.GetSpeed()];

    public void ItemSetPopupShow(UnitDetailsRankPromoteSlot slot) => m_itemSetPopup?.Show(slot, () => { });

    public void OnExecuteClick()
    {
        if (UnitDetails.This?.UserUnit is not { } unit)
            return;
        // The first failing test picks the message, so a unit short of both level and gold hears
        // about the level. The slot test passes over null elements, and only when nothing fails
        // does the confirm popup open.
        if (m_is_rank_promote_max)
            UnitDetailsGrowth.Refuse(CommonStrings.MEMBER_RANK_PROMOTE_ERROR_MESSAGE_RANK_PROMOTE_MAX);
        else if (!m_is_need_level)
            UnitDetailsGrowth.Refuse(CommonStrings.LEVEL_SHORTAGE);
        else if (!m_is_need_gold)
            UnitDetailsGrowth.Refuse(CommonStrings.GOLD_SHORTAGE);
        else if (m_slot.Any(s => s is { isMaterialSet: false }))
            UnitDetailsGrowth.Refuse(CommonStrings.MEMBER_RANK_PROMOTE_ERROR_MESSAGE_ITEM_SET);
        else
            m_confirmPopup?.Show(new UnitRankPromoteRequest { user_unit_id = unit.user_unit_id }, m_resultPopup, () => { });
    }
}

/// <summary>One promote slot: the item it asks for, how many are held and needed, and the stat bonus it gives once set.</summary>
public sealed class UnitDetailsRankPromoteSlot : Behaviour
{
    public static readonly Color ADD_VALUE_NOT_SET_COLOR = Color.FromHex("#426579");
    public static readonly Color ADD_VALUE_SET_COLOR = Color.FromHex("#06B26B");
    public const string USE_VALUE_FORMAT = "/{0}";

    public UIImage? m_materialImage;
    public SceneObject? m_setButtonGO;
    public SceneObject? m_fixGO;
    public Label? m_addValueText;
    public Label? m_haveValueText;
    public Label? m_useValueText;
    [NotCopied] public UnitDetailsRankPromote? m_rankPromote;

    public int Index { get; set; }
    /// <summary>
    /// The slot's number as the set request sends it, counted from 1, whereas Index counts from 0.
    /// </summary>
    public int SlotNumber { get; set; }
    public int ObjectType { get; set; }
    public int ObjectId { get; set; }
    /// <summary>
    /// Null until the icon has arrived, which is how OnItemSetClick knows to ignore a tap.
    /// </summary>
    public Sprite? ItemSprite { get; set; }
    public string ItemName { get; set; } = "";
    public int ItemValue { get; set; }
    public int UseValue { get; set; }
    public int AddValue { get; set; }
    public bool isMaterialSet { get; set; }

    public void Initialize(UnitDetailsRankPromote rankPromote, int index)
    {
        m_rankPromote = rankPromote;
        Index = index;
        SlotNumber = index + 1;
    }

    /// <summary>
    /// Stores the item's data for the popup, which reads it from this slot, then fills the labels.
    /// The icon may follow later, from a load that ends after this method has returned.
    /// </summary>
    public void DisplayUpdate(int isSet, int addValue, int objectType, int objectId, int objectValue)
    {
        ObjectType = objectType;
        ObjectId = objectId;
        ItemSprite = null;
        ItemName = Vorn.Item.GetName(objectType, objectId);
        ItemValue = Vorn.Item.GetNum(objectType, objectId);
        UseValue = objectValue;
        AddValue = addValue;

        var path = Vorn.Item.GetIconPath(objectType, objectId) ?? "";
        // The cache belongs to the details screen and is keyed by icon path, so an icon that was
        // loaded once is shown at once, for other slots too.
        var cache = UnitDetails.This?.MaterialSprites;
        if (cache != null && cache.TryGetValue(path, out var cached))
        {
            ShowIcon(cached);
        }
        else
        {
            // Hidden while loading, so the picture of the item shown before does not stand beside
            // the new item's counts.
            m_materialImage?.Owner.SetActive(false);
            var name = ItemName;
            FileSystem.This().LoadStart<Sprite>(path, sprite =>
            {
                // The placeholder goes into the cache as well, so a path that gave no sprite is
                // not loaded again while its entry remains.
                sprite ??= Sprite.Placeholder(name);
                cache?.TryAdd(path, sprite);
                // The slot may have been destroyed or given another item during the load, so the
                // captured type and id are compared with the current ones. The cached sprite is
                // preferred to the one just loaded: if two slots load the same path, TryAdd keeps
                // the first and both show it.
                if (!IsDestroyed && ObjectType == objectType && ObjectId == objectId)
                    ShowIcon(cache?.GetValueOrDefault(path) ?? sprite);
            });
        }
        // Only the label is clamped; ItemValue keeps the full count for the comparison with
        // UseValue.
        UnitDetailsGrowth.SetText(m_haveValueText, UnitDetailsGrowth.Decimal(VornUI.ItemClamp(ItemValue)));
        UnitDetailsGrowth.SetText(m_useValueText, string.Format(CultureInfo.InvariantCulture, USE_VALUE_FORMAT, UseValue));
        UnitDetailsGrowth.SetText(m_addValueText, string.Format(CultureInfo.InvariantCulture, UnitDetails.STATUS_ADD_VALUE_FORMAT, AddValue));
        MaterialSetUpdate(isSet);
    }

    private void ShowIcon(Sprite? sprite)
    {
        ItemSprite = sprite;
        if (m_materialImage == null)
            return;
        m_materialImage.Sprite = sprite;
        m_materialImage.Owner.SetActive(true);
    }

    /// <summary>
    /// Switches the slot between its two looks: an open slot shows the set button and the needed
    /// count, a set one shows m_fixGO instead. The page reads isMaterialSet before it allows a
    /// promotion.
    /// </summary>
    public void MaterialSetUpdate(int isSet)
    {
        isMaterialSet = isSet > 0;
        m_setButtonGO?.SetActive(!isMaterialSet);
        m_useValueText?.Owner.SetActive(!isMaterialSet);
        m_fixGO?.SetActive(isMaterialSet);
        if (m_addValueText != null)
            m_addValueText.Color = isMaterialSet ? ADD_VALUE_SET_COLOR : ADD_VALUE_NOT_SET_COLOR;
    }

    /// <summary>A slot whose icon has not arrived yet ignores taps.</summary>
    public void OnItemSetClick()
    {
        if (ItemSprite == null)
            return;
        m_rankPromote?.ItemSetPopupShow(this);
    }
}

/// <summary>
/// The item of one promote slot: the drop-source dialog (icon, the quests that drop it, the jump to formation)
/// with the slot's held and needed counts and bonus, and the button that sets the slot.
/// </summary>
public sealed class UnitDetailsRankPromoteItemSetPopup : ItemSearchDialogBehaviour
{
    public const string USE_VALUE_FORMAT = "/{0}";
    public const string ADD_VALUE_FORMAT = "+{0}";

    public Label? m_haveValueText;
    public Label? m_useValueText;
    public Label? m_statusText;
    public Label? m_addValueText;
    public SceneObject? m_useButtonGO;
    [NotCopied] public UnitDetailsRankPromoteSlot? m_slot;

    public void Show(UnitDetailsRankPromoteSlot slot, Action? callback)
    {
        // Stored before the inherited Show is called, because DisplayUpdate and OnUseClick both
        // work from this slot and do nothing while it is null.
        m_slot = slot;
        Show(slot.ObjectType, slot.ObjectId, slot.ItemSprite, () =>
        {
            PopupSystem.This().RemoveDialog(Owner);
            callback?.Invoke();
        });
    }

    public override void DisplayUpdate()
    {
        if (m_slot == null)
            return;
        UnitDetailsGrowth.SetText(m_nameText, m_slot.ItemName);
        UnitDetailsGrowth.SetText(m_haveValueText, UnitDetailsGrowth.Decimal(VornUI.ItemClamp(m_slot.ItemValue)));
        UnitDetailsGrowth.SetText(m_useValueText, string.Format(CultureInfo.InvariantCulture, USE_VALUE_FORMAT, m_slot.UseValue));
        // An index outside the list of names gives an empty label instead of an exception.
        UnitDetailsGrowth.SetText(m_statusText, UnitDetails.STATUS_NAME.ElementAtOrDefault(m_slot.Index) ?? "");
        UnitDetailsGrowth.SetText(m_addValueText, string.Format(CultureInfo.InvariantCulture, ADD_VALUE_FORMAT, m_slot.AddValue));
        // Holding exactly the needed count is enough: 3 held of 3 enables the button, 2 of 3 does
        // not.
        if (m_useButtonGO != null)
            VornUI.ButtonEnabled(m_useButtonGO, m_slot.ItemValue >= m_slot.UseValue, true);
    }

    public void OnUseClick()
    {
        if (m_slot == null || UnitDetails.This is not { UserUnit: { } unit } details)
            return;
        // Tests the count again before sending, so a tap with too few items ends in a message and
        // no request goes out.
        if (m_slot.ItemValue < m_slot.UseValue)
        {
            PopupSystem.This().CreateMessage(CommonStrings.MEMBER_RANK_PROMOTE_ERROR_MESSAGE_MATERIAL, true);
            return;
        }
        SoundSystem.This().PlaySE(EnumSE.Strengthen);
        UnitRankPromoteItemSetAPI(new UnitRankPromoteItemSetRequest { user_unit_id = unit.user_unit_id, slot_number = m_slot.SlotNumber }, details);
    }

    /// <summary>
    /// The details screen is passed in, so the reply refreshes the one that was current at the tap.
    /// Success refreshes it and then closes the popup; failure only closes the popup.
    /// </summary>
    public void UnitRankPromoteItemSetAPI(UnitRankPromoteItemSetRequest request, UnitDetails details)
    {
        NetworkSystem.This().Call(request, _ =>
        {
            details.DisplayUpdate();
            OnCancelClick();
        }, _ => OnCancelClick());
    }

    public void OnCancelClick() => OnCloseClick();
}

/// <summary>The promotion's confirmation: the gold it costs, the rank before and after and what the new rank opens.</summary>
public sealed class UnitDetailsRankPromoteConfirmPopup : UnitDetailsGrowthConfirmPopup
{
    public const string RANK_FORMAT = "Rank {0}";

    public Label? m_messageText;
    public Label? m_rankText;
    public Label? m_nextRankText;
    public Label? m_consumeGoldText;
    public Label? m_haveGoldText;
    public Label? m_afterGoldText;
    public UnitDetailsBonusCell? Bonus;
    [NotCopied] public UnitRankPromoteRequest? m_request;

    /// <summary>
    /// The request is kept until the player confirms; popup is the result popup that the page has
    /// already filled for the next rank.
    /// </summary>
    public void Show(UnitRankPromoteRequest request, UnitStrengtheningResultPopup? popup, Action? callback)
    {
        m_request = request;
        Open(popup, callback);
    }

    public override void DisplayUpdate()
    {
        // The row of the next rank holds the price. Without a unit or such a row, the labels are
        // left as they are.
        if (UnitDetails.This?.UserUnit is not { } unit || MasterDB.This().UnitRankPromoteGrowth?.Find(unit.rank + 1) is not { } growth)
            return;
        int gold = User.This()?.gold ?? 0;
        UnitDetailsGrowth.SetText(m_messageText, string.Format(CultureInfo.InvariantCulture, CommonStrings.MEMBER_RANK_PROMOTE_CONFIRM_MESSAGE_FORMAT, growth.consume_gold));
        UnitDetailsGrowth.SetText(m_rankText, string.Format(CultureInfo.InvariantCulture, RANK_FORMAT, unit.rank));
        UnitDetailsGrowth.SetText(m_nextRankText, string.Format(CultureInfo.InvariantCulture, RANK_FORMAT, growth.rank));
        UnitDetailsGrowth.SetText(m_consumeGoldText, UnitDetailsGrowth.Decimal(growth.consume_gold));
        UnitDetailsGrowth.SetText(m_haveGoldText, UnitDetailsGrowth.Decimal(VornUI.GoldClamp(gold)));
        // The remainder is worked out from the full amount and clamped afterwards: 5000 held and
        // 1200 asked gives 3800. Subtracting from an already clamped amount could show too little.
        UnitDetailsGrowth.SetText(m_afterGoldText, UnitDetailsGrowth.Decimal(VornUI.GoldClamp(gold - growth.consume_gold)));
    }

    public void OnExecuteClick()
    {
        if (m_request != null)
            UnitRankPromoteAPI();
    }

    /// <summary>
    /// Needs m_request to be set, which Show does and OnExecuteClick checks. The inherited Execute
    /// receives the request together with the event and result mode that mark it as a rank
    /// promotion.
    /// </summary>
    public void UnitRankPromoteAPI() =>
        Execute(m_request!, VornMarketing.Event.UNIT_PROMOTE, UnitStrengtheningResult.ShowMode.RankPromote);
}
