/*
 * Lets the player spend stat items on a unit's stats and sends the choice to the server. One index
 * ties a row to its icon, its stat and its item across the parallel arrays. The page's
 * DisplayUpdate pushes the unit's values and limits into the rows; from then on each row owns its
 * pending count, changes it on its buttons and reports it through the page to the icon. Initialize
 * has to run first, as a row without a page has nowhere to report. On execute the page collects
 * the counts from the rows, asks for confirmation and sends the request.
 */
using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The reinforcement page of the details screen: each of the six stats raised by its own stat item, one point
/// per item, within the limit the unit has grown to and the limit of a fully grown unit. The player picks how
/// many items each stat takes, confirms, and the server applies them.
/// </summary>
public sealed class UnitDetailsActualize : UnitDetailsPage
{
    /// <summary>
    /// Slots follow the order life point, yang attack, yang defense, yin attack, yin defense,
    /// speed, which the value arrays in DisplayUpdate repeat. A slot may be null, so readers skip
    /// empty ones.
    /// </summary>
    public UnitDetailsActualizeStatus?[] m_status = new UnitDetailsActualizeStatus?[UnitDetails.NUM_OF_STATUS];
    public SceneObject? m_itemGO;
    public UnitDetailsActualizeItem?[] m_item = new UnitDetailsActualizeItem?[UnitDetails.NUM_OF_STATUS];
    public SceneObject? m_executeButtonGO;
    public SceneObject? m_resetButtonGO;

    public UnitDetailsActualizeStatus?[] Status => m_status;

    public UnitDetailsActualizeItem?[] Item => m_item;

    protected override void InitializeImpl()
    {
        m_title_name = CommonStrings.STRENGTHEN;
        for (int i = 0; i < UnitDetails.NUM_OF_STATUS; i++)
        {
            m_status[i]?.Initialize(this, i);
            m_item[i]?.Initialize(this, i);
        }
    }

    /// <summary>
    /// Does nothing unless the screen has both a user unit and its master record. Each row restarts
    /// at zero chosen, so a call also drops pending choices.
    /// </summary>
    public void DisplayUpdate()
    {
        if (UnitDetails.This is not { UserUnit: { } unit, Unit: { } record })
            return;
        var db = MasterDB.This();
        // A second status of the same unit, raised to the last record of each growth table, yields
        // the limits of a fully grown unit. Where a table or record is missing, the unit's present
        // value stands in, so that growth adds nothing to the limit.
        var full = new UnitStatus(record.id);
        full.Update(db.UnitExp?.Last(record.exp_id)?.level ?? unit.level,
            db.UnitLevelLimitbreakGrowth?.Last()?.level_limitbreak ?? unit.level_limitbreak,
            db.UnitRankPromoteGrowth?.Last()?.rank ?? unit.rank,
            db.UnitRareAwakenGrowth?.Last()?.rare ?? unit.rare,
            db.UnitTrustGrowth?.Last()?.trust_upper_limit ?? unit.trust);
        // The four arrays must keep the same stat order: position i feeds row i, and a swap in one
        // of them would pair a stat with another's limit.
        int[] values = [unit.life_point, unit.yang_attack, unit.yang_defense, unit.yin_attack, unit.yin_defense, unit.speed];
        int[] adds = [unit.add_life_point, unit.add_yang_attack, unit.add_yang_defense, unit.add_yin_attack, unit.add_yin_defense, unit.add_speed];
        int[] limits = [unit.spec_actualize_limit_life_point, unit.spec_actualize_limit_yang_attack, unit.spec_actualize_limit_yang_defense,
            unit.spec_actualize_limit_yin_attack, unit.spec_actualize_limit_yin_defense, unit.spec_actualize_limit_speed];
        int[] maxLimits = [full.GetSpecActualizeLimitLifePoint(), full.GetSpecActualizeLimitYangAttack(), full.GetSpecActualizeLimitYangDefense(),
            full.GetSpecActualizeLimitYinAttack(), full.GetSpecActualizeLimitYinDefense(), full.GetSpecActualizeLimitSpeed()];
        for (int i = 0; i < m_status.Length; i++)
            m_status[i]?.DisplayUpdate(values[i], adds[i], limits[i], maxLimits[i]);

        // These checks read the backgrounds the loop above has just set, so they must come after
        // it. With no rows at all, both All calls are true and the page counts as finished.
        var rows = m_status.OfType<UnitDetailsActualizeStatus>().ToList();
        // Reset goes dead once no row can take an item at the unit's present growth, even if
        // further growth would raise the limits.
        if (m_resetButtonGO != null)
            VornUI.ButtonEnabled(m_resetButtonGO, !rows.All(r => r.IsMax()), false);
        bool allAtMax = rows.All(r => r.IsMaxLimit());
        m_itemGO?.SetActive(!allAtMax);
        // The last argument keeps a disabled button tappable, so that OnExecuteClick can answer
        // with the reason.
        if (m_executeButtonGO != null)
            VornUI.ButtonEnabled(m_executeButtonGO, !allAtMax, true);
    }

