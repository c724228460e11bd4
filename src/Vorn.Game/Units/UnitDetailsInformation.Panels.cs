/*
 * Fills the sections of a unit's detail page: status, shots, spell cards, resistances, ability,
 * skills, characteristics and battle state. A panel is first bound with Initialize, which in list
 * panels also builds the items, and after that DisplayUpdate can run as often as the unit changes.
 * DisplayUpdate reads the page's Unit, UserUnit or PlayerUnit, looks ids up in the master tables
 * and writes the results into labels and images. Items hold only their index and the page, and use
 * the index to pick their sprite there. Clicks travel the other way, from the item or panel to the
 * page, with the index and any number on display.
 */
using System.Globalization;
using System.Text;
using Applet;
using Vorn.Engine;

/// <summary>A panel of the information page, bound to the page once and refreshed from its unit.</summary>
public abstract class UnitDetailsInformationPanel : Behaviour
{
    /// <summary>
    /// Null until Initialize has run, so the panels read it through null checks.
    /// </summary>
    [NotCopied] public UnitDetailsInformation? m_info;

    public virtual void Initialize(UnitDetailsInformation info) => m_info = info;

    /// <summary>
    /// Must cope with a page that has no unit yet. Status, shots, spell cards, skills and battle
    /// status then return and leave their contents as they are, while resistances, ability and
    /// characteristics carry on with a null record and blank their names.
    /// </summary>
    public abstract void DisplayUpdate();

    /// <summary>Lays the panel's own rectangle out again, after its texts changed.</summary>
    public void LayoutUpdate()
    {
        if (RectTransform is { } rt)
            LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
    }

    /// <summary>
    /// The invariant culture keeps the sign the same on every device, and no group separators are
    /// added: 12345 gives "12345".
    /// </summary>
    protected static string Int(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A label that is not bound is skipped, and a null text clears the label, so the previous
    /// unit's text does not linger.
    /// </summary>
    protected static void Set(Label? label, string? text)
    {
        if (label != null)
            label.Text = text ?? "";
    }
}

/// <summary>A list panel's items: the item template is item 0, and one copy goes under each copy parent, in order.</summary>
public abstract class UnitDetailsInformationListPanel<T> : UnitDetailsInformationPanel where T : Component
{
    /// <summary>
    /// Serves both as the source of the copies and as the first visible item. Without it the list
    /// stays empty and DisplayUpdate has no items to fill.
    /// </summary>
    public T? m_itemGO;
    public Transform?[] m_copyParents = [];
    [NotCopied] public List<T> m_items = [];

    /// <summary>
    /// Meant to run once per panel, since each call instantiates a new set of copies under the
    /// parents.
    /// </summary>
    public override void Initialize(UnitDetailsInformation info)
    {
        base.Initialize(info);
        m_items = [];
        if (m_itemGO == null)
            return;
        m_items.Add(m_itemGO);
        foreach (var parent in m_copyParents)
        {
            // A missing parent leaves no gap in the numbering: parents A, null, B give item 1
            // under A and item 2 under B. The index is therefore the position in m_items, not in
            // m_copyParents.
            if (parent == null)
                continue;
            var copy = SceneObject.Instantiate(m_itemGO.Owner, parent.Owner);
            // The copy takes over the template's active state, so it is switched on in case the
            // template was off.
            copy.SetActive(true);
            m_items.Add(copy.GetComponent<T>()!);
        }
        // Items are bound only after all copies exist, so the template is still unbound while it
        // is being copied.
        for (int i = 0; i < m_items.Count; i++)
            InitializeItem(m_items[i], i);
    }

    /// <summary>
    /// Runs after m_info is set, which is why the overrides may use it without a null check. The
    /// index counts from 0.
    /// </summary>
    protected abstract void InitializeItem(T item, int index);
}

/// <summary>Level, experience, power, cost and the six stats with the equipped pictures' bonus.</summary>
public sealed class UnitDetailsInformationStatus : UnitDetailsInformationPanel
{
    public const string LEVEL_MAX = "MAX";
    public const string MAX_FORMAT = "/{0}";
    public const string ADD_VALUE_FORMAT = "+{0}";
    /// <summary>
    /// The number of picture slots that EquippedPictures lists, one per spell card.
    /// </summary>
    public const int EQUIP_PICTURE_COUNT = 5;

    /// <summary>One stat's value and bonus texts.</summary>
    public sealed class StatusInfo : Behaviour
    {
        public Label? ValueText;
        public Label? AddValueText;
    }

