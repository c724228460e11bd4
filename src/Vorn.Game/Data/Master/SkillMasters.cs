/*
 * Defines the master records for skills, their effects, resistances, characteristics, abilities,
 * races and role combinations, each with a table type and a MasterDB property that fetches it.
 * Most of it is plain data keyed by id; skill experience is keyed by curve and level together. The
 * logic lies in three places: finding the level reached on an experience curve, building an
 * effect's description for a level, and testing whether a role is accepted. These methods only
 * read the loaded fields and change nothing, so they can be called in any order once the data is
 * loaded.
 */
using System.Globalization;
using MessagePack;

public partial class ResistMaster
{
    public const int ELEMENT_RESISTANCE_WEAK = 0;
    public const int ELEMENT_RESISTANCE_USUALLY = 1;
    public const int ELEMENT_RESISTANCE_STRING = 2;
}

/// <summary>A command skill.</summary>
public class SkillRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public string? description;
    public int type;
    public int exp_id;
    /// <summary>
    /// Each level has its own turn column, so reading the turn for a level means choosing the field
    /// by number, as SkillEffectRecord.GetDescription does for its own columns.
    /// </summary>
    public int level1_turn;
    public int level2_turn;
    public int level3_turn;
    public int level4_turn;
    public int level5_turn;
    public int level6_turn;
    public int level7_turn;
    public int level8_turn;
    public int level9_turn;
    public int level10_turn;
    /// <summary>
    /// An effect slot is an id with its own level_type and level_value; keep the three fields of
    /// one number together when reading.
    /// </summary>
    public int effect1_id;
    public int effect1_level_type;
    public int effect1_level_value;
    public int effect2_id;
    public int effect2_level_type;
    public int effect2_level_value;
    public int effect3_id;
    public int effect3_level_type;
    public int effect3_level_value;
    public string? icon_filename;

    public override int GetPrimaryKey() => id;
}

public class SkillTable : MasterTable<int, SkillRecord>
{
}

public partial class MasterDB
{
    public SkillTable? Skill => Get<SkillTable>();
}

/// <summary>One level of a skill experience curve.</summary>
public class SkillExpRecord : MasterRecord<long>
{
    public int id;
    public int exp_id;
    public int level;
    /// <summary>
    /// FindLevel compares this with the total experience, so it is the total needed to be at the
    /// level, not the step from the level before.
    /// </summary>
    public int exp;

    /// <summary>
    /// A curve has many levels, so exp_id alone would not tell its rows apart; the level completes
    /// the key.
    /// </summary>
    public override long GetPrimaryKey() => MasterTupleKey.Two(exp_id, level);
}

/// <summary>
/// FindLevel keeps the curve's rows whose exp does not exceed the experience and takes the highest
/// level among them. With levels 1, 2 and 3 at 0, 100 and 300, an experience of 250 gives level 2
/// and exactly 300 gives level 3. It returns null for an unknown curve or an experience below every
/// threshold.
/// </summary>
public class SkillExpTable : MasterTable<long, SkillExpRecord>
{
    /// <summary>
    /// The curve comes first and the level second, as in GetPrimaryKey; swapped arguments compile
    /// but build another key.
    /// </summary>
    public SkillExpRecord? Find(int exp_id, int level) => Find(MasterTupleKey.Two(exp_id, level));

    /// <summary>The highest level of the curve reached with the experience (the later among equals), or null.</summary>
    public SkillExpRecord? FindLevel(int exp_id, long experience)
        => LastBy(FindAll(r => r.exp_id == exp_id && r.exp <= experience), r => r.level);

    /// <summary>
    /// The level decides, not the exp or the row order, so this is the cap of the curve; an unknown
    /// curve gives null.
    /// </summary>
    public SkillExpRecord? Last(int exp_id) => LastBy(FindAll(r => r.exp_id == exp_id), r => r.level);
}

public partial class MasterDB
{
    public SkillExpTable? SkillExp => Get<SkillExpTable>();
}

