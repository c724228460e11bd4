/// <summary>The six stats in their fixed order (life point, yang attack, yang defense, yin attack, yin defense, speed).</summary>
public abstract class StatValues
{
    /// <summary>
    /// The index order is a contract: the getters, the bases and bonuses of UnitStatus and the
    /// correction types of PictureStatus all rely on it.
    /// </summary>
    protected readonly int[] m_stat = new int[6];

    public int GetLifePoint() => m_stat[0];
    public int GetYangAttack() => m_stat[1];
    public int GetYangDefense() => m_stat[2];
    public int GetYinAttack() => m_stat[3];
    public int GetYinDefense() => m_stat[4];
    public int GetSpeed() => m_stat[5];

    /// <summary>Power: the life point over the setting's divisor, floored, plus the other five stats.</summary>
    protected int StatPower(int lifePointDivisor) =>
        (int)MathF.Floor((float)m_stat[0] / lifePointDivisor) + m_stat[1] + m_stat[2] + m_stat[3] + m_stat[4] + m_stat[5];
}

/// <summary>
/// The stats, power, cost and level cap of one unit from the master growth tables and its levels.
/// Rates are percentages in single precision, summed and multiplied in the order the formulas give;
/// the last inputs are kept so that an update with unchanged levels recomputes nothing.
/// </summary>
public class UnitStatus : StatValues
{
    private const int StatCount = 6;

    /// <summary>
    /// Null when the id is unknown. The initial values and ranges then stay 0, so each stat comes
    /// out as its bonus alone.
    /// </summary>
    private readonly UnitRecord? m_unit;
    private readonly SettingTable m_setting;
    private readonly int[] m_initial = new int[StatCount];
    /// <summary>
    /// What growth rates apply to: the base stat less its initial value. A rate of 100 percent adds
    /// the full range.
    /// </summary>
    private readonly float[] m_range = new float[StatCount];
    /// <summary>
    /// Starts at 0, unlike the others at -1, so a first update at level 0 looks up no experience
    /// row and rate A stays 0.
    /// </summary>
    private int m_level;
    /// <summary>
    /// Starts at -1, as do rank, rare and trust, so that a first value of 0 still counts as a
    /// change and is looked up.
    /// </summary>
    private int m_level_limitbreak = -1;
    private int m_rank = -1;
    private int m_rare = -1;
    private int m_trust = -1;
    private int m_trust_rank = -1;
    private int m_power;
    private int m_updates;
    private int m_cost;
    private int m_level_max;
    private readonly int[] m_add = new int[StatCount];
    private readonly int[] m_is_set_rank_promote_slot = new int[StatCount];
    private float m_growth_rateA;
    private float m_growth_rateB;
    private float m_growth_rateC;
    private float m_growth_rateD;
    private float m_growth_rateE;
    private float m_total_growth_rate;
    /// <summary>
    /// Extra percentage for a stat whose promote slot is set. It comes from the rank's row, so a
    /// rank change must recompute every stat.
    /// </summary>
    private float m_slot_set_add_growth_rate;
    private float m_spec_actualize_limit_rate;
    private readonly int[] m_spec_actualize_limit = new int[StatCount];
    /// <summary>
    /// Taken from the last row of the unit's experience table and fixed for the object's life,
    /// unlike m_spec_actualize_limit_rate, which follows the current level.
    /// </summary>
    private readonly float m_level_max_spec_actualize_limit_rate;
    private readonly int[] m_level_max_spec_actualize_limit = new int[StatCount];
    /// <summary>
    /// Tells a first update from a repeat: m_inputs begins as zeros, and an all-zero first input
    /// would otherwise look unchanged.
    /// </summary>
    private bool m_updated;
    private Inputs m_inputs;

    /// <summary>An update's inputs side by side: levels, trust, the six bonuses, the six slots.</summary>
    [System.Runtime.CompilerServices.InlineArray(17)]
    internal struct Inputs
    {
        /// <summary>
        /// The single field is repeated 17 times by the attribute: 5 levels and trust, 6 bonuses
        /// and 6 slots. A new input means changing that count, Gather, StillGathers, the long
        /// Update and the slices together.
        /// </summary>
        private int m_first;
    }

