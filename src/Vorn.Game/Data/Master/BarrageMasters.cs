/*
 * Holds the typed rows of the barrage master data (shots, spell cards, bullets, bullet add-ons,
 * extra effects and critical races) and the lookups that reach them. Each record gives its table a
 * key through GetPrimaryKey, each table class binds one record type to one key type, and a partial
 * piece of MasterDB exposes that table through Get. Callers go from the MasterDB property to the
 * table and then to a row by key. The rows are plain data; the only lookup logic of its own here
 * is the bullet and race pair at the end.
 */
using MessagePack;

/// <summary>A shot: barrages 1 and 2 of a unit.</summary>
public class ShotRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public string? description;
    public string? rule_text;
    /// <summary>
    /// Magazine 0 has no boost count, unlike magazines 1 to 5, so code that walks the magazines by
    /// number must treat the first one apart.
    /// </summary>
    public int magazine0_bullet_id;
    public int magazine0_bullet_range;
    public int magazine0_bullet_value;
    public int magazine0_bullet_power_rate;
    public int magazine1_boost_count;
    public int magazine1_bullet_id;
    public int magazine1_bullet_range;
    public int magazine1_bullet_value;
    public int magazine1_bullet_power_rate;
    public int magazine2_boost_count;
    public int magazine2_bullet_id;
    public int magazine2_bullet_range;
    public int magazine2_bullet_value;
    public int magazine2_bullet_power_rate;
    public int magazine3_boost_count;
    public int magazine3_bullet_id;
    public int magazine3_bullet_range;
    public int magazine3_bullet_value;
    public int magazine3_bullet_power_rate;
    public int magazine4_boost_count;
    public int magazine4_bullet_id;
    public int magazine4_bullet_range;
    public int magazine4_bullet_value;
    public int magazine4_bullet_power_rate;
    public int magazine5_boost_count;
    public int magazine5_bullet_id;
    public int magazine5_bullet_range;
    public int magazine5_bullet_value;
    public int magazine5_bullet_power_rate;
    public int phantasm_power_up_rate;
    public int shot_level0_power_rate;
    public int shot_level1_power_rate;
    public int shot_level2_power_rate;
    public int shot_level3_power_rate;
    public int shot_level4_power_rate;
    public int shot_level5_power_rate;
    /// <summary>
    /// From here on, each float stands beside the int column of the same name without the final f.
    /// They are separate fields, so assigning one leaves the other as it was.
    /// </summary>
    public float magazine0_bullet_power_ratef;
    public float magazine1_bullet_power_ratef;
    public float magazine2_bullet_power_ratef;
    public float magazine3_bullet_power_ratef;
    public float magazine4_bullet_power_ratef;
    public float magazine5_bullet_power_ratef;
    public float phantasm_power_up_ratef;
    public float shot_level0_power_ratef;
    public float shot_level1_power_ratef;
    public float shot_level2_power_ratef;
    public float shot_level3_power_ratef;
    public float shot_level4_power_ratef;
    public float shot_level5_power_ratef;

    /// <summary>
    /// The key is unique only within its own table: shot 7 and spell card 7 are unrelated rows, so
    /// an id has to travel with the knowledge of which table it belongs to.
    /// </summary>
    public override int GetPrimaryKey() => id;
}

/// <summary>
/// Empty on purpose: the lookups are inherited, and the class gives Get a distinct type to ask for.
/// Its key type must equal what the record's GetPrimaryKey returns.
/// </summary>
public class ShotTable : MasterTable<int, ShotRecord>
{
}

public partial class MasterDB
{
    /// <summary>
    /// Can be null, so callers check before looking up a row. The property keeps nothing itself and
    /// asks Get again on each read.
    /// </summary>
    public ShotTable? Shot => Get<ShotTable>();
}