    public Label? m_powerText;
    public Label? m_costText;
    public Label? m_levelText;
    public Label? m_maxLevelText;
    public Label? m_expText;
    public Label? m_maxExpText;
    public UIImage? m_expGaugeImage;
    /// <summary>Life point, yang attack, yang defence, yin attack, yin defence, speed.</summary>
    public StatusInfo?[] m_status = new StatusInfo?[UnitDetails.NUM_OF_STATUS];

    /// <summary>
    /// Takes an object so that numbers and words share one format: 60 gives "/60" and LEVEL_MAX
    /// gives "/MAX".
    /// </summary>
    private static string Max(object value) => string.Format(CultureInfo.InvariantCulture, MAX_FORMAT, value);

    public override void DisplayUpdate()
    {
        // Both the player's unit and its master record are needed: the first holds the current
        // values, the second the id of the experience curve.
        if (m_info?.UserUnit is not { } unit || m_info.Unit is not { } record)
            return;
        var db = MasterDB.This();
        Set(m_powerText, Int(unit.power));
        Set(m_costText, Int(unit.cost));
        Set(m_levelText, Int(unit.level));
        // The level cap belongs to the limit-break stage, not to the unit. A stage without a row
        // counts as cap 0.
        int levelMax = db.UnitLevelLimitbreakGrowth?.Find(unit.level_limitbreak)?.level_max ?? 0;
        Set(m_maxLevelText, Max(levelMax));

        // The table holds running totals per level. With 1000 at level 10 and 1500 at level 11, a
        // level 10 unit has a span of 500, and Within receives its total experience together with
        // 1000 and 500.
        var cur = db.UnitExp?.Find(record.exp_id, unit.level);
        var next = db.UnitExp?.Find(record.exp_id, unit.level + 1);
        long curExp = cur?.exp ?? 0;
        // Null means that the table has no next level, which is kept apart from a span of 0
        // because the two cases take different branches below.
        long? span = next is null ? null : next.exp - curExp;
        long within = UserData.ExpSpan.Within(unit.exp, curExp, span, "unit " + unit.user_unit_id.ToString(CultureInfo.InvariantCulture));
        Set(m_expText, Int(within));
        // Stays full when there is no next level to fill towards.
        float gauge = 1f;
        if (span is { } s)
        {
            // A unit at its stage's cap reads "/MAX" even though the table goes on, because a
            // further limit break is needed first. The gauge still follows the span.
            Set(m_maxExpText, Max(unit.level == levelMax ? LEVEL_MAX : Int(s)));
            // A span of zero or less shows a full gauge without calling Fill, as there is no
            // distance to measure against.
            gauge = s > 0 ? UserData.ExpSpan.Fill(within, s) : 1f;
        }
        else
        {
            Set(m_maxExpText, Max(LEVEL_MAX));
        }
        if (m_expGaugeImage != null)
            m_expGaugeImage.FillAmount = gauge;

        // The order must match both m_status and the sums in PictureBonus, because all three are
        // read with the same index.
        int[] own = [unit.life_point, unit.yang_attack, unit.yang_defense, unit.yin_attack, unit.yin_defense, unit.speed];
        var bonus = PictureBonus(unit);
        // Stops at the shorter of the rows and the six values, so a page with fewer rows still
        // works.
        for (int i = 0; i < m_status.Length && i < own.Length; i++)
        {
            if (m_status[i] is not { } row)
                continue;
            Set(row.ValueText, Int(own[i]));
            // Only a positive bonus is written, as in "+12"; otherwise the text is emptied to
            // remove the last unit's bonus.
            Set(row.AddValueText, bonus[i] > 0 ? string.Format(CultureInfo.InvariantCulture, ADD_VALUE_FORMAT, bonus[i]) : "");
        }
    }

    /// <summary>The stats of the five equipped pictures, summed stat by stat; a picture that is not held is skipped.</summary>
    public static int[] PictureBonus(UserData.UserUnit unit)
    {
        // Slots 0 to 5 are written below, so NUM_OF_STATUS must be at least 6.
        var sum = new int[UnitDetails.NUM_OF_STATUS];
        var pictures = User.This()?.picture;
        foreach (var id in EquippedPictures(unit))
        {
            // An id of zero or less is an empty slot. An id that the player's pictures do not
            // contain adds nothing either.
            if (id <= 0 || pictures?.Find(id) is not { } p)
                continue;
            sum[0] += p.life_point;
            sum[1] += p.yang_attack;
            sum[2] += p.yang_defense;
            sum[3] += p.yin_attack;
            sum[4] += p.yin_defense;
            sum[5] += p.speed;
        }
        return sum;
    }