    public UnitStatus(int unit_id)
    {
        var db = MasterDB.This();
        m_setting = db.Setting ?? new SettingTable();
        m_unit = db.Unit?.Find(unit_id);
        if (m_unit is null)
            return;

        int[] bases = Bases(m_unit);
        // The initial value is derived back from the base, rounded up. With a base of 100 and
        // setting values of 10, 4 and 5, 90 / 4 = 22.5 becomes 23, plus 5 gives 28, leaving a
        // range of 72.
        m_initial[0] = Ceil((float)(bases[0] - m_setting.UNIT_LIFE_POINT_CALC_VALUE_1) / m_setting.UNIT_LIFE_POINT_CALC_VALUE_2)
            + m_setting.UNIT_LIFE_POINT_CALC_VALUE_3;
        for (int i = 1; i < StatCount; i++)
        {
            m_initial[i] = Ceil((float)(bases[i] - m_setting.UNIT_STATUS_CALC_VALUE_1) / m_setting.UNIT_STATUS_CALC_VALUE_2)
                + m_setting.UNIT_STATUS_CALC_VALUE_3;
        }
        // Needs the initial values from above, and the limits below need these ranges.
        for (int i = 0; i < StatCount; i++)
            m_range[i] = bases[i] - m_initial[i];

        m_level_max_spec_actualize_limit_rate = db.UnitExp?.Last(m_unit.exp_id)?.spec_actualize_limit_rate ?? 0f;
        for (int i = 0; i < StatCount; i++)
            m_level_max_spec_actualize_limit[i] = Ceil(m_level_max_spec_actualize_limit_rate * m_range[i] / 100f);
    }

    private static int[] Bases(UnitRecord unit) =>
        [unit.life_point, unit.yang_attack, unit.yang_defense, unit.yin_attack, unit.yin_defense, unit.speed];

    private static int Ceil(float value) => (int)MathF.Ceiling(value);

    /// <summary>
    /// Passes zero bonuses and unset slots, which replace any from an earlier update.
    /// </summary>
    public void Update(int level, int level_limitbreak, int rank, int rare, int trust) =>
        Update(level, level_limitbreak, rank, rare, trust, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);

    // Every read of a unit's stats goes through its owner, which keeps its own copy of the last inputs and compares
    // them before it comes here (see UserUnit.Status); here the inputs are gathered and compared once more.
    public void Update(UserData.UserUnit unit)
    {
        var inputs = Gather(unit);
        Update(inputs);
    }

    /// <summary>The unit's inputs in the order of the long form.</summary>
    internal static Inputs Gather(UserData.UserUnit unit)
    {
        Inputs inputs = default;
        // Trust comes through SpontaneousRecovery rather than from the field, so it can differ
        // from unit.trust. The order must match the indexes read in StillGathers and Update.
        ReadOnlySpan<int> values = [unit.level, unit.level_limitbreak, unit.rank, unit.rare, SpontaneousRecovery.GetTrust(unit),
            unit.add_life_point, unit.add_yang_attack, unit.add_yang_defense, unit.add_yin_attack, unit.add_yin_defense, unit.add_speed,
            unit.is_set_rank_promote_slot1, unit.is_set_rank_promote_slot2, unit.is_set_rank_promote_slot3,
            unit.is_set_rank_promote_slot4, unit.is_set_rank_promote_slot5, unit.is_set_rank_promote_slot6];
        values.CopyTo(inputs);
        return inputs;
    }

