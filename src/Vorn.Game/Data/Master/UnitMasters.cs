/*
 * Defines the master records for units and for their growth: experience curves, rank, limit break,
 * rarity, trust, motivation, cost, races and storage, along with what releasing a unit gives. Each
 * record names its key, its table adds the lookups that need more than that key, and a MasterDB
 * property fetches the table. Rows that depend on several numbers use a combined key, which the
 * table's Find rebuilds from the same numbers in the same order. Step tables are keyed by the step
 * itself, and their Last gives the top step. Trust and motivation are looked up by upper limit
 * instead, from a current amount.
 */
using MessagePack;

/// <summary>One playable unit.</summary>
public class UnitRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public string? alias_name;
    public string? short_name;
    public int person_id;
    public int album_id;
    public int role;
    /// <summary>
    /// This is the curve number that UnitExpTable.Find and Last take; the level must come from
    /// elsewhere, as this record is the same for every level of the unit.
    /// </summary>
    public int exp_id;
    public int life_point;
    public int yang_attack;
    public int yang_defense;
    public int yin_attack;
    public int yin_defense;
    public int speed;
    public int shot1_id;
    public int shot2_id;
    public int spellcard1_id;
    public int spellcard2_id;
    public int spellcard3_id;
    public int spellcard4_id;
    public int spellcard5_id;
    public int skill1_id;
    public int skill2_id;
    public int skill3_id;
    public int resist_id;
    public int characteristic_id;
    public int ability_id;
    /// <summary>
    /// This is the first key part for UnitRecycleTable.Find, which also needs the rarity and the
    /// limit break count.
    /// </summary>
    public int recycle_id;
    public int default_costume_id;
    public string? drop_text;

    public override int GetPrimaryKey() => id;
}

public class UnitTable : MasterTable<int, UnitRecord>
{
}

public partial class MasterDB
{
    public UnitTable? Unit => Get<UnitTable>();
}

/// <summary>One level of a unit experience curve.</summary>
public class UnitExpRecord : MasterRecord<long>
{
    public int id;
    public int exp_id;
    public int level;
    public int exp;
    public float growth_rate;
    public float spec_actualize_limit_rate;

    /// <summary>
    /// The id column plays no part in the key; a row is identified by its curve and level.
    /// </summary>
    public override long GetPrimaryKey() => MasterTupleKey.Two(exp_id, level);
}

public class UnitExpTable : MasterTable<long, UnitExpRecord>
{
    /// <summary>
    /// A level beyond the end of the curve gives null rather than the last row; use Last to get the
    /// cap.
    /// </summary>
    public UnitExpRecord? Find(int exp_id, int level) => Find(MasterTupleKey.Two(exp_id, level));

    /// <summary>The highest level of the curve (the later in file order among equals), or null.</summary>
    public UnitExpRecord? Last(int exp_id) => LastBy(FindAll(r => r.exp_id == exp_id), r => r.level);
}

public partial class MasterDB
{
    public UnitExpTable? UnitExp => Get<UnitExpTable>();
}

/// <summary>What releasing a unit gives.</summary>
public class UnitRecycleRecord : MasterRecord<long>
{
    public int id;
    public int recycle_id;
    public int rare;
    public int level_limitbreak;
    public int gold;
    public int phantasm_point;
    public int piece;
    public int object_type;
    public int object_id;
    public int object_value;

    /// <summary>
    /// One recycle_id has separate rows by rarity and limit break count, so all three are needed to
    /// tell them apart.
    /// </summary>
    public override long GetPrimaryKey() => MasterTupleKey.Three(recycle_id, rare, level_limitbreak);
}

public class UnitRecycleTable : MasterTable<long, UnitRecycleRecord>
{
    /// <summary>
    /// Keep the argument order equal to that in GetPrimaryKey: all three are ints, so the compiler
    /// cannot catch a swap, and the lookup would ask for another row.
    /// </summary>
    public UnitRecycleRecord? Find(int recycle_id, int rare, int level_limitbreak)
        => Find(MasterTupleKey.Three(recycle_id, rare, level_limitbreak));
}

public partial class MasterDB
{
    public UnitRecycleTable? UnitRecycle => Get<UnitRecycleTable>();
}