    /// <summary>
    /// Slot order matters: the spell card panel pairs entry i with card i. Empty slots stay in the
    /// array so that the later ones do not shift.
    /// </summary>
    public static long[] EquippedPictures(UserData.UserUnit unit) =>
    [
        unit.equip_spellcard1_user_picture_id, unit.equip_spellcard2_user_picture_id, unit.equip_spellcard3_user_picture_id,
        unit.equip_spellcard4_user_picture_id, unit.equip_spellcard5_user_picture_id,
    ];
}

/// <summary>The two shots.</summary>
public sealed class UnitDetailsInformationShot : UnitDetailsInformationListPanel<UnitDetailsInformationShotItem>
{
    protected override void InitializeItem(UnitDetailsInformationShotItem item, int index) => item.Initialize(m_info!, index);

    public override void DisplayUpdate()
    {
        if (m_info?.Unit is not { } unit)
            return;
        int[] ids = [unit.shot1_id, unit.shot2_id];
        // Stops at the shorter of items and ids, so a page with one item shows only the first
        // shot.
        for (int i = 0; i < m_items.Count && i < ids.Length; i++)
            m_items[i].ShotUpdate(ids[i]);
    }
}

/// <summary>
/// One shot's button: its face, its name and its combat points, which come from the battle when
/// there is a target and from an estimate otherwise.
/// </summary>
public sealed class UnitDetailsInformationShotItem : Behaviour
{
    /// <summary>
    /// Caps the battle figure only; the estimate from CalcCP is not cut here.
    /// </summary>
    public const int CP_MAX = 99999;

    public UIImage? m_shotImage;
    public Label? m_nameText;
    public SpriteNumber? m_cp;
    [NotCopied] public int m_index;
    [NotCopied] private UnitDetailsInformation? m_info;
    /// <summary>
    /// Set by ShotUpdate, and null when the id has no record, in which case the name is blank and
    /// CalcCP gives 0.
    /// </summary>
    [NotCopied] public ShotRecord? m_record;

    public void Initialize(UnitDetailsInformation info, int index)
    {
        m_info = info;
        m_index = index;
    }

    /// <summary>A button face in its own colours; without one, a plate of the kind's colour in its place.</summary>
    internal static void Show(UIImage image, Sprite? face, string kind)
    {
        image.Sprite = face;
        // The colour is set in both cases because the image is reused: white shows the sprite
        // untinted and also removes the plate colour of an earlier update.
        image.Color = face != null ? Color.White : HudArt.Color(kind);
    }

    public void ShotUpdate(int shot_id)
    {
        // The record has to be stored before the number is worked out, since CalcCP and BattleCP
        // both read m_record.
        m_record = MasterDB.This().Shot?.Find(shot_id);
        // A page with too few sprites yields null here, which makes Show fall back to the coloured
        // plate.
        if (m_shotImage != null)
            Show(m_shotImage, m_info?.ShotSprites.ElementAtOrDefault(m_index), "Shot");
        if (m_nameText != null)
            m_nameText.Text = m_record?.name ?? "";
        // Battle figures need an opponent, so a battle unit without a target gets the same
        // estimate as a unit outside battle.
        if (m_cp != null)
            m_cp.Number = m_info?.PlayerUnit is { targetUnit: not null } battle ? BattleCP(battle) : CalcCP();
    }

    /// <summary>
    /// Hands over the number on display rather than working it out again, so what opens agrees with
    /// the button. Without a counter it is 0.
    /// </summary>
    public void OnClick() => m_info?.OnShotClick(m_index, m_cp?.Number ?? 0);

    /// <summary>The estimate out of battle: every magazine at the shot's first level rate.</summary>
    public int CalcCP() => m_record is null ? 0
        : UnitDetailsInformation.CalcBarrageCP(BarrageMagazine.Of(m_record), m_record.shot_level0_power_rate, 1f);

    // Against the battle unit's target, with its boost; the unit's own barrage is put back afterwards.
    private int BattleCP(Battle.PlayerUnit unit)
    {
        // The battle unit is the live one, so the preview must not leave this shot's record and
        // rate behind. Both fields are saved before CalcShotPowerRate and restored once the points
        // are known.
        var saved = (unit.shotRecord, unit.barragePowerRate);
        unit.CalcShotPowerRate(m_record);
        int cp = BattleShotPanel.CalcCombatPoint(unit, unit.targetUnit, m_record, unit.boostLevel);
        (unit.shotRecord, unit.barragePowerRate) = saved;
        // A result of 120000 is shown as 99999.
        return Math.Min(cp, CP_MAX);
    }
}

/// <summary>The five spell cards, each with its equipped picture, locked until the limit-break stage opens it.</summary>
public sealed class UnitDetailsInformationSpellCard : UnitDetailsInformationListPanel<UnitDetailsInformationSpellCardItem>
{
    protected override void InitializeItem(UnitDetailsInformationSpellCardItem item, int index) => item.Initialize(m_info!, index);