/// <summary>One effect of a skill, a spell card skill or a picture skill.</summary>
public class SkillEffectRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public string? description;
    public int type;
    public int subtype;
    public int range;
    public int turn;
    /// <summary>
    /// Value, success rate and add value of a level feed the pattern places {0}, {1} and {2} of the
    /// description, in that order.
    /// </summary>
    public int level1_value;
    public int level1_success_rate;
    public int level1_add_value;
    public int level2_value;
    public int level2_success_rate;
    public int level2_add_value;
    public int level3_value;
    public int level3_success_rate;
    public int level3_add_value;
    public int level4_value;
    public int level4_success_rate;
    public int level4_add_value;
    public int level5_value;
    public int level5_success_rate;
    public int level5_add_value;
    public int level6_value;
    public int level6_success_rate;
    public int level6_add_value;
    public int level7_value;
    public int level7_success_rate;
    public int level7_add_value;
    public int level8_value;
    public int level8_success_rate;
    public int level8_add_value;
    public int level9_value;
    public int level9_success_rate;
    public int level9_add_value;
    public int level10_value;
    public int level10_success_rate;
    public int level10_add_value;
    public string? icon_filename;

    public override int GetPrimaryKey() => id;

    /// <summary>The effect type whose value is shown as a spirit amount.</summary>
    private const int TYPE_ADD_SPIRIT = 5;

    /// <summary>The 32-bit float just below 0.05: turns a spirit value into the amount shown.</summary>
    private const float SPIRIT_DISPLAY_FACTOR = 0.049999997f;

    /// <summary>The description shown for a skill level: levels 1 to 10, otherwise the empty text.</summary>
    public string GetDescription(int level)
    {
        // Each level passes its own three columns on. Levels such as 0 or 11 give the empty text
        // without looking at the description, so callers need no range check.
        return level switch
        {
            1 => DescriptionFormat(level1_value, level1_success_rate, level1_add_value),
            2 => DescriptionFormat(level2_value, level2_success_rate, level2_add_value),
            3 => DescriptionFormat(level3_value, level3_success_rate, level3_add_value),
            4 => DescriptionFormat(level4_value, level4_success_rate, level4_add_value),
            5 => DescriptionFormat(level5_value, level5_success_rate, level5_add_value),
            6 => DescriptionFormat(level6_value, level6_success_rate, level6_add_value),
            7 => DescriptionFormat(level7_value, level7_success_rate, level7_add_value),
            8 => DescriptionFormat(level8_value, level8_success_rate, level8_add_value),
            9 => DescriptionFormat(level9_value, level9_success_rate, level9_add_value),
            10 => DescriptionFormat(level10_value, level10_success_rate, level10_add_value),
            _ => "",
        };
    }

    /// <summary>
    /// The description pattern filled in: {0} the value, {1} the success rate, {2} the second value.
    /// An effect that always lands (rate 0) drops its bracketed chance part together with the
    /// character before it; blanks become no-break spaces so the sentence does not wrap.
    /// </summary>
    public string DescriptionFormat(int value, int successRate, int addValue)
    {
        // A null description is treated as empty text, so the steps below need no null checks and
        // the result is never null.
        string text = description ?? "";
        // The cut comes before formatting, so the chance part is gone before {1} could be filled
        // with 0.
        if (successRate == 0)
        {
            // Everything from the first bracket on is dropped, including text after the closing
            // one. In "Burn [{1}%]" the bracket is at index 5, so text[..4] leaves "Burn" without
            // the blank. A pattern without a bracket stays whole.
            int bracket = text.IndexOf('[');
            if (bracket >= 0)
            {
                // With nothing before the bracket there is no character to drop; the whole text is the chance part.
                text = bracket > 0 ? text[..(bracket - 1)] : "";
            }
        }
        // A float lets both kinds of effect share the {0} place; a whole value still prints
        // without decimals, 30 as "30".
        float shown = value;
        if (type == TYPE_ADD_SPIRIT)
        {
            // Only the exact text {0} is changed, to force two decimals; a place that already has
            // its own format keeps it. This must precede string.Format, which uses up the places.
            text = text.Replace("{0}", "{0:0.00}");
            // A value of 20 becomes about 0.99999994, which the two-decimal format rounds to
            // "1.00".
            shown = value * SPIRIT_DISPLAY_FACTOR;
        }
        try
        {
            // The invariant culture keeps the decimal point the same on every device. A stray
            // brace or a place such as {3}, which has no argument, throws FormatException; the
            // assignment then does not happen and text keeps the form the steps above gave it.
            text = string.Format(CultureInfo.InvariantCulture, text, shown, successRate, addValue);
        }
        catch (FormatException)
        {
            // A malformed pattern in the data shows as it stands rather than breaking the screen.
        }
        // This runs last so that it covers blanks in the filled-in text as well, and it also
        // applies when formatting failed. Text compared with or searched in the result must allow
        // for the no-break spaces.
        return text.Replace(' ', '\u00A0');
    }
}

public class SkillEffectTable : MasterTable<int, SkillEffectRecord>
{
}

public partial class MasterDB
{
    public SkillEffectTable? SkillEffect => Get<SkillEffectTable>();
}

/// <summary>A strategy hint of a quest's formation screen.</summary>
public class SkillInfoRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public string? icon_filename;

    public override int GetPrimaryKey() => id;
}

public class SkillInfoTable : MasterTable<int, SkillInfoRecord>
{
}

public partial class MasterDB
{
    public SkillInfoTable? SkillInfo => Get<SkillInfoTable>();
}

/// <summary>Element resistances of a unit or enemy.</summary>
public class ResistRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public string? description;
    public int element1_resistance;
    public int element2_resistance;
    public int element3_resistance;
    public int element4_resistance;
    public int element5_resistance;
    public int element6_resistance;
    public int element7_resistance;
    public int element8_resistance;

    public override int GetPrimaryKey() => id;
}