    /// <summary>
    /// An index outside the array or an empty slot is ignored, so a row may report before its icon
    /// exists.
    /// </summary>
    public void SetItemUseValue(int index, int useValue) => m_item.ElementAtOrDefault(index)?.SetItemUseValue(useValue);

    public void OnResetClick() => Reset();

    /// <summary>Drops every pending choice; the details screen calls it whenever it lets go of the unit shown.</summary>
    public void Reset()
    {
        foreach (var row in m_status)
        {
            if (row == null)
                continue;
            row.useValue = 0;
            row.UseValueUpdate();
        }
    }

    /// <summary>
    /// Refusals go from general to specific: with every row at its limit nothing could be chosen,
    /// so that message comes before the one asking for a selection.
    /// </summary>
    public void OnExecuteClick()
    {
        // The counts are copied into new items here, so the request carries what was chosen when
        // the dialog opened. A row with 0 chosen is left out: counts 2, 0, 1, 0, 0, 0 give two
        // entries.
        var items = m_status.OfType<UnitDetailsActualizeStatus>().Where(r => r.useValue > 0)
            .Select(r => new UserData.UserItem { item_id = r.itemId, num = r.useValue }).ToList();
        if (m_status.OfType<UnitDetailsActualizeStatus>().All(r => r.IsMax()))
        {
            UnitDetailsGrowth.Refuse(CommonStrings.MEMBER_SPEC_ERROR_MESSAGE_MAX_LIMIT);
            return;
        }
        if (items.Count == 0)
        {
            UnitDetailsGrowth.Refuse(CommonStrings.MEMBER_SPEC_ERROR_MESSAGE_MATERIAL_SELECT);
            return;
        }
        var popups = PopupSystem.This();
        popups.CreateYesNoDialog(CommonStrings.CONFIRM, CommonStrings.MEMBER_SPEC_ACTUALIZE_CONFIRM_MESSAGE,
            dialog => SpecActualizeStart(items, dialog), dialog => popups.DestroyDialog(dialog));
    }

    /// <summary>
    /// The dialog stays up during the request, so each way out has to destroy it: no unit shown, a
    /// refusal, or the closing of the result display.
    /// </summary>
    public void SpecActualizeStart(List<UserData.UserItem> items, SceneObject dialog)
    {
        if (UnitDetails.This is not { UserUnit: { } unit } details)
        {
            PopupSystem.This().DestroyDialog(dialog);
            return;
        }
        long userUnitId = unit.user_unit_id;
        // Read before the request goes out, as the result display compares it with the status
        // after the reply.
        var before = UnitDetailsGrowthConfirmPopup.StatusOf(unit);
        SoundSystem.This().PlaySE(EnumSE.Strengthen);
        UnitSpecActualizeAPI(items.ToArray(), userUnitId, result =>
        {
            if (result.Reply is null)
            {
                // A refusal carries no body: the unit and the chosen counts stay as they were.
                PopupSystem.This().DestroyDialog(dialog);
                RefusalDisplay.Show(result);
                return;
            }
            VornMarketing.Track(VornMarketing.Event.UNIT_POWERUP);
            // The unit is looked up again by id to read its status after the reply. If it can't be
            // found, the result shows the same status on both sides.
            var after = User.This()?.unit?.Find(userUnitId) is { } updated ? UnitDetailsGrowthConfirmPopup.StatusOf(updated) : before;
            UnitStrengtheningResult.CreateUnitStrengthening(UnitStrengtheningResult.ShowMode.SpecActualize, userUnitId, before, after, null, () =>
            {
                PopupSystem.This().DestroyDialog(dialog);
                details.DisplayUpdate();
            });
        });
    }