    public override void DisplayUpdate()
    {
        if (m_info?.Unit is not { } unit || m_info.UserUnit is not { } user)
            return;
        int[] ids = [unit.spellcard1_id, unit.spellcard2_id, unit.spellcard3_id, unit.spellcard4_id, unit.spellcard5_id];
        // Card i goes with picture slot i, so both arrays must keep the same order and length.
        var pictures = UnitDetailsInformationStatus.EquippedPictures(user);
        for (int i = 0; i < m_items.Count && i < ids.Length; i++)
            m_items[i].SpellCardUpdate(ids[i], pictures[i]);
    }
}

/// <summary>
/// One spell card's button. SpellCardUpdate stores the records first, then derives the picture, the
/// points and the lock from them, and OnClick later reads that displayed state.
/// </summary>
public sealed class UnitDetailsInformationSpellCardItem : Behaviour
{
    public const int CP_MAX = UnitDetailsInformationShotItem.CP_MAX;
    /// <summary>
    /// Filled with the picture's master id (picture_id), not with the id of the player's own copy.
    /// </summary>
    public const string PICTURE_PATH_FORMAT = "Assets/Vorn/Pictures/{0}/EfudaSmall.png";

    public UIImage? m_spellCardImage;
    public Label? m_nameText;
    public SpriteNumber? m_cp;
    public UIImage? m_pictureImage;
    public SceneObject? m_activeGO;
    public SceneObject? m_lockGO;
    public Label? m_lockText;
    [NotCopied] public int m_index;
    /// <summary>
    /// Depends on the index alone, so it is worked out once in Initialize and holds for every unit
    /// shown.
    /// </summary>
    [NotCopied] public int m_unlockLevelLimitbreak;
    [NotCopied] public UnitRareAwakenGrowthRecord? m_rareAwakenGrowthRec;
    [NotCopied] public SpellcardRecord? m_record;
    /// <summary>
    /// Kept for CalcCP, which turns the equipped picture into a power rate.
    /// </summary>
    [NotCopied] public long m_userPictureId;
    [NotCopied] private UnitDetailsInformation? m_info;
    /// <summary>
    /// Number of the latest picture request; a load whose number differs is out of date.
    /// </summary>
    [NotCopied] private int m_pictureLoad;

    /// <summary>
    /// Reads the lock object itself, so it reflects the last SpellCardUpdate. Without a lock object
    /// the card counts as open.
    /// </summary>
    public bool IsLocked => m_lockGO?.ActiveSelf == true;

    public void Initialize(UnitDetailsInformation info, int index)
    {
        m_info = info;
        m_index = index;
        // If stages 0, 1 and 2 allow 1, 3 and 5 cards, index 3 needs a count of 4 and so opens at
        // stage 2. When no stage reaches the count the result is 0, and the card is open from the
        // start.
        m_unlockLevelLimitbreak = UnlockLevelLimitbreak(index);
    }

    /// <summary>The lowest limit-break stage whose spell-card count reaches the item.</summary>
    public static int UnlockLevelLimitbreak(int index) =>
        MasterDB.This().UnitLevelLimitbreakGrowth?.FindAll(r => r.use_spellcard_count_max >= index + 1)
            .Select(r => r.level_limitbreak).DefaultIfEmpty(0).Min() ?? 0;

    public void SpellCardUpdate(int spellcard_id, long user_picture_id)
    {
        var db = MasterDB.This();
        var unit = m_info?.UserUnit;
        m_record = db.Spellcard?.Find(spellcard_id);
        m_userPictureId = user_picture_id;
        if (m_spellCardImage != null)
            UnitDetailsInformationShotItem.Show(m_spellCardImage, m_info?.SpellCardSprites.ElementAtOrDefault(m_index), "SpellCard");
        if (m_nameText != null)
            m_nameText.Text = m_record?.name ?? "";
        PictureUpdate(user_picture_id);
        // Must be found before the points, because CalcCP takes the spell card level from it.
        m_rareAwakenGrowthRec = unit is null ? null : db.UnitRareAwakenGrowth?.Find(unit.rare);
        if (m_cp != null)
            m_cp.Number = m_info?.PlayerUnit is { targetUnit: not null } battle ? BattleCP(battle) : CalcCP();
        // A missing unit counts as stage 0. Active and lock objects get opposite states, so one
        // replaces the other.
        bool open = (unit?.level_limitbreak ?? 0) >= m_unlockLevelLimitbreak;
        m_activeGO?.SetActive(open);
        m_lockGO?.SetActive(!open);
        if (m_lockText != null)
            m_lockText.Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.MEMBER_SPELL_CARD_LOCK_TEXT_FORMAT, m_unlockLevelLimitbreak);
    }