public class ResistTable : MasterTable<int, ResistRecord>
{
}

public partial class MasterDB
{
    public ResistTable? Resist => Get<ResistTable>();
}

/// <summary>The three characteristics and the trust characteristic of a unit.</summary>
public class CharacteristicRecord : MasterRecord<int>
{
    public int id;
    public string? characteristic1_name;
    public string? characteristic1_description;
    /// <summary>
    /// Each numbered characteristic has its own type, effect type, subtype, rate and value; fields
    /// of different numbers must not be mixed.
    /// </summary>
    public int characteristic1_type;
    public int characteristic1_effect_type;
    public int characteristic1_effect_subtype;
    public int characteristic1_rate;
    public int characteristic1_effect_value;
    public string? characteristic1_icon_filename;
    public string? characteristic2_name;
    public string? characteristic2_description;
    public int characteristic2_type;
    public int characteristic2_effect_type;
    public int characteristic2_effect_subtype;
    public int characteristic2_rate;
    public int characteristic2_effect_value;
    public string? characteristic2_icon_filename;
    public string? characteristic3_name;
    public string? characteristic3_description;
    public int characteristic3_type;
    public int characteristic3_effect_type;
    public int characteristic3_effect_subtype;
    public int characteristic3_rate;
    public int characteristic3_effect_value;
    public string? characteristic3_icon_filename;
    public string? trust_characteristic_name;
    public string? trust_characteristic_description;
    /// <summary>
    /// Unlike the numbered characteristics, the trust characteristic has two effect pairs, rear and
    /// avent, and no rate or value column in this record.
    /// </summary>
    public int trust_characteristic_rear_effect_type;
    public int trust_characteristic_rear_effect_subtype;
    public int trust_characteristic_avent_effect_type;
    public int trust_characteristic_avent_effect_subtype;

    public override int GetPrimaryKey() => id;
}

public class CharacteristicTable : MasterTable<int, CharacteristicRecord>
{
}

public partial class MasterDB
{
    public CharacteristicTable? Characteristic => Get<CharacteristicTable>();
}

/// <summary>The abilities of a unit or enemy.</summary>
public class AbilityRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public string? description;
    public string? resist_ability_description;
    public int good_element_take_damage_rate;
    public int weak_element_take_damage_rate;
    public string? element_ability_description;
    public int good_element_give_damage_rate;
    public int weak_element_give_damage_rate;
    public string? barrier_ability_description;
    public int burning_barrier_type;
    public int frozen_barrier_type;
    public int electrified_barrier_type;
    public int poisoning_barrier_type;
    public int blackout_barrier_type;
    public string? boost_ability_description;
    public int boost_power_divergence_type;
    public int boost_power_divergence_range;
    public string? purge_ability_description;
    public int purge_barrier_diffusion_type;
    public int purge_barrier_diffusion_range;
    /// <summary>
    /// These float rates are fields of their own beside the int rates above. Nothing here derives
    /// one from the other, so changing an int rate does not change its float partner.
    /// </summary>
    public float good_element_take_damage_ratef;
    public float weak_element_take_damage_ratef;
    public float good_element_give_damage_ratef;
    public float weak_element_give_damage_ratef;

    public override int GetPrimaryKey() => id;
}

public class AbilityTable : MasterTable<int, AbilityRecord>
{
}

public partial class MasterDB
{
    public AbilityTable? Ability => Get<AbilityTable>();
}

/// <summary>A race.</summary>
public class RaceRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public string? description;

    public override int GetPrimaryKey() => id;
}

public class RaceTable : MasterTable<int, RaceRecord>
{
}

public partial class MasterDB
{
    public RaceTable? Race => Get<RaceTable>();
}

/// <summary>The unit roles an errand accepts.</summary>
public class RoleCombinationRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    /// <summary>
    /// These fields work as flags for Accepts: the number in the field's name is the role, and any
    /// value above 0 admits it.
    /// </summary>
    public int role1;
    public int role2;
    public int role3;
    public int role4;
    public int role5;
    public int role6;
    public int role7;
    public int role8;

    public override int GetPrimaryKey() => id;

    /// <summary>Whether the combination admits units of the role (1 to 8): its role field is above 0.</summary>
    public bool Accepts(int role)
    {
        // A role outside 1 to 8 maps to 0 and is therefore refused instead of throwing.
        int flag = role switch
        {
            1 => role1,
            2 => role2,
            3 => role3,
            4 => role4,
            5 => role5,
            6 => role6,
            7 => role7,
            8 => role8,
            _ => 0,
        };
        // With role2 = 1 and role3 = 0, Accepts(2) is true and Accepts(3) is false; a negative
        // flag refuses as well.
        return flag > 0;
    }
}

public class RoleCombinationTable : MasterTable<int, RoleCombinationRecord>
{
}

public partial class MasterDB
{
    public RoleCombinationTable? RoleCombination => Get<RoleCombinationTable>();
}
