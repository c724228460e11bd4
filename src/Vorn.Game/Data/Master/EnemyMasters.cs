/*
 * Holds the two kinds of combatant that the data defines for battles: enemies, with their full
 * statistics and action weights, and guest units, described only by unit, level, rank and skill
 * levels. Each kind has its own record, a table keyed by the record's id, and a MasterDB property
 * that fetches the table. The two tables are separate, so the same number can stand for an enemy
 * in one and a guest in the other, and a caller must know which kind of id it holds.
 */
using MessagePack;

public partial class EnemyMaster
{
    /// <summary>
    /// Values of EnemyRecord.type, where 0 is an ordinary enemy and 1 a boss.
    /// </summary>
    public const int TYPE_NORMAL = 0;
    public const int TYPE_BOSS = 1;
}

/// <summary>An enemy a battle wave can field.</summary>
public class EnemyRecord : MasterRecord<int>
{
    public int id;
    public int type;
    public int unit_id;
    public string? name;
    public int level;
    public int life_point;
    public int yang_attack;
    public int yang_defence;
    public int yin_attack;
    public int yin_defence;
    public int speed;
    /// <summary>
    /// Each shot and spell card takes three columns (id, level, boost count), while a skill takes
    /// only two, having no boost count. A new slot needs its whole set of columns.
    /// </summary>
    public int shot1_id;
    public int shot1_level;
    public int shot1_boost_count;
    public int shot2_id;
    public int shot2_level;
    public int shot2_boost_count;
    public int spellcard1_id;
    public int spellcard1_level;
    public int spellcard1_boost_count;
    public int spellcard2_id;
    public int spellcard2_level;
    public int spellcard2_boost_count;
    public int spellcard3_id;
    public int spellcard3_level;
    public int spellcard3_boost_count;
    public int spellcard4_id;
    public int spellcard4_level;
    public int spellcard4_boost_count;
    public int spellcard5_id;
    public int spellcard5_level;
    public int spellcard5_boost_count;
    public int skill1_id;
    public int skill1_level;
    public int skill2_id;
    public int skill2_level;
    public int skill3_id;
    public int skill3_level;
    public int costume_id;
    public int special_action_gauge_limit;
    public int barrier_count;
    public int normal_action_shot1_weight;
    public int normal_action_shot2_weight;
    /// <summary>
    /// Four bands (over50, over25, over10, lessthan10) each carry a weight for the three skills and
    /// one for a normal action, which makes 4 x 4 = 16 columns. A change to the choice of actions
    /// has to cover all four bands.
    /// </summary>
    public int condition_action_over50_skill1_weight;
    public int condition_action_over50_skill2_weight;
    public int condition_action_over50_skill3_weight;
    public int condition_action_over50_normal_weight;
    public int condition_action_over25_skill1_weight;
    public int condition_action_over25_skill2_weight;
    public int condition_action_over25_skill3_weight;
    public int condition_action_over25_normal_weight;
    public int condition_action_over10_skill1_weight;
    public int condition_action_over10_skill2_weight;
    public int condition_action_over10_skill3_weight;
    public int condition_action_over10_normal_weight;
    public int condition_action_lessthan10_skill1_weight;
    public int condition_action_lessthan10_skill2_weight;
    public int condition_action_lessthan10_skill3_weight;
    public int condition_action_lessthan10_normal_weight;
    public int special_action_spellcard1_weight;
    public int special_action_spellcard2_weight;
    public int special_action_spellcard3_weight;
    public int special_action_spellcard4_weight;
    public int special_action_spellcard5_weight;
    public int defeat_drop_resource_item;

    /// <summary>
    /// The key is the enemy's id and not unit_id, so several enemies can be built on one unit with
    /// different levels and statistics.
    /// </summary>
    public override int GetPrimaryKey() => id;
}

public class EnemyTable : MasterTable<int, EnemyRecord>
{
}

public partial class MasterDB
{
    public EnemyTable? Enemy => Get<EnemyTable>();
}

/// <summary>A guest unit a story battle lends to the player's team.</summary>
public class NpcRecord : MasterRecord<int>
{
    /// <summary>
    /// A guest's row id, distinct from unit_id: the same unit can be lent at different levels
    /// through different rows.
    /// </summary>
    public int id;
    public int unit_id;
    public int level;
    public int level_limitbreak;
    public int rank;
    public int rare;
    public int skill1_level;
    public int skill2_level;
    public int skill3_level;
    public int costume_id;

    public override int GetPrimaryKey() => id;
}

public class NpcTable : MasterTable<int, NpcRecord>
{
}

public partial class MasterDB
{
    public NpcTable? Npc => Get<NpcTable>();
}
