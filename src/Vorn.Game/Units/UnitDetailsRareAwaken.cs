/*
 * Carries a unit through one step of rarity, from preview to request. InitializeImpl builds the
 * bonus cells, and DisplayUpdate compares them with the selected unit, fills the labels and leaves
 * two flags, m_is_rare_awaken_max and m_is_need_piece. OnExecuteClick decides from those flags
 * alone whether to refuse, open the lack popup or open the confirm popup, so DisplayUpdate has to
 * run again whenever the unit or the piece count changes. It also fills the confirm popup's bonus
 * cell and the result popup in advance. The confirm popup holds the request until its own execute
 * tap sends it.
 */
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The awakening page of the details screen: the rarities still to come with the spell-card level each brings,
/// the stars and stats before and after the next step, the pieces it costs, and, when pieces are short, a
/// popup that points to the farewell of units or cards, where pieces are gained.
/// </summary>
public sealed class UnitDetailsRareAwaken : UnitDetailsPage
{
    public const string BONUS_DESCRIPTION_2_FORMAT = "Lv.{0}";
    /// <summary>
    /// The cost has its own label beside the held count, so 30 held of 50 reads as "30" followed by
    /// "/50", and only the held part changes colour.
    /// </summary>
    public const string NEED_PIECE_FORMAT = "/{0}";

    public sealed class BonusInfo
    {
        public UnitRareAwakenGrowthRecord rec = null!;
        public UnitDetailsBonusCell cell = null!;
    }

    public SceneObject? m_bonusGO;
    public SceneObject? m_bonusCellGO;
    /// <summary>
    /// Ascending by rarity reached; DisplayUpdate takes the last entry as the highest rarity there
    /// is.
    /// </summary>
    [NotCopied] public BonusInfo[] m_bonus = [];
    public UnitRare? m_rare;
    public UnitRare? m_afterRare;
    public UnitDetailsStatusGrow?[] m_status = new UnitDetailsStatusGrow?[7];
    public SceneObject? m_needInfoGO;
    public Label? m_needPieceText;
    public Label? m_havePieceText;
    public SceneObject? m_executeButtonGO;
    public SceneObject? m_popupGO;
    public UnitDetailsRareAwakenConfirmPopup? m_confirmPopup;
    public UnitDetailsRareAwakenLackPopup? m_luckPopup;
    public UnitStrengtheningResultPopup? m_resultPopup;
    [NotCopied] public bool m_is_rare_awaken_max;
    /// <summary>
    /// True when the pieces held cover the cost, not when they are short; false at the highest
    /// rarity.
    /// </summary>
    [NotCopied] public bool m_is_need_piece;

    protected override void InitializeImpl()
    {
        m_title_name = CommonStrings.MEMBER_RARE_AWAKEN_TITLE_NAME;
        // A row is keyed by the rarity a step leads to, so rows start at 2. The sort matters
        // because the last row later marks the top rarity; a missing table gives no rows, and each
        // unit then counts as fully awakened.
        var rows = (MasterDB.This().UnitRareAwakenGrowth?.FindAll(r => r.rare > 1) ?? []).OrderBy(r => r.rare).ToList();
        m_bonus = UnitDetailsLevelLimitbreak.BuildBonusCells(m_bonusCellGO, rows, (rec, cell) => new BonusInfo { rec = rec, cell = cell });
        m_popupGO?.SetActive(false);
    }