    // The card's small picture shows when it arrives; a later update wins over an earlier load still on its way.
    private void PictureUpdate(long user_picture_id)
    {
        // Raised before any early return, so clearing the picture also cancels a pending load. If
        // load 1 is on its way and the next update has no picture, the counter is 2 and the late
        // result is dropped.
        int load = ++m_pictureLoad;
        if (m_pictureImage == null)
            return;
        // The old picture goes at once, so that it never stands beside the new card while loading.
        // Enabled also tells OnClick whether a picture has arrived.
        m_pictureImage.Sprite = null;
        m_pictureImage.Enabled = false;
        if (user_picture_id <= 0 || User.This()?.picture?.Find(user_picture_id) is not { picture_id: > 0 } picture)
            return;
        var path = string.Format(CultureInfo.InvariantCulture, PICTURE_PATH_FORMAT, picture.picture_id);
        FileSystem.This().LoadStart<Sprite>(path, sprite =>
        {
            // The callback may come after the item or its image is gone, or bring no sprite; in
            // these cases the image is left as it is.
            if (load != m_pictureLoad || m_pictureImage == null || IsDestroyed || sprite == null)
                return;
            m_pictureImage.Sprite = sprite;
            m_pictureImage.Enabled = true;
        });
    }

    /// <summary>A locked card explains nothing: its lock already says how it opens.</summary>
    public void OnClick()
    {
        if (IsLocked)
            return;
        // Null while the picture is still loading or when none is equipped, so no stale sprite is
        // passed on.
        var picture = m_pictureImage is { Enabled: true } image ? image.Sprite : null;
        m_info?.OnSpellCardClick(m_index, m_cp?.Number ?? 0, picture, m_rareAwakenGrowthRec);
    }

    /// <summary>The estimate out of battle: the magazines at the level rate of the unit's rarity, times the picture's rate.</summary>
    public int CalcCP()
    {
        if (m_record is null)
            return 0;
        // A missing rarity row gives level 0, which falls to the default rate below, as does any
        // level outside 1 to 5. Level 3 picks shot_level3_power_rate.
        int level = m_rareAwakenGrowthRec?.spellcard_level ?? 0;
        int rate = level switch
        {
            1 => m_record.shot_level1_power_rate,
            2 => m_record.shot_level2_power_rate,
            3 => m_record.shot_level3_power_rate,
            4 => m_record.shot_level4_power_rate,
            5 => m_record.shot_level5_power_rate,
            _ => m_record.shot_level0_power_rate,
        };
        return UnitDetailsInformation.CalcBarrageCP(BarrageMagazine.Of(m_record), rate, UnitDetailsInformation.CalcPicturePowerRate(m_userPictureId));
    }

    private int BattleCP(Battle.PlayerUnit unit)
    {
        // Same borrowing as for a shot, but the field at stake is spellcardRecord. Both values
        // must be back in place before returning, as the battle goes on using this unit.
        var saved = (unit.spellcardRecord, unit.barragePowerRate);
        unit.CalcSpellCardPowerRate(m_record);
        int cp = BattleSpellCardPanel.CalcCombatPoint(unit, unit.targetUnit, m_record, unit.boostLevel);
        (unit.spellcardRecord, unit.barragePowerRate) = saved;
        return Math.Min(cp, CP_MAX);
    }
}

/// <summary>A panel whose texts may grow: it lays itself out again when asked, on its next frame.</summary>
public abstract class UnitDetailsInformationTextPanel : UnitDetailsInformationPanel
{
    /// <summary>
    /// A flag rather than a direct call, so several requests within one frame cost a single layout
    /// pass.
    /// </summary>
    [NotCopied] public bool m_doUpdate;

    /// <summary>Asks for a layout pass of the dialog's or page's content on the next frame.</summary>
    public void DoUpdate() => m_doUpdate = true;

    protected override void Update()
    {
        if (!m_doUpdate)
            return;
        // Cleared before the work, so the pass runs once per request. A panel without a scroll
        // area simply uses the request up.
        m_doUpdate = false;
        var content = Owner.GetComponentInChildren<ScrollRect>()?.Content;
        if (content != null)
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
    }
}

/// <summary>The resistances to elements 1 to 8: weak shows the up marker, resisted the down marker.</summary>
public sealed class UnitDetailsInformationResist : UnitDetailsInformationTextPanel
{
    /// <summary>One element's two markers.</summary>
    public sealed class ResistElementInfo : Behaviour
    {
        public SceneObject? UpGO;
        public SceneObject? DownGO;
    }