    /// <summary>
    /// Whether <paramref name="inputs"/> are still what <see cref="Gather"/> would give for the unit, read field by
    /// field in the same order. A favourite's trust recovers with the clock, which no field shows: never for those.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static bool StillGathers(in Inputs inputs, UserData.UserUnit unit) =>
        unit.is_favorite == 0
        && unit.level == inputs[0] && unit.level_limitbreak == inputs[1] && unit.rank == inputs[2] && unit.rare == inputs[3]
        && unit.trust == inputs[4]
        && unit.add_life_point == inputs[5] && unit.add_yang_attack == inputs[6] && unit.add_yang_defense == inputs[7]
        && unit.add_yin_attack == inputs[8] && unit.add_yin_defense == inputs[9] && unit.add_speed == inputs[10]
        && unit.is_set_rank_promote_slot1 == inputs[11] && unit.is_set_rank_promote_slot2 == inputs[12]
        && unit.is_set_rank_promote_slot3 == inputs[13] && unit.is_set_rank_promote_slot4 == inputs[14]
        && unit.is_set_rank_promote_slot5 == inputs[15] && unit.is_set_rank_promote_slot6 == inputs[16];

    /// <summary>Moves each time the inputs change, so an owner's copy of them can tell it still holds.</summary>
    public int Updates => m_updates;

    public void Update(int level, int level_limitbreak, int rank, int rare, int trust,
        int add_life_point, int add_yang_attack, int add_yang_defense, int add_yin_attack, int add_yin_defense, int add_speed,
        int slot1, int slot2, int slot3, int slot4, int slot5, int slot6) =>
        Update([level, level_limitbreak, rank, rare, trust,
            add_life_point, add_yang_attack, add_yang_defense, add_yin_attack, add_yin_defense, add_speed,
            slot1, slot2, slot3, slot4, slot5, slot6]);