    public void DisplayUpdate()
    {
        if (UnitDetails.This is not { UserUnit: { } unit, Unit: { } record })
            return;
        foreach (var bonus in m_bonus)
        {
            var rec = bonus.rec;
            var description = string.Format(CultureInfo.InvariantCulture, CommonStrings.MEMBER_RARE_AWAKEN_BONUS_DESCRIPTION_FORMAT, rec.spellcard_level - 1);
            var description2 = string.Format(CultureInfo.InvariantCulture, BONUS_DESCRIPTION_2_FORMAT, rec.spellcard_level);
            // The last argument is true only for steps beyond the next one. For a unit at rarity
            // 2, row 3 gets false, rows 4 and 5 get true, and row 2 is hidden by the line below.
            bonus.cell.SetRareAwakenBonus(rec.rare, description, description2, unit.rare + 1 < rec.rare);
            bonus.cell.Owner.SetActive(unit.rare < rec.rare);
            if (rec.rare == unit.rare + 1)
            {
                // The confirm popup's own DisplayUpdate does not touch this cell, so the next
                // step's bonus has to be set here before the popup opens.
                m_confirmPopup?.Bonus?.SetRareAwakenBonus(rec.rare, description, description2, false);
                m_resultPopup?.Initialize(CommonStrings.MEMBER_RARE_AWAKEN_RESULT_MESSAGE,
                    string.Format(CultureInfo.InvariantCulture, CommonStrings.MEMBER_RARE_AWAKEN_BONUS_DESCRIPTION_FORMAT, rec.spellcard_level), null);
            }
        }

        // With no rows the unit's own rarity stands in as the last, which makes next equal to it
        // and sets the maximum flag.
        int last = m_bonus.Length > 0 ? m_bonus[^1].rec.rare : unit.rare;
        int next = unit.rare < last ? unit.rare + 1 : unit.rare;
        m_is_rare_awaken_max = next == unit.rare;
        var preview = new UnitStatus(record.id);
        // Only the rarity differs from the unit's present values, so any difference in the stats
        // shown comes from the awakening alone. At the maximum, next is the current rarity.
        preview.Update(unit.level, unit.level_limitbreak, unit.rank, next, unit.real_trust,
            unit.add_life_point, unit.add_yang_attack, unit.add_yang_defense, unit.add_yin_attack, unit.add_yin_defense, unit.add_speed,
            unit.is_set_rank_promote_slot1, unit.is_set_rank_promote_slot2, unit.is_set_rank_promote_slot3,
            unit.is_set_rank_promote_slot4, unit.is_set_rank_promote_slot5, unit.is_set_rank_promote_slot6);
        m_rare?.SetRare(unit.rare);
        m_afterRare?.SetRare(next);
        UnitDetailsLevelLimitbreak.ShowStats(m_status, unit, preview);

        if (m_is_rare_awaken_max)
        {
            // The piece labels keep their old text here, which does not show because m_needInfoGO
            // is hidden below.
            m_is_need_piece = false;
        }
        else if (MasterDB.This().UnitRareAwakenGrowth?.Find(next) is { } growth)
        {
            int pieces = User.This()?.piece ?? 0;
            UnitDetailsGrowth.SetText(m_needPieceText, string.Format(CultureInfo.InvariantCulture, NEED_PIECE_FORMAT, growth.consume_piece));
            UnitDetailsGrowth.SetText(m_havePieceText, UnitDetailsGrowth.Decimal(VornUI.PieceClamp(pieces)));
            // Compares the raw count, not the clamped one on the label; holding exactly the cost
            // is enough, so 50 of 50 passes and 49 does not.
            m_is_need_piece = pieces >= growth.consume_piece;
            if (m_havePieceText != null)
                m_havePieceText.Color = UnitDetailsGrowth.NeedColor(m_is_need_piece);
        }
        m_bonusGO?.SetActive(!m_is_rare_awaken_max);
        m_needInfoGO?.SetActive(!m_is_rare_awaken_max);
        // Missing pieces do not turn the button off, since the tap is what opens the lack popup.
        if (m_executeButtonGO != null)
            VornUI.ButtonEnabled(m_executeButtonGO, !m_is_rare_awaken_max, true);
    }

    public void OnExecuteClick()
    {
        if (UnitDetails.This?.UserUnit is not { } unit)
            return;
        // The maximum is tested first because m_is_need_piece is false there too and would
        // otherwise lead to the lack popup.
        if (m_is_rare_awaken_max)
            UnitDetailsGrowth.Refuse(CommonStrings.MEMBER_RARE_AWAKEN_ERROR_MESSAGE_RARE_AWAKEN_MAX);
        else if (!m_is_need_piece)
            m_luckPopup?.Show(null);
        else
            m_confirmPopup?.Show(new UnitRareAwakenRequest { user_unit_id = unit.user_unit_id }, m_resultPopup, () => { });
    }
}

/// <summary>Pieces are short: how many are held, what pieces are, and the ways to the farewell screens that give them.</summary>
public sealed class UnitDetailsRareAwakenLackPopup : Behaviour
{
    public Label? m_numText;
    public Label? m_nameText;
    public Label? m_descriptionText;
    [NotCopied] public Action? m_callback;