    public Label? m_nameText;
    /// <summary>
    /// Slot e - 1 belongs to element e, so element 8 sits in slot 7.
    /// </summary>
    public ResistElementInfo?[] m_element = new ResistElementInfo?[8];
    [OptionalHandle("the page's panel shows the name only; its dialog shows the description")]
    public Label? m_descriptionText;

    public override void DisplayUpdate()
    {
        var resist = m_info?.Unit is { } unit ? MasterDB.This().Resist?.Find(unit.resist_id) : null;
        Set(m_nameText, resist?.name);
        if (m_descriptionText != null && resist?.description is { } description)
            m_descriptionText.Text = description;
        for (int e = 1; e <= m_element.Length; e++)
        {
            if (m_element[e - 1] is not { } element)
                continue;
            // Elements are numbered from 1. Both markers are set on each update, and a value that
            // is neither weak nor resisted hides the pair.
            int value = BattleBulletElement.ResistOf(resist, e);
            element.UpGO?.SetActive(value == ResistMaster.ELEMENT_RESISTANCE_WEAK);
            element.DownGO?.SetActive(value == ResistMaster.ELEMENT_RESISTANCE_STRING);
        }
    }

    public void OnClick() => m_info?.OnResistClick();
}

/// <summary>The ability: its name, its description and the lines of its five kinds of effect that it has.</summary>
public sealed class UnitDetailsInformationAbility : UnitDetailsInformationTextPanel
{
    public Label? m_nameText;
    [OptionalHandle("the page's panel shows the name only; its dialog shows the description")]
    public Label? m_descriptionText;
    [OptionalHandle("the page's panel shows the name only; its dialog shows the description")]
    public Label? m_abilityDescriptionText;

    public override void DisplayUpdate()
    {
        var ability = m_info?.Unit is { } unit ? MasterDB.This().Ability?.Find(unit.ability_id) : null;
        Set(m_nameText, ability?.name);
        if (m_descriptionText != null && ability?.description is { } description)
            m_descriptionText.Text = description;
        Set(m_abilityDescriptionText, AbilityText(ability));
    }

    /// <summary>
    /// Each line present ends with a line break, the last one too. An ability with only barrier and
    /// purge effects gives two lines in that order, and a null ability gives an empty text.
    /// </summary>
    public static string AbilityText(AbilityRecord? ability)
    {
        if (ability is null)
            return "";
        var text = new StringBuilder();
        foreach (var line in new[]
                 {
                     ability.resist_ability_description, ability.element_ability_description, ability.barrier_ability_description,
                     ability.boost_ability_description, ability.purge_ability_description,
                 })
        {
            if (!string.IsNullOrEmpty(line))
                text.Append(line).Append('\n');
        }
        return text.ToString();
    }

    public void OnClick() => m_info?.OnAbilityClick();
}

/// <summary>The three command skills, locked until the unit's rank opens them; a locked one still explains itself.</summary>
public sealed class UnitDetailsInformationSkill : UnitDetailsInformationListPanel<UnitDetailsInformationSkillItem>
{
    protected override void InitializeItem(UnitDetailsInformationSkillItem item, int index) => item.Initialize(m_info!, index);

    public override void DisplayUpdate()
    {
        // The skill ids come from the master record and their levels from the player's unit, so
        // both are required.
        if (m_info?.Unit is not { } unit || m_info.UserUnit is not { } user)
            return;
        int[] ids = [unit.skill1_id, unit.skill2_id, unit.skill3_id];
        int[] levels = [user.skill1_level, user.skill2_level, user.skill3_level];
        for (int i = 0; i < m_items.Count && i < ids.Length; i++)
            m_items[i].SkillUpdate(ids[i], levels[i]);
    }
}

/// <summary>An item locked until the unit's rank reaches it: a skill or a characteristic.</summary>
public abstract class UnitDetailsInformationRankItem : Behaviour
{
    public UIImage? m_iconImage;
    public Label? m_nameText;
    public Label? m_descriptionText;
    public SceneObject? m_lockGO;
    public Label? m_lockText;
    [NotCopied] public int m_index;
    [NotCopied] public int m_unlockRank;
    [NotCopied] protected UnitDetailsInformation? m_info;

    public void Initialize(UnitDetailsInformation info, int index)
    {
        m_info = info;
        m_index = index;
        // The subclass decides which count column of the rank table applies. The result depends on
        // the index alone and is kept for all later updates.
        m_unlockRank = UnlockRank(index);
    }

