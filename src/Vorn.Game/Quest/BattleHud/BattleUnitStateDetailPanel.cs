/*
 * Fills a battle dialog with one row per barrier or per status effect of a unit. The static Create
 * methods open the dialog with a callback that runs one of the two Fill methods, which set the
 * title and walk the unit's data. For each entry, Row clones a template cell under the content
 * node, and the cell's UpdateCell writes the icon and texts for that one entry. The cells get
 * their wording from master data keys, built from a barrier's subtype or from the icon's own name,
 * and share TurnText for the turns left. Nothing here refreshes a row later, so the rows are a
 * snapshot.
 */
using System.Globalization;
using Applet;
using Battle;
using Vorn.Engine;

/// <summary>
/// A unit's state at the moment it opens: either its intact barriers with their anomalies, outermost first, or its
/// buffs, debuffs and damage reductions, each with the turns it has left.
/// </summary>
public sealed class BattleUnitStateDetailPanel : BattleInfoDialog
{
    public const string c_dialog_path = "Assets/Vorn/Graphics/Battle/UI/Prefab/UnitStateDetailPanel";

    /// <summary>The order the rank rows are listed in, by buff subtype.</summary>
    public static readonly int[] RANK_ORDER =
    [
        EnumEffectSubType.CritAttack, EnumEffectSubType.CritDefense, EnumEffectSubType.CritEvade, EnumEffectSubType.CritHit,
        EnumEffectSubType.Evade, EnumEffectSubType.Hate, EnumEffectSubType.Hit, EnumEffectSubType.Speed,
        EnumEffectSubType.YangAttack, EnumEffectSubType.YangDefense, EnumEffectSubType.YinAttack, EnumEffectSubType.YinDefense,
    ];

    public SceneObject? barrierCell;
    public SceneObject? buffdeffCell;
    public Transform? contentNode;
    public Label? titleName;

    /// <summary>
    /// The unit is captured by the callback, so the rows reflect its state when Open runs that
    /// callback.
    /// </summary>
    public static void CreateBarrier(PlayerUnit plyrunit) => Open<BattleUnitStateDetailPanel>(c_dialog_path, d => d.FillBarriers(plyrunit));

    public static void CreateBuffDeff(PlayerUnit plyrunit) => Open<BattleUnitStateDetailPanel>(c_dialog_path, d => d.FillBuffDeff(plyrunit));

    /// <summary>One row per intact barrier.</summary>
    public void FillBarriers(PlayerUnit plyrunit)
    {
        BattleInfoDialog.Set(titleName, CommonStrings.BATTLE_BARRIER_STATE);
        // Both bounds apply, so the smaller of barrierMax and barrierCount decides the rows: a
        // maximum of 5 with 3 intact gives ids 0, 1 and 2.
        for (int id = 0; id < plyrunit.barrierMax; id++)
            if (id < plyrunit.barrierCount)
                Row<BattleUnitBarrierDetailCell>(barrierCell)?.UpdateCell(plyrunit, id);
    }

    /// <summary>The rank changes in their fixed order, then the shape, element and race reductions.</summary>
    public void FillBuffDeff(PlayerUnit plyrunit)
    {
        BattleInfoDialog.Set(titleName, CommonStrings.BATTLE_UNIT_STATE);
        // In the pair, first is the signed rank and second the turns left; a missing pair or a
        // rank of 0 gets no row.
        foreach (int subtype in RANK_ORDER)
            if (plyrunit.PairOf(subtype) is { first: not 0 } pair)
                Row<BattleUnitBuffDeffDetailCell>(buffdeffCell)?.UpdateCell(plyrunit, pair, subtype);
        foreach (var (lists, kind) in new[]
                 {
                     (plyrunit.shapeDamageReduces, EnumEffectType.ShapeReduce),
                     (plyrunit.elementDamageReduces, EnumEffectType.ElementReduce),
                     (plyrunit.raceDamageReduces, EnumEffectType.RaceReduce),
                 })
        {
            // The index of the outer array is the shape, element or race id. Entries are not
            // merged, so two reductions against the same type give two rows, each with its own
            // turns.
            for (int type = 0; type < lists.Length; type++)
                foreach (var reduce in lists[type])
                    Row<BattleUnitBuffDeffDetailCell>(buffdeffCell)?.UpdateCell(plyrunit, type, kind, reduce.turn);
        }
    }