/// <summary>The six item slots to fill before promoting a unit from a rank.</summary>
public class UnitRankPromoteRecord : MasterRecord<long>
{
    public int id;
    public int unit_id;
    public int rank;
    /// <summary>
    /// Type, id and value together describe what one slot takes; the six slots repeat this layout,
    /// and the number in the name ties the fields together.
    /// </summary>
    public int slot1_object_type;
    public int slot1_object_id;
    public int slot1_object_value;
    public int slot2_object_type;
    public int slot2_object_id;
    public int slot2_object_value;
    public int slot3_object_type;
    public int slot3_object_id;
    public int slot3_object_value;
    public int slot4_object_type;
    public int slot4_object_id;
    public int slot4_object_value;
    public int slot5_object_type;
    public int slot5_object_id;
    public int slot5_object_value;
    public int slot6_object_type;
    public int slot6_object_id;
    public int slot6_object_value;

    /// <summary>
    /// The rank is the one the unit is promoted from, so a unit has one row for each rank it can
    /// leave.
    /// </summary>
    public override long GetPrimaryKey() => MasterTupleKey.Two(unit_id, rank);
}

public class UnitRankPromoteTable : MasterTable<long, UnitRankPromoteRecord>
{
    /// <summary>
    /// Null means there is no row for this unit at this rank, so callers must check before reading
    /// the slots.
    /// </summary>
    public UnitRankPromoteRecord? Find(int unit_id, int rank) => Find(MasterTupleKey.Two(unit_id, rank));
}

public partial class MasterDB
{
    public UnitRankPromoteTable? UnitRankPromote => Get<UnitRankPromoteTable>();
}

/// <summary>What a rank gives and costs.</summary>
public class UnitRankPromoteGrowthRecord : MasterRecord<int>
{
    public int id;
    public int rank;
    public int level_lower_limit;
    public int consume_gold;
    public int characteristic_count_max;
    public int skill_count_max;
    public float growth_rate;
    public float slot_set_add_growth_rate;

    /// <summary>
    /// Keying by rank instead of id lets the inherited lookup take a unit's rank directly.
    /// </summary>
    public override int GetPrimaryKey() => rank;
}

/// <summary>
/// Last compares the rank values over all rows, so the file need not be sorted; an empty table
/// gives null.
/// </summary>
public class UnitRankPromoteGrowthTable : MasterTable<int, UnitRankPromoteGrowthRecord>
{
    /// <summary>The highest rank: the rank cap.</summary>
    public UnitRankPromoteGrowthRecord? Last() => LastBy(m_order, r => r.rank);
}

public partial class MasterDB
{
    public UnitRankPromoteGrowthTable? UnitRankPromoteGrowth => Get<UnitRankPromoteGrowthTable>();
}

/// <summary>One step of the level limit break.</summary>
public class UnitLevelLimitbreakGrowthRecord : MasterRecord<int>
{
    public int id;
    public int level_limitbreak;
    public int level_lower_limit;
    public int consume_same_unit_count;
    public int consume_gold;
    public int level_max;
    public int use_spellcard_count_max;
    public float growth_rate;

    /// <summary>
    /// The key is the limit break count, so a row is fetched with the count itself, not with id.
    /// </summary>
    public override int GetPrimaryKey() => level_limitbreak;
}

public class UnitLevelLimitbreakGrowthTable : MasterTable<int, UnitLevelLimitbreakGrowthRecord>
{
    /// <summary>
    /// The row with the highest limit break count marks the end of the steps; it is chosen by that
    /// count and not by level_max.
    /// </summary>
    public UnitLevelLimitbreakGrowthRecord? Last() => LastBy(m_order, r => r.level_limitbreak);
}

public partial class MasterDB
{
    public UnitLevelLimitbreakGrowthTable? UnitLevelLimitbreakGrowth => Get<UnitLevelLimitbreakGrowthTable>();
}

/// <summary>One step of rarity awakening.</summary>
public class UnitRareAwakenGrowthRecord : MasterRecord<int>
{
    public int id;
    public int rare;
    public int consume_piece;
    public int spellcard_level;
    public float growth_rate;

    /// <summary>
    /// The rarity is the key, so the row for a rarity needs no search.
    /// </summary>
    public override int GetPrimaryKey() => rare;
}

public class UnitRareAwakenGrowthTable : MasterTable<int, UnitRareAwakenGrowthRecord>
{
    /// <summary>
    /// This gives the row of the highest rarity in the table, or null when the table is empty.
    /// </summary>
    public UnitRareAwakenGrowthRecord? Last() => LastBy(m_order, r => r.rare);
}

public partial class MasterDB
{
    public UnitRareAwakenGrowthTable? UnitRareAwakenGrowth => Get<UnitRareAwakenGrowthTable>();
}

/// <summary>One trust rank.</summary>
public class UnitTrustGrowthRecord : MasterRecord<int>
{
    public int id;
    public int trust_rank;
    public int trust_upper_limit;
    public float growth_rate;
    public string? description;

    public override int GetPrimaryKey() => trust_rank;
}