    /// <summary>Sends the items; input stays on, as the faded-out confirmation still stands on the dialog stack.</summary>
    public void UnitSpecActualizeAPI(UserData.UserItem[] items, long userUnitId, Action<ApiResult<UnitSpecActualizeResponse>> callback) =>
        NetworkSystem.This().Transceive(new UnitSpecActualizeRequest { user_unit_id = userUnitId, material_item_list = items }, callback);
}

/// <summary>One stat row of the reinforcement page: its value, the reinforcement after use, the items chosen and the three buttons.</summary>
public sealed class UnitDetailsActualizeStatus : Behaviour
{
    public static readonly Color ADD_VALUE_ZERO_COLOR = Color.FromHex("#426579");
    public static readonly Color ADD_VALUE_COLOR = Color.FromHex("#06B26B");
    public static readonly Color ADD_VALUE_MAX_COLOR = Color.FromHex("#FF8C00");
    public static readonly Color USE_VALUE_COLOR = Color.FromHex("#426579");
    public static readonly Color USE_VALUE_MAX_COLOR = Color.FromHex("#FF8C00");

    /// <summary>
    /// The three backgrounds are also the row's state: DisplayUpdate leaves one of them active, and
    /// IsMax and IsMaxLimit read it back.
    /// </summary>
    public SceneObject? m_bgGO;
    public SceneObject? m_bgLimitGO;
    public SceneObject? m_bgMaxLimitGO;
    public Label? m_valueText;
    public Label? m_addValueText;
    public Label? m_useValueText;
    public SceneObject? m_minusButtonGO;
    public SceneObject? m_plusButtonGO;
    public SceneObject? m_maxButtonGO;
    /// <summary>
    /// Initialize sets the page and index, DisplayUpdate the three numbers; a copied row has to
    /// receive them anew.
    /// </summary>
    [NotCopied] public UnitDetailsActualize? m_specActualize;
    [NotCopied] public int m_index;
    [NotCopied] public int m_addValue;
    [NotCopied] public int m_limitValue;
    [NotCopied] public int m_maxLimitValue;

    public int useValue { get; set; }

    public int itemId { get; set; }

    public void Initialize(UnitDetailsActualize specActualize, int index)
    {
        m_specActualize = specActualize;
        m_index = index;
    }

    /// <summary>
    /// Takes the stat's value, the reinforcement already applied, the limit at the unit's present
    /// growth and the limit when fully grown.
    /// </summary>
    public void DisplayUpdate(int value, int addValue, int limitValue, int maxLimitValue)
    {
        UnitDetailsGrowth.SetText(m_valueText, UnitDetailsGrowth.Decimal(value));
        m_addValue = addValue;
        m_limitValue = limitValue;
        m_maxLimitValue = maxLimitValue;
        useValue = 0;
        // Item types count from 1 and rows from 0, so row 0 takes type 1. An id of 0 means no item
        // was found.
        itemId = MasterDB.This().Item?.FindType(ItemMaster.TYPE_FRAGRANT_WOOD, m_index + 1)?.id ?? 0;
        // The final limit wins when both limits are equal: 20 applied with limits 20 and 20 shows
        // the final background, while 20 with limits 20 and 50 shows the present-limit one.
        bool atMax = addValue == maxLimitValue;
        m_bgMaxLimitGO?.SetActive(atMax);
        m_bgLimitGO?.SetActive(!atMax && addValue == limitValue);
        m_bgGO?.SetActive(!atMax && addValue != limitValue);
        UseValueUpdate();
    }

    /// <summary>
    /// True at either limit, judged by the reinforcement at the last DisplayUpdate; items merely
    /// chosen don't count.
    /// </summary>
    public bool IsMax() => m_bgLimitGO?.ActiveSelf == true || m_bgMaxLimitGO?.ActiveSelf == true;

    public bool IsMaxLimit() => m_bgMaxLimitGO?.ActiveSelf == true;

    public void Reset()
    {
        useValue = 0;
        UseValueUpdate();
    }