    /// <summary>
    /// Returns null when the template or content node is unset, or when the clone lacks the cell
    /// component; callers then skip the row through their null-conditional call. Rows are only
    /// added, never cleared, so a Fill method expects an empty content node.
    /// </summary>
    private T? Row<T>(SceneObject? template) where T : Component
    {
        if (template == null || contentNode == null)
            return null;
        var row = SceneObject.Instantiate(template, contentNode.Owner);
        row.SetActive(true);
        return row.GetComponent<T>();
    }

    public void OnButton() => Close();

    internal static string TurnText(int turn) => string.Format(CultureInfo.InvariantCulture, CommonStrings.BATTLE_TURN_COUNT_FORMAT, turn);
}

/// <summary>One barrier of a unit: its anomaly with the turns it lasts, or the plain barrier.</summary>
public sealed class BattleUnitBarrierDetailCell : Behaviour
{
    public const string ANOMALY_ICON = "barrier_type";

    public SceneObject? barrierIcon;
    public Label? barrierName;
    public SpriteAtlas? iconAtlas;
    public SceneObject? nextIcon;
    public UIImage? stateIcon;
    public Label? stateInfo;
    public Label? stateName;
    public Label? stateTurnCount;
    public Label? stateTurnName;

    /// <summary>Row id shows the barrier slot counted from the outermost intact one, which breaks next.</summary>
    public void UpdateCell(PlayerUnit plyrunit, int id)
    {
        // Slots count from the innermost, rows from the outermost: with 3 intact barriers, row 0
        // reads slot 2 and row 2 reads slot 0.
        int slot = plyrunit.barrierCount - 1 - id;
        // A slot outside the valid range is not looked up; it gives no state, hence subtype 0 and
        // the plain barrier.
        var state = slot >= 0 && slot < Battle.Unit.BARRIER_SLOTS ? plyrunit.GetBarrierState(slot) : null;
        int s = state?.subType ?? 0;
        // Subtypes 1 to 5 match the barrier icons that HudArt.Details registers under ANOMALY_ICON
        // plus the number.
        bool anomaly = s is >= 1 and <= 5;
        if (anomaly)
        {
            string n = s.ToString(CultureInfo.InvariantCulture);
            if (stateIcon != null)
                stateIcon.Sprite = HudArt.Find(iconAtlas, ANOMALY_ICON + n);
            BattleInfoDialog.Set(stateName, BattleInfoDialog.MasterText("BARRIER_NAME_TYPE" + n));
            BattleInfoDialog.Set(stateInfo, BattleInfoDialog.MasterText("BARRIER_TEXT_TYPE" + n));
            BattleInfoDialog.Set(stateTurnCount, BattleUnitStateDetailPanel.TurnText(state!.turn));
        }
        else
        {
            BattleInfoDialog.Set(stateName, BattleInfoDialog.MasterText("BARRIER_NAME_EMPTY"));
            BattleInfoDialog.Set(stateInfo, BattleInfoDialog.MasterText("BARRIER_TEXT_EMPTY"));
        }
        // The turn labels are not written for a plain barrier, so hiding them keeps stale or
        // template text off the screen.
        stateIcon?.Owner.SetActive(anomaly);
        stateTurnCount?.Owner.SetActive(anomaly);
        stateTurnName?.Owner.SetActive(anomaly);
        barrierIcon?.SetActive(!anomaly);
        nextIcon?.SetActive(id == 0);
        BattleInfoDialog.Set(barrierName, string.Format(CultureInfo.InvariantCulture, CommonStrings.BATTLE_BARRIER_FORMAT, id + 1));
    }
}