    /// <summary>The inputs in the order of the long form: levels, trust, the six bonuses, the six slots.</summary>
    internal void Update(ReadOnlySpan<int> inputs)
    {
        // Compares all 17 values at once; a match leaves the stats, the power and the update count
        // as they are.
        if (m_updated && inputs.SequenceEqual(m_inputs))
            return;
        inputs.CopyTo(m_inputs);
        m_updated = true;
        // Counts changed inputs, not changed results: trust moving within one rank advances it
        // although no stat changes.
        m_updates++;
        int level = inputs[0], level_limitbreak = inputs[1], rank = inputs[2], rare = inputs[3], trust = inputs[4];

        var db = MasterDB.This();
        bool growthChanged = false;

        // Each block below looks up its master row just when its own key changed, and a missing
        // row counts as a rate of 0.
        if (level != m_level)
        {
            m_level = level;
            var exp = m_unit is null ? null : db.UnitExp?.Find(m_unit.exp_id, level);
            m_growth_rateA = exp?.growth_rate ?? 0f;
            m_spec_actualize_limit_rate = exp?.spec_actualize_limit_rate ?? 0f;
            growthChanged = true;
        }
        if (rank != m_rank)
        {
            m_rank = rank;
            var promote = db.UnitRankPromoteGrowth?.Find(rank);
            m_growth_rateB = promote?.growth_rate ?? 0f;
            m_slot_set_add_growth_rate = promote?.slot_set_add_growth_rate ?? 0f;
            growthChanged = true;
        }
        // The cost depends on rarity and limit break together, so either change looks it up again.
        // This must run before m_rare is updated below, or a change of rarity alone would go
        // unseen here.
        if (level_limitbreak != m_level_limitbreak || rare != m_rare)
        {
            m_cost = db.UnitPhantasmCost?.Find(rare, level_limitbreak)?.phantasm_cost ?? 0;
            if (level_limitbreak != m_level_limitbreak)
            {
                m_level_limitbreak = level_limitbreak;
                var limitbreak = db.UnitLevelLimitbreakGrowth?.Find(level_limitbreak);
                m_growth_rateC = limitbreak?.growth_rate ?? 0f;
                m_level_max = limitbreak?.level_max ?? 0;
                growthChanged = true;
            }
        }
        if (rare != m_rare)
        {
            m_rare = rare;
            m_growth_rateD = db.UnitRareAwakenGrowth?.Find(rare)?.growth_rate ?? 0f;
            growthChanged = true;
        }

        // Trust is kept apart from growthChanged because a new trust value matters to the stats
        // only when it reaches another rank.
        bool recompute = growthChanged;
        if (trust != m_trust)
        {
            m_trust = trust;
            var trustRecord = db.UnitTrustGrowth?.FindTrust(trust);
            int trustRank = trustRecord?.trust_rank ?? 0;
            // The rank starts at -1, so the first update takes the rate even for rank 0, which
            // also stands for no matching row.
            if (trustRank != m_trust_rank)
            {
                m_trust_rank = trustRank;
                m_growth_rateE = trustRecord?.growth_rate ?? 0f;
                recompute = true;
            }
        }
        if (recompute)
        {
            // Includes the last level's actualize rate, whose share is taken off again as a whole
            // number when each stat is worked out.
            m_total_growth_rate = m_growth_rateA + m_growth_rateB + m_growth_rateC + m_growth_rateD + m_growth_rateE
                + m_level_max_spec_actualize_limit_rate;
        }

        // The bonuses start at index 5, after the levels and trust, and the slots at index 11.
        var adds = inputs.Slice(5, StatCount);
        var slots = inputs.Slice(5 + StatCount, StatCount);
        bool anyStat = false;
        for (int i = 0; i < StatCount; i++)
        {
            // With the rates unchanged, a new bonus or slot affects its own stat and no other, so
            // the rest are skipped.
            if (!recompute && adds[i] == m_add[i] && slots[i] == m_is_set_rank_promote_slot[i])
                continue;
            m_add[i] = adds[i];
            m_is_set_rank_promote_slot[i] = slots[i];
            // A set slot raises the rate of its own stat alone: a total of 40 with a slot rate of
            // 5 gives 45 for that stat.
            float rate = m_total_growth_rate + (slots[i] != 0 ? m_slot_set_add_growth_rate : 0f);
            // The added and subtracted shares are rounded up separately, so this is not the same
            // as leaving both out. With range 50, growth 33 and last-level rate 5, Ceil(19) -
            // Ceil(2.5) = 16, where growth alone would give Ceil(16.5) = 17.
            m_stat[i] = adds[i] - m_level_max_spec_actualize_limit[i] + m_initial[i] + Ceil(rate * m_range[i] / 100f);
            // Depends on the level's rate, and a level change forces a recompute, so skipping a
            // stat above cannot leave this stale.
            m_spec_actualize_limit[i] = Ceil(m_spec_actualize_limit_rate * m_range[i] / 100f);
            anyStat = true;
        }
        // Comes after the loop because the power sums all six finished stats.
        if (anyStat)
            m_power = StatPower(m_setting.LIFE_POINT_POWER_CALC_VALUE);
    }

    /// <summary>
    /// Gives -1 until the first update, as do the rank and rarity getters.
    /// </summary>
    public int GetLevelLimitbreak() => m_level_limitbreak;
    public int GetRank() => m_rank;
    public int GetRare() => m_rare;
    public int GetSpecActualizeLimitLifePoint() => m_spec_actualize_limit[0];
    public int GetSpecActualizeLimitYangAttack() => m_spec_actualize_limit[1];
    public int GetSpecActualizeLimitYangDefense() => m_spec_actualize_limit[2];
    public int GetSpecActualizeLimitYinAttack() => m_spec_actualize_limit[3];
    public int GetSpecActualizeLimitYinDefense() => m_spec_actualize_limit[4];
    public int GetSpecActualizeLimitSpeed() => m_spec_actualize_limit[5];
    public int GetPower() => m_power;
    public int GetCost() => m_cost;
    /// <summary>
    /// Follows the limit break, not the level; 0 until an update finds a row for it.
    /// </summary>
    public int GetLevelMax() => m_level_max;
}

