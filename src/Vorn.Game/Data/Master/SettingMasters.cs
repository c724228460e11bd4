/*
 * Holds named game settings and display texts, both looked up by a text key. SettingTable turns
 * its records into typed properties: a static list of settable properties is collected once by
 * reflection, and Initialize decodes the records and then copies the text of each matching one
 * through Convert into its property. Settings without a record keep their built-in default, so
 * readers can use the properties directly, but only after Initialize do they reflect the data.
 * Display texts have no such step; their records are read as they are.
 */
using System.Globalization;
using System.Reflection;
using MessagePack;

/// <summary>One named game setting.</summary>
public class SettingRecord : MasterRecord<string>
{
    public string? key;
    public string? value;
    public string? description;

    /// <summary>
    /// A missing key becomes the empty text, because a dictionary does not accept a null key.
    /// </summary>
    public override string GetPrimaryKey() => key ?? "";
}

/// <summary>The named game settings: typed properties with built-in defaults, filled from the records.</summary>
public class SettingTable : MasterTable<string, SettingRecord>
{
    /// <summary>Names of the table's own members, never filled from records that happen to carry them.</summary>
    private static readonly string[] EXCLUDED = { "Item", "Keys", "Values", "Count", "RecordCount" };

    /// <summary>
    /// EXCLUDED must be declared above this field, since static initializers run in textual order
    /// and Array.IndexOf throws on a null array. DeclaredOnly leaves out inherited properties, and
    /// the SetMethod test also passes private setters, which is how the settings below qualify.
    /// </summary>
    private static readonly PropertyInfo[] s_settings = typeof(SettingTable)
        .GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
        .Where(p => p.SetMethod is not null && Array.IndexOf(EXCLUDED, p.Name) < 0)
        .ToArray();

    /// <summary>
    /// The property name is also the record key, so renaming a property cuts it off from its record
    /// and leaves the default in force without an error. A new setting needs only a public property
    /// here with a setter and a default.
    /// </summary>
    public int GAME_DATE_SWITCHING_HOUR { get; private set; } = 0;
    public int DELIVERY_WARNING_REST_DAYS { get; private set; } = 0;
    public int PHANTASM_POINT_MAX { get; private set; } = 999999;
    public int GOLD_MAX { get; private set; } = 999999;
    public int CRYSTAL_MAX { get; private set; } = 999999;
    public int ORB_MAX { get; private set; } = 999999;
    public int ITEM_MAX { get; private set; } = 9999;
    public int EVENT_POINT_MAX { get; private set; } = 999999;
    public int TEAM_MAX { get; private set; } = 5;
    public int MAIL_MAX { get; private set; } = 1000;
    public int UNIT_LIFE_POINT_CALC_VALUE_1 { get; private set; } = 110;
    public int UNIT_LIFE_POINT_CALC_VALUE_2 { get; private set; } = 100;
    public int UNIT_LIFE_POINT_CALC_VALUE_3 { get; private set; } = 30;
    public int UNIT_STATUS_CALC_VALUE_1 { get; private set; } = 110;
    public int UNIT_STATUS_CALC_VALUE_2 { get; private set; } = 100;
    public int UNIT_STATUS_CALC_VALUE_3 { get; private set; } = 15;
    public int LIFE_POINT_POWER_CALC_VALUE { get; private set; } = 5;
    public int MOTIVATION_RECOVERY_TIME { get; private set; } = 360;
    public int MOTIVATION_RECOVERY_VALUE { get; private set; } = 2;
    public int MOTIVATION_RECOVERY_LIMIT { get; private set; } = 119;
    public int LECTURE_MOTIVATION_RECOVERY_VALUE { get; private set; } = 4;
    public int LECTURE_MOTIVATION_RECOVERY_LIMIT { get; private set; } = 150;
    public int TRUST_RECOVERY_TIME { get; private set; } = 360;
    public int TRUST_RECOVERY_VALUE { get; private set; } = 2;
    public int TRUST_RECOVERY_LIMIT { get; private set; } = 9000;
    public int PHANTASM_POINT_BUY_BASE { get; private set; } = 500;
    public int PHANTASM_POINT_BUY_CALC_VALUE { get; private set; } = 3;
    public int TIPS_WAIT_TIME { get; private set; } = 2000;
    public int TIPS_ACTIVE_TIME { get; private set; } = 4000;
    public int EXTRA_QUEST_COUNT { get; private set; } = 3;
    public int EVENT_LOGINBONUS_COMPLETE_HIDE_DAYS_PERIOD { get; private set; } = 21;
    public int CLOSE_EXTERNAL_LINK { get; private set; } = 0;
    public int CLOSE_EXTERNAL_LINK_MIRRATIV { get; private set; } = 0;
    public int ATTRIBUTION_IS_SANDBOX { get; private set; } = 0;
    public int ATTRIBUTION_STOP_FIRST_PURCHASED { get; private set; } = 0;

    /// <summary>Decodes the records, then takes each named setting's value from the record of its name.</summary>
    public override void Initialize(ReadOnlySpan<byte> file)
    {
        // This has to run first, because it loads the records that the loop looks up in m_table.
        base.Initialize(file);
        foreach (PropertyInfo setting in s_settings)
        {
            // A setting with no record is left untouched: GOLD_MAX stays 999999. Records that
            // match no property are ignored here and remain reachable by key.
            if (m_table.TryGetValue(setting.Name, out SettingRecord? record))
            {
                // A record that exists replaces the default even when its text is null or
                // unreadable, so GOLD_MAX with the value "abc" becomes 0, not 999999.
                setting.SetValue(this, Convert(record.value ?? "", setting.PropertyType));
            }
        }
    }

    /// <summary>A setting's text as the setting's type; a text that does not parse reads as 0.</summary>
    private static object Convert(string text, Type type)
    {
        // The boxed result must have exactly the property's type or a type SetValue can widen,
        // hence one branch for each supported type.
        if (type == typeof(int))
        {
            // Integer style takes surrounding blanks and a leading sign but no thousands
            // separators: " 12 " gives 12, while "1,000" and "3000000000", which overflows an int,
            // give 0.
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : 0;
        }
        if (type == typeof(float))
        {
            // The invariant culture makes the point the decimal sign on every device, so "0.5"
            // reads the same everywhere.
            return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : 0f;
        }
        // Text settings take the record's text as it is. A property of another type would also
        // land here, and SetValue would throw on the string, so add a branch before adding such a
        // type.
        return text;
    }
}

public partial class MasterDB
{
    public SettingTable? Setting => Get<SettingTable>();
}

/// <summary>One named display text.</summary>
public class CommonStringRecord : MasterRecord<string>
{
    public string? text_key;
    public string? japanese_value;
    public string? english_value;
    public string? chinese_value;
    public string? french_value;

    /// <summary>
    /// A null text_key is filed under the empty text for the same reason as in SettingRecord.
    /// </summary>
    public override string GetPrimaryKey() => text_key ?? "";

    /// <summary>The display text: the first language column, whatever the build's language.</summary>
    [IgnoreMember]
    public string? value => japanese_value;
}

public class CommonStringTable : MasterTable<string, CommonStringRecord>
{
}

public partial class MasterDB
{
    public CommonStringTable? CommonString => Get<CommonStringTable>();
}