/// <summary>One buff, debuff or damage reduction of a unit with its remaining turns.</summary>
public sealed class BattleUnitBuffDeffDetailCell : Behaviour
{
    public const string SHAPE_NAME_KEY = "BULLET_TYPE_NAME_";

    public SpriteAtlas? iconAtlas;
    public UIImage? stateIcon;
    public Label? stateInfo;
    public Label? stateName;
    public Label? stateTurnCount;

    /// <summary>"condition_icon_speed_down" gives the keys CONDITION_NAME_SPEED_DOWN and CONDITION_TEXT_SPEED_DOWN.</summary>
    public static (string name, string text) KeysOf(string icon) =>
        (icon.Replace("_icon_", "_name_", StringComparison.Ordinal).ToUpperInvariant(),
         icon.Replace("_icon_", "_text_", StringComparison.Ordinal).ToUpperInvariant());

    /// <summary>A rank change: its icon, its name with the size of the rank, its text and its turns.</summary>
    public void UpdateCell(PlayerUnit plyrunit, Pair<int, int> pair, int subtype)
    {
        var icon = BattleEnchantPanel.GetIconName(pair.first, subtype);
        var (name, text) = KeysOf(icon);
        // The sign of the rank has already gone into choosing the icon, and so the keys; the name
        // shows only the size, so -2 reads as 2.
        Show(icon, BattleInfoDialog.Format(BattleInfoDialog.MasterText(name), Math.Abs(pair.first)), BattleInfoDialog.MasterText(text));
        BattleInfoDialog.Set(stateTurnCount, BattleUnitStateDetailPanel.TurnText(pair.second));
    }

    /// <summary>A damage reduction of a kind (shape, element or race), type the index of its list.</summary>
    public void UpdateCell(PlayerUnit plyrunit, int type, int subtype, int turn)
    {
        // Despite its name, subtype holds an EnumEffectType value here, as FillBuffDeff passes it.
        switch (subtype)
        {
            case EnumEffectType.RaceReduce:
                Reduction(BattleEnchantPanel.RESIST_TRIBE, GetRaceName(type));
                break;
            case EnumEffectType.ShapeReduce:
                Reduction(BattleEnchantPanel.RESIST_BULLET, GetShapeName(type));
                break;
            case EnumEffectType.ElementReduce:
                // Each element has its own icon name, so its keys already identify it and the
                // texts need no argument, unlike race and shape.
                var icon = BattleEnchantPanel.GetElementIconName(type);
                var (name, text) = KeysOf(icon);
                Show(icon, BattleInfoDialog.MasterText(name), BattleInfoDialog.MasterText(text));
                break;
        }
        BattleInfoDialog.Set(stateTurnCount, BattleUnitStateDetailPanel.TurnText(turn));
    }

    /// <summary>
    /// Race and shape each share one icon and one pair of keys across their types, so the type's
    /// name is formatted into both texts.
    /// </summary>
    private void Reduction(string icon, string argument)
    {
        var (name, text) = KeysOf(icon);
        Show(icon, BattleInfoDialog.Format(BattleInfoDialog.MasterText(name), argument), BattleInfoDialog.Format(BattleInfoDialog.MasterText(text), argument));
    }

    private void Show(string icon, string name, string text)
    {
        if (stateIcon != null && icon.Length > 0)
            stateIcon.Sprite = HudArt.Find(iconAtlas, icon);
        BattleInfoDialog.Set(stateName, name);
        BattleInfoDialog.Set(stateInfo, text);
    }

    /// <summary>
    /// Type 3 looks up BULLET_TYPE_NAME_3; a missing table, row or value gives a dash.
    /// </summary>
    public static string GetShapeName(int type) =>
        MasterDB.This().CommonString?.Find(SHAPE_NAME_KEY + type.ToString(CultureInfo.InvariantCulture))?.value ?? "-";

    public static string GetRaceName(int type) => MasterDB.This().Race?.Find(type)?.name ?? "-";
}