    /// <summary>
    /// Implementations pass their column to LowestRank. If ranks 1, 3 and 5 allow 1, 2 and 3
    /// skills, index 2 gives rank 5; if no rank allows enough, the result is 0 and the item is
    /// never locked.
    /// </summary>
    protected abstract int UnlockRank(int index);

    /// <summary>The lowest rank whose count (of skills or characteristics) reaches the item.</summary>
    protected static int LowestRank(int index, Func<UnitRankPromoteGrowthRecord, int> count) =>
        MasterDB.This().UnitRankPromoteGrowth?.FindAll(r => count(r) >= index + 1).Select(r => r.rank).DefaultIfEmpty(0).Min() ?? 0;

    /// <summary>
    /// Icon and texts are written whether or not the item is locked; the lock is only an object
    /// switched on in addition.
    /// </summary>
    protected void Fill(Sprite? icon, string? name, string description)
    {
        if (m_iconImage != null)
            m_iconImage.Sprite = icon;
        if (m_nameText != null)
            m_nameText.Text = name ?? "";
        if (m_descriptionText != null)
            m_descriptionText.Text = description;
        // Reaching the rank is enough: with an unlock rank of 5, rank 4 is locked and rank 5 is
        // open. A missing unit counts as rank 0.
        m_lockGO?.SetActive((m_info?.UserUnit?.rank ?? 0) < m_unlockRank);
        if (m_lockText != null)
            m_lockText.Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.MEMBER_RANK_LOCK_TEXT_FORMAT, m_unlockRank);
    }
}

/// <summary>
/// One skill's button, whose description is put together from its effects at the unit's skill
/// level.
/// </summary>
public sealed class UnitDetailsInformationSkillItem : UnitDetailsInformationRankItem
{
    public Label? m_levelText;

    protected override int UnlockRank(int index) => LowestRank(index, r => r.skill_count_max);

    public void SkillUpdate(int skill_id, int level)
    {
        var db = MasterDB.This();
        var skill = db.Skill?.Find(skill_id);
        if (m_levelText != null)
            m_levelText.Text = level.ToString(CultureInfo.InvariantCulture);
        var text = new StringBuilder();
        if (skill is not null)
        {
            // An id without an effect record is skipped, so a skill with fewer than three effects
            // gets no blank lines. The level is passed on because the wording of an effect depends
            // on it.
            foreach (var id in new[] { skill.effect1_id, skill.effect2_id, skill.effect3_id })
            {
                if (db.SkillEffect?.Find(id) is { } effect)
                    text.Append(effect.GetDescription(level)).Append('\n');
            }
        }
        Fill(m_info?.SkillIconSprites.ElementAtOrDefault(m_index), skill?.name, text.ToString());
    }

    /// <summary>A locked skill opens too, so that the player sees what the rank will bring.</summary>
    public void OnClick() => m_info?.OnSkillClick(m_index);
}

/// <summary>The three characteristics, locked by rank as the skills are, and the trust characteristic.</summary>
public sealed class UnitDetailsInformationCharacteristic : UnitDetailsInformationListPanel<UnitDetailsInformationCharacteristicItem>
{
    public Label? m_trustCharacteristicNameText;
    public Label? m_trustCharacteristicDescriptionText;

    protected override void InitializeItem(UnitDetailsInformationCharacteristicItem item, int index) => item.Initialize(m_info!, index);

    public override void DisplayUpdate()
    {
        // No early return here: a missing unit or record leads to null texts, which blank the
        // items and the trust labels.
        var record = m_info?.Unit is { } unit ? MasterDB.This().Characteristic?.Find(unit.characteristic_id) : null;
        (string?, string?)[] texts =
        [
            (record?.characteristic1_name, record?.characteristic1_description),
            (record?.characteristic2_name, record?.characteristic2_description),
            (record?.characteristic3_name, record?.characteristic3_description),
        ];
        for (int i = 0; i < m_items.Count && i < texts.Length; i++)
            m_items[i].CharacteristicUpdate(texts[i].Item1, texts[i].Item2);
        Set(m_trustCharacteristicNameText, record?.trust_characteristic_name);
        Set(m_trustCharacteristicDescriptionText, record?.trust_characteristic_description);
    }
}

/// <summary>
/// One characteristic's entry, which has no level and takes its texts directly from the panel.
/// </summary>
public sealed class UnitDetailsInformationCharacteristicItem : UnitDetailsInformationRankItem
{
    protected override int UnlockRank(int index) => LowestRank(index, r => r.characteristic_count_max);

    public void CharacteristicUpdate(string? name, string? description) =>
        Fill(m_info?.CharacteristicIconSprites.ElementAtOrDefault(m_index), name, description ?? "");
}