/// <summary>The stat corrections and power of one picture card from its master corrections and levels.</summary>
public class PictureStatus : StatValues
{
    private readonly PictureRecord? m_picture;
    /// <summary>
    /// The level at which corrections reach full value, set by the picture's type and rarity; 0
    /// when the picture or its row is missing.
    /// </summary>
    private readonly int m_max_spec_actualize;
    private readonly int m_life_point_divisor;
    /// <summary>
    /// Starts at -1 so that a first update to level 0 still computes the stats.
    /// </summary>
    private int m_spec_actualize = -1;
    private int m_potential_limitbreak = -1;
    private int m_power;
    private int m_spec_actualize_limit;
    private readonly int m_potential_limitbreak_limit;

    public PictureStatus(int picture_id)
    {
        var db = MasterDB.This();
        m_life_point_divisor = (db.Setting ?? new SettingTable()).LIFE_POINT_POWER_CALC_VALUE;
        m_picture = db.Picture?.Find(picture_id);
        // For an unknown picture the corrections, power and limits all come out as 0.
        if (m_picture is null)
            return;
        m_max_spec_actualize = db.PictureActualize?.MaxSpecActualize(m_picture.type, m_picture.rare) ?? 0;
        // The highest step the table lists for this rarity, in contrast to m_potential_limitbreak,
        // which is the card's current step.
        m_potential_limitbreak_limit = db.PicturePotentialLimitbreak?.Last(m_picture.rare)?.potential_limitbreak ?? 0;
    }

    public void Update(UserData.UserPicture picture) => Update(picture.spec_actualize, picture.potential_limitbreak);

    /// <summary>
    /// The two inputs are tracked apart: the actualisation level drives the stats and power, the
    /// potential limit break just the level limit.
    /// </summary>
    public void Update(int spec_actualize, int potential_limitbreak)
    {
        if (spec_actualize != m_spec_actualize)
        {
            // Must be stored before the loop, because the correction methods read it from the
            // field.
            m_spec_actualize = spec_actualize;
            // Correction types count from 1 and stat indexes from 0, so type 1 fills the life
            // point and type 6 the speed.
            for (int t = 1; t <= 6; t++)
                m_stat[t - 1] = CalcCorrectionValue(t);
            m_power = StatPower(m_life_point_divisor);
        }
        if (potential_limitbreak != m_potential_limitbreak)
        {
            m_potential_limitbreak = potential_limitbreak;
            // Looked up by rarity and limit break step; a missing row gives 0.
            m_spec_actualize_limit = m_picture is null ? 0
                : MasterDB.This().PicturePotentialLimitbreak?.Find(m_picture.rare, potential_limitbreak)?.spec_actualize_limit ?? 0;
        }
    }

    /// <summary>The correction of a stat type (1 to 6): the first correction wins when both name it.</summary>
    public int CalcCorrectionValue(int type)
    {
        if (m_picture is null)
            return 0;
        // Reads the current level from the field, so results called for directly follow the latest
        // Update.
        if (type == m_picture.correction1_type)
            return GetCorrection1Value();
        if (type == m_picture.correction2_type)
            return GetCorrection2Value();
        return 0;
    }

    /// <summary>Full at the highest actualisation level; each level below loses one diff.</summary>
    public int GetCorrection1Value() => m_picture is null ? 0
        : m_picture.correction1_value - m_picture.correction1_diff * (m_max_spec_actualize - m_spec_actualize);

    /// <summary>
    /// Works like the first correction with its own value and diff: value 100, diff 5 and highest
    /// level 4 give 100 - 5 * 3 = 85 at level 1.
    /// </summary>
    public int GetCorrection2Value() => m_picture is null ? 0
        : m_picture.correction2_value - m_picture.correction2_diff * (m_max_spec_actualize - m_spec_actualize);

    public int GetPower() => m_power;
    /// <summary>
    /// Gives -1 until the first update, as does the potential limit break getter.
    /// </summary>
    public int GetSpecActualize() => m_spec_actualize;
    public int GetSpecActualizeLimit() => m_spec_actualize_limit;
    public int GetPotentialLimitbreak() => m_potential_limitbreak;
    public int GetPotentialLimitbreakLimit() => m_potential_limitbreak_limit;
    public int GetRare() => m_picture?.rare ?? 0;
    public int GetPictureType() => m_picture?.type ?? 0;
}