/// <summary>A spell card: barrages 3 to 7 of a unit.</summary>
public class SpellcardRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public string? description;
    public string? rule_text;
    public int type;
    /// <summary>
    /// The magazine, phantasm and shot level columns repeat those of ShotRecord, but the two
    /// classes share no type for them, so a column added to one must be added to the other by hand.
    /// There are no float rates here; code serving both kinds must work from the int ones.
    /// </summary>
    public int magazine0_bullet_id;
    public int magazine0_bullet_range;
    public int magazine0_bullet_value;
    public int magazine0_bullet_power_rate;
    public int magazine1_boost_count;
    public int magazine1_bullet_id;
    public int magazine1_bullet_range;
    public int magazine1_bullet_value;
    public int magazine1_bullet_power_rate;
    public int magazine2_boost_count;
    public int magazine2_bullet_id;
    public int magazine2_bullet_range;
    public int magazine2_bullet_value;
    public int magazine2_bullet_power_rate;
    public int magazine3_boost_count;
    public int magazine3_bullet_id;
    public int magazine3_bullet_range;
    public int magazine3_bullet_value;
    public int magazine3_bullet_power_rate;
    public int magazine4_boost_count;
    public int magazine4_bullet_id;
    public int magazine4_bullet_range;
    public int magazine4_bullet_value;
    public int magazine4_bullet_power_rate;
    public int magazine5_boost_count;
    public int magazine5_bullet_id;
    public int magazine5_bullet_range;
    public int magazine5_bullet_value;
    public int magazine5_bullet_power_rate;
    public int phantasm_power_up_rate;
    public int shot_level0_power_rate;
    public int shot_level1_power_rate;
    public int shot_level2_power_rate;
    public int shot_level3_power_rate;
    public int shot_level4_power_rate;
    public int shot_level5_power_rate;
    /// <summary>
    /// Five skill slots laid out flat, four columns each: effect, level type, level value and
    /// timing. A reader picks the slot by field name, as there is no array to index.
    /// </summary>
    public int spellcard_skill1_effect_id;
    public int spellcard_skill1_level_type;
    public int spellcard_skill1_level_value;
    public int spellcard_skill1_timing;
    public int spellcard_skill2_effect_id;
    public int spellcard_skill2_level_type;
    public int spellcard_skill2_level_value;
    public int spellcard_skill2_timing;
    public int spellcard_skill3_effect_id;
    public int spellcard_skill3_level_type;
    public int spellcard_skill3_level_value;
    public int spellcard_skill3_timing;
    public int spellcard_skill4_effect_id;
    public int spellcard_skill4_level_type;
    public int spellcard_skill4_level_value;
    public int spellcard_skill4_timing;
    public int spellcard_skill5_effect_id;
    public int spellcard_skill5_level_type;
    public int spellcard_skill5_level_value;
    public int spellcard_skill5_timing;

    public override int GetPrimaryKey() => id;
}

public class SpellcardTable : MasterTable<int, SpellcardRecord>
{
}

public partial class MasterDB
{
    public SpellcardTable? Spellcard => Get<SpellcardTable>();
}

/// <summary>A bullet kind.</summary>
public class BulletRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public string? description;
    public int element;
    public int type;
    public int category;
    public int power;
    public int hit;
    public int critical;
    /// <summary>
    /// Three add-on slots, then three extra effect slots; an add-on id is paired with a value, an
    /// extra effect id with a success rate.
    /// </summary>
    public int bullet1_addon_id;
    public int bullet1_addon_value;
    public int bullet2_addon_id;
    public int bullet2_addon_value;
    public int bullet3_addon_id;
    public int bullet3_addon_value;
    public int bullet1_extraeffect_id;
    public int bullet1_extraeffect_success_rate;
    public int bullet2_extraeffect_id;
    public int bullet2_extraeffect_success_rate;
    public int bullet3_extraeffect_id;
    public int bullet3_extraeffect_success_rate;

    public override int GetPrimaryKey() => id;
}

public class BulletTable : MasterTable<int, BulletRecord>
{
}

public partial class MasterDB
{
    public BulletTable? Bullet => Get<BulletTable>();
}

/// <summary>A bullet add-on.</summary>
public class BulletAddonRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public string? description;

    public override int GetPrimaryKey() => id;
}

public class BulletAddonTable : MasterTable<int, BulletAddonRecord>
{
}

public partial class MasterDB
{
    public BulletAddonTable? BulletAddon => Get<BulletAddonTable>();
}

/// <summary>An effect a bullet may add on a hit.</summary>
public class BulletExtraEffectRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public string? description;
    public int target;
    public int turn;
    public int type;
    public int subtype;
    public int value;

    public override int GetPrimaryKey() => id;
}

public class BulletExtraEffectTable : MasterTable<int, BulletExtraEffectRecord>
{
}

public partial class MasterDB
{
    public BulletExtraEffectTable? BulletExtraEffect => Get<BulletExtraEffectTable>();
}

/// <summary>A bullet kind that always strikes a race critically.</summary>
public class BulletCriticalRaceRecord : MasterRecord<long>
{
    /// <summary>
    /// The row's own number, which is not the lookup key.
    /// </summary>
    public int id;
    public int bullet_id;
    public int race_id;

    /// <summary>
    /// The key is built from both ids, so a row is found by its pair: bullet 12 with race 3 is
    /// stored under Two(12, 3). It is a long, where the other records here use an int.
    /// </summary>
    public override long GetPrimaryKey() => MasterTupleKey.Two(bullet_id, race_id);
}

public class BulletCriticalRaceTable : MasterTable<long, BulletCriticalRaceRecord>
{
    /// <summary>
    /// Builds the key with the bullet first and the race second, just as GetPrimaryKey does. The
    /// order must stay the same in all three places, Has included, or stored pairs would no longer
    /// be looked up under their own key.
    /// </summary>
    public BulletCriticalRaceRecord? Find(int bullet_id, int race_id) => Find(MasterTupleKey.Two(bullet_id, race_id));

    /// <summary>Whether the bullet strikes the race critically; unlike <see cref="Find(int, int)"/> a no is silent.</summary>
    public bool Has(int bullet_id, int race_id) => m_table.ContainsKey(MasterTupleKey.Two(bullet_id, race_id));
}

public partial class MasterDB
{
    public BulletCriticalRaceTable? BulletCriticalRace => Get<BulletCriticalRaceTable>();
}