/// <summary>
/// FindTrust keeps the rows whose limit is at least the trust and takes the lowest, so limits are
/// inclusive. With limits 100, 200 and 300, a trust of 100 gives the first row, 101 the second and
/// 301 null.
/// </summary>
public class UnitTrustGrowthTable : MasterTable<int, UnitTrustGrowthRecord>
{
    /// <summary>The rank of the lowest limit not below the trust (the earlier among equals), or null above every limit.</summary>
    public UnitTrustGrowthRecord? FindTrust(int trust)
        => FirstBy(FindAll(r => r.trust_upper_limit >= trust), r => r.trust_upper_limit);

    /// <summary>
    /// This orders by upper limit, not by trust_rank, to match FindTrust: it is the row to fall
    /// back on when a trust above every limit gives null there.
    /// </summary>
    public UnitTrustGrowthRecord? Last() => LastBy(m_order, r => r.trust_upper_limit);
}

public partial class MasterDB
{
    public UnitTrustGrowthTable? UnitTrustGrowth => Get<UnitTrustGrowthTable>();
}

/// <summary>One motivation rank.</summary>
public class UnitMotivationRecord : MasterRecord<int>
{
    public int id;
    public int motivation_rank;
    public int motivation_upper_limit;
    public int exp_rate;
    public string? description;

    public override int GetPrimaryKey() => motivation_rank;
}

/// <summary>
/// FindMotivation works like FindTrust, with inclusive limits: for limits 50 and 100, a motivation
/// of 50 gives the first row and 51 the second. Above the highest limit it gives null, and this
/// table has no Last to fall back on.
/// </summary>
public class UnitMotivationTable : MasterTable<int, UnitMotivationRecord>
{
    /// <summary>The rank of the lowest limit not below the motivation (the earlier among equals), or null above every limit.</summary>
    public UnitMotivationRecord? FindMotivation(int motivation)
        => FirstBy(FindAll(r => r.motivation_upper_limit >= motivation), r => r.motivation_upper_limit);
}

public partial class MasterDB
{
    public UnitMotivationTable? UnitMotivation => Get<UnitMotivationTable>();
}

/// <summary>A unit's cost at a rarity and limit break count.</summary>
public class UnitPhantasmCostRecord : MasterRecord<long>
{
    public int id;
    public int rare;
    public int level_limitbreak;
    public int phantasm_cost;

    /// <summary>
    /// The cost depends only on rarity and limit break count, not on which unit it is, so no unit
    /// id appears in the key.
    /// </summary>
    public override long GetPrimaryKey() => MasterTupleKey.Two(rare, level_limitbreak);
}

public class UnitPhantasmCostTable : MasterTable<long, UnitPhantasmCostRecord>
{
    /// <summary>
    /// Rarity comes first, as in GetPrimaryKey; a combination without a row gives null, not a cost
    /// of 0.
    /// </summary>
    public UnitPhantasmCostRecord? Find(int rare, int level_limitbreak) => Find(MasterTupleKey.Two(rare, level_limitbreak));
}

public partial class MasterDB
{
    public UnitPhantasmCostTable? UnitPhantasmCost => Get<UnitPhantasmCostTable>();
}

/// <summary>One race of a unit.</summary>
public class UnitRaceRecord : MasterRecord<int>
{
    public int id;
    public int unit_id;
    public int race_id;

    /// <summary>
    /// Each row links one unit to one race and has its own id as key, so a unit can have several
    /// rows. Getting its races means filtering on unit_id.
    /// </summary>
    public override int GetPrimaryKey() => id;
}

public class UnitRaceTable : MasterTable<int, UnitRaceRecord>
{
}

public partial class MasterDB
{
    public UnitRaceTable? UnitRace => Get<UnitRaceTable>();
}

/// <summary>One unit storage size.</summary>
public class UnitExpansionRecord : MasterRecord<int>
{
    public int id;
    public int expansion_rank;
    public int unit_count;

    /// <summary>
    /// The key is the expansion step, so the current step leads straight to its unit_count.
    /// </summary>
    public override int GetPrimaryKey() => expansion_rank;
}

/// <summary>
/// Last picks the row by expansion_rank and does not compare unit_count, so it is the largest
/// storage only while the counts grow with the rank.
/// </summary>
public class UnitExpansionTable : MasterTable<int, UnitExpansionRecord>
{
    /// <summary>The highest expansion step: the largest storage.</summary>
    public UnitExpansionRecord? Last() => LastBy(m_order, r => r.expansion_rank);
}

public partial class MasterDB
{
    public UnitExpansionTable? UnitExpansion => Get<UnitExpansionTable>();
}