    public void Show(Action? callback)
    {
        m_callback = callback;
        DisplayUpdate();
        PopupSystem.This().AddDialog(Owner);
    }

    public void DisplayUpdate()
    {
        UnitDetailsGrowth.SetText(m_numText, UnitDetailsGrowth.Decimal(User.This()?.piece ?? 0));
        var piece = MasterDB.This().Object?.Find(ObjectMaster.TYPE_PIECE);
        UnitDetailsGrowth.SetText(m_nameText, piece?.name ?? "");
        UnitDetailsGrowth.SetText(m_descriptionText, piece?.description ?? "");
    }

    /// <summary>
    /// The dialog is removed and the callback run inside the action handed to PopupOut, in that
    /// order, so the callback finds the dialog already gone.
    /// </summary>
    public void OnCloseClick() => VornUI.PopupOut(Owner, () =>
    {
        PopupSystem.This().RemoveDialog(Owner);
        m_callback?.Invoke();
    });

    /// <summary>
    /// Leaves for another scene without running m_callback. The static flag is set before the load
    /// so that it is in place when the new scene starts.
    /// </summary>
    public void OnMemberRecycleClick()
    {
        PopupSystem.This().RemoveDialog(Owner);
        UnitList.openRecycleMode = true;
        SceneSystem.This().LoadScene(MemberBehaviour.SCENE_PATH, null);
    }

    public void OnPictureRecycleClick()
    {
        PopupSystem.This().RemoveDialog(Owner);
        PictureList.openRecycleMode = true;
        SceneSystem.This().LoadScene(PictureBehaviour.SCENE_PATH, null);
    }
}

/// <summary>The awakening's confirmation: the pieces it costs, held and left, the stars before and after and the step's bonus.</summary>
public sealed class UnitDetailsRareAwakenConfirmPopup : UnitDetailsGrowthConfirmPopup
{
    public Label? m_messageText;
    public UnitRare? m_rare;
    public UnitRare? m_nextRare;
    public Label? m_consumePieceText;
    public Label? m_havePieceText;
    public Label? m_afterPieceText;
    public UnitDetailsBonusCell? Bonus;
    [NotCopied] public UnitRareAwakenRequest? m_request;

    public void Show(UnitRareAwakenRequest request, UnitStrengtheningResultPopup? popup, Action? callback)
    {
        m_request = request;
        Open(popup, callback);
    }

    public override void DisplayUpdate()
    {
        // Looks the step up afresh from the unit's current rarity; with no unit or no further step
        // the labels stay as they were.
        if (UnitDetails.This?.UserUnit is not { } unit || MasterDB.This().UnitRareAwakenGrowth?.Find(unit.rare + 1) is not { } growth)
            return;
        int pieces = User.This()?.piece ?? 0;
        UnitDetailsGrowth.SetText(m_messageText, string.Format(CultureInfo.InvariantCulture, CommonStrings.MEMBER_RARE_AWAKEN_CONFIRM_MESSAGE_FORMAT, growth.consume_piece));
        m_rare?.SetRare(unit.rare);
        m_nextRare?.SetRare(growth.rare);
        UnitDetailsGrowth.SetText(m_consumePieceText, UnitDetailsGrowth.Decimal(growth.consume_piece));
        UnitDetailsGrowth.SetText(m_havePieceText, UnitDetailsGrowth.Decimal(VornUI.PieceClamp(pieces)));
        // The cost is taken from the raw count and only the result is clamped: 120 held at a cost
        // of 50 leaves 70 to clamp.
        UnitDetailsGrowth.SetText(m_afterPieceText, UnitDetailsGrowth.Decimal(VornUI.PieceClamp(pieces - growth.consume_piece)));
    }

    public void OnExecuteClick()
    {
        if (m_request != null)
            UnitRareAwakenAPI();
    }

    /// <summary>
    /// Needs a request stored by Show; OnExecuteClick checks for it before calling.
    /// </summary>
    public void UnitRareAwakenAPI() =>
        Execute(m_request!, VornMarketing.Event.UNIT_AWAKEN, UnitStrengtheningResult.ShowMode.RareAwaken);
}