/// <summary>The battle mode's panel: the battle unit's life, spirit points and state, and its barriers.</summary>
public sealed class UnitDetailsInformationBattleStatus : UnitDetailsInformationPanel
{
    public const string PHANTASM_POINT_FORMAT = "{0}<size=40>{1}</size>";
    public const string BARRIER_TYPE_SPRITE_FORMAT = "barrier_type{0}";

    /// <summary>One barrier row: shown while the barrier stands, marked when it is the next to go, with its anomaly.</summary>
    public sealed class BarrierInfo : Behaviour
    {
        public SceneObject? activeGO;
        public UIImage? statusImage;
        public SceneObject? nextGO;
    }

    public BattleMenuPlayerInfo? m_playerInfo;
    /// <summary>The rows from the last barrier to the first: row i of the unit is element length − 1 − i.</summary>
    public BarrierInfo?[] m_barrier = [];
    [NotCopied] public SpriteAtlas? m_icon;

    /// <summary>The battle icons: the barrier anomalies and the player info's buff strip. Without them both keep their stand-ins.</summary>
    public void SetIconAtlas(SpriteAtlas? atlas)
    {
        // The fallback atlas is for the barrier icons only; the buff strip is touched just when a
        // real atlas is given.
        m_icon = atlas ?? HudArt.Details;
        if (atlas != null && m_playerInfo?.enchantPanel is { } strip)
            strip.iconSpriteAtlas = atlas;
    }

    public override void DisplayUpdate()
    {
        if (m_info?.PlayerUnit is not { } unit)
            return;
        if (m_playerInfo != null)
        {
            m_playerInfo.UpdateInfo(unit);
            // SpiritText expects plain text, so it must follow UpdateInfo. Applied to its own
            // result it would wrap the fraction a second time, because the point is still in it.
            if (m_playerInfo.spiritCount is { } spirit)
                spirit.Text = SpiritText(spirit.Text);
        }
        for (int i = 0; i < m_barrier.Length; i++)
        {
            // Here i counts barriers from the first, while the rows are stored in reverse. With 5
            // rows and 3 barriers, rows 4, 3 and 2 are shown and row 2 is marked as next; with no
            // barriers nothing is marked.
            if (m_barrier[m_barrier.Length - 1 - i] is not { } row)
                continue;
            row.activeGO?.SetActive(i < unit.barrierCount);
            row.nextGO?.SetActive(unit.barrierCount == i + 1);
            if (row.statusImage == null)
                continue;
            // The unit has only BARRIER_SLOTS states, so rows beyond that are not asked for and
            // show no anomaly.
            var state = i < Battle.Unit.BARRIER_SLOTS ? unit.GetBarrierState(i) : null;
            // A subtype of 3 looks up "barrier_type3". No state, a subtype below 1 or a name the
            // atlas lacks gives no sprite, and the icon is hidden below.
            var sprite = state is { subType: >= 1 }
                ? m_icon?.Find(string.Format(CultureInfo.InvariantCulture, BARRIER_TYPE_SPRITE_FORMAT, state.subType))
                : null;
            row.statusImage.Sprite = sprite;
            row.statusImage.Owner.SetActive(sprite != null);
        }
    }

    /// <summary>"2.50" reads "2" with ".50" smaller; a text without a point stays whole.</summary>
    public static string SpiritText(string text)
    {
        // The point goes with the smaller part, since the second slice starts at it.
        int point = text.IndexOf('.');
        return point < 0 ? text : string.Format(CultureInfo.InvariantCulture, PHANTASM_POINT_FORMAT, text[..point], text[point..]);
    }

    /// <summary>The barriers' details, while the unit has at least one.</summary>
    public void OnGrazeClick()
    {
        // The last row belongs to the first barrier, so it is active exactly when the last
        // DisplayUpdate found at least one barrier.
        if (m_info?.PlayerUnit is not { } unit || m_barrier.Length == 0 || m_barrier[^1]?.activeGO is not { ActiveSelf: true })
            return;
        SoundSystem.This().PlaySE(Vorn.EnumSE.Tap);
        BattleUnitStateDetailPanel.CreateBarrier(unit);
    }

    /// <summary>The buffs' and debuffs' details, while the strip shows at least one.</summary>
    public void OnConditionClick()
    {
        // Looking at the first icon alone relies on the strip being filled from the front.
        if (m_info?.PlayerUnit is not { } unit || m_playerInfo?.enchantPanel?.iconImages.FirstOrDefault() is not { Owner.ActiveSelf: true })
            return;
        SoundSystem.This().PlaySE(Vorn.EnumSE.Tap);
        BattleUnitStateDetailPanel.CreateBuffDeff(unit);
    }
}