    /// <summary>
    /// Redraws all that depends on the pending count, so it must follow each change of useValue. It
    /// also passes the count on to the icon.
    /// </summary>
    public void UseValueUpdate()
    {
        int total = m_addValue + useValue;
        bool atLimit = total == m_limitValue;
        if (m_addValueText != null)
        {
            m_addValueText.Text = string.Format(CultureInfo.InvariantCulture, UnitDetails.STATUS_ADD_VALUE_FORMAT, total);
            // Below the limit the colour follows the applied reinforcement, not the total: 0
            // applied and 2 chosen of a limit of 5 shows +2 in the zero colour.
            m_addValueText.Color = atLimit ? ADD_VALUE_MAX_COLOR : m_addValue > 0 ? ADD_VALUE_COLOR : ADD_VALUE_ZERO_COLOR;
        }
        if (m_useValueText != null)
        {
            m_useValueText.Text = UnitDetailsGrowth.Decimal(useValue);
            m_useValueText.Color = atLimit ? USE_VALUE_MAX_COLOR : USE_VALUE_COLOR;
        }
        if (m_minusButtonGO != null)
            VornUI.ButtonEnabled(m_minusButtonGO, useValue > 0, false);
        // Plus and max still take taps when disabled, so that CanItemAdd can explain; minus,
        // above, does not.
        if (m_plusButtonGO != null)
            VornUI.ButtonEnabled(m_plusButtonGO, total < m_limitValue, true);
        if (m_maxButtonGO != null)
            VornUI.ButtonEnabled(m_maxButtonGO, total < m_limitValue, true);
        m_specActualize?.SetItemUseValue(m_index, useValue);
    }

    /// <summary>Whether one more item may be added; a refusal says why, with the toast's own sound.</summary>
    public bool CanItemAdd()
    {
        int total = m_addValue + useValue;
        // The first match decides. With 3 applied, 2 chosen and limits 5 and 10, the total of 5
        // reports a level shortage; with one item owned and one chosen below the limit, it is the
        // material shortage.
        string? refusal = total == m_maxLimitValue ? CommonStrings.STRENGTHEN_MAX
            : total == m_limitValue ? CommonStrings.LEVEL_SHORTAGE
            : useValue >= Vorn.Item.GetNum(ObjectMaster.TYPE_ITEM, itemId) ? CommonStrings.MEMBER_SPEC_ERROR_MESSAGE_MATERIAL_SHORTAGE
            : null;
        if (refusal != null)
            PopupSystem.This().CreateMessage(refusal, true);
        return refusal == null;
    }

    public void OnMinusClick()
    {
        if (useValue <= 0)
            return;
        useValue--;
        UseValueUpdate();
    }

    public void OnPlusClick()
    {
        // CanItemAdd tests the limits for equality only; the second test also stops a total
        // already above the limit.
        if (!CanItemAdd() || m_addValue + useValue >= m_limitValue)
            return;
        useValue++;
        UseValueUpdate();
    }

    public void OnMaxClick()
    {
        if (!CanItemAdd())
            return;
        // Replaces the count rather than adding to it: with 15 applied, a limit of 20 and 7 owned,
        // min(7, 5) chooses 5; with 3 owned it chooses 3.
        useValue = Math.Min(Vorn.Item.GetNum(ObjectMaster.TYPE_ITEM, itemId), m_limitValue - m_addValue);
        UseValueUpdate();
    }
}

/// <summary>The stat item of one row: how many are chosen; a long press shows where it drops.</summary>
public sealed class UnitDetailsActualizeItem : Behaviour
{
    public const string USE_VALUE_FORMAT = "×{0}";

    public Label? m_useValueText;
    [NotCopied] public UnitDetailsActualize? m_specActualize;
    [NotCopied] public int m_index;

    public void Initialize(UnitDetailsActualize specActualize, int index)
    {
        m_specActualize = specActualize;
        m_index = index;
        // Hold listeners are not part of a template's copy: the page's own copy wires its icon here.
        Owner.GetComponent<VornButtonHold>()?.onHold.AddListener(OnHold);
    }

    public void SetItemUseValue(int useValue) =>
        UnitDetailsGrowth.SetText(m_useValueText, string.Format(CultureInfo.InvariantCulture, USE_VALUE_FORMAT, useValue));

    public void OnHold()
    {
        // The id is read from the row at press time, since DisplayUpdate sets it after Initialize;
        // 0 opens nothing.
        int itemId = m_specActualize?.Status.ElementAtOrDefault(m_index)?.itemId ?? 0;
        if (itemId > 0)
            ItemSearchDialogBehaviour.Show(ObjectMaster.TYPE_ITEM, itemId);
    }
}
