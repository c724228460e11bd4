using System.Globalization;
using Vorn.Engine;

public partial class MissionMaster
{
    public const int TYPE_MAIN = 1;
    public const int TYPE_SUB = 2;
    public const int TYPE_DAILY = 3;
    public const int TYPE_WEEKLY = 4;
    public const int TYPE_EVENT = 5;

    public const string EPISODE_ID_KEY = "episode_id";
    public const string DIFFICULTY_KEY = "difficulty";
}

/// <summary>A mission with its jump target.</summary>
public class MissionRecord : MasterRecord<int>
{
    public int id;
    public int type;
    public string? name;
    public int event_id;
    public int complete_type;
    public int complete_id;
    public int complete_value;
    public int reward_group1_id;
    public int reward_group2_id;
    public int reward_group3_id;
    public int reward_group4_id;
    public int display_order;
    public string? param;

    // Parsed from param on first use; the file does not carry it.
    private JsonMap? m_param;

    public override int GetPrimaryKey() => id;

    /// <summary>The parameter object, or null when param is empty or not a JSON object.</summary>
    public JsonMap? GetParam()
    {
        m_param ??= MasterParam.Parse(param);
        return m_param;
    }

    /// <summary>
    /// The named parameter converted to T (its text, so that 1203 and "1203" read alike); the type's
    /// default when the parameter is absent or does not convert.
    /// </summary>
    public T? GetParam<T>(string key)
    {
        JsonMap? map = GetParam();
        if (map is null || !map.TryGetValue(key, out object? value))
        {
            return default;
        }
        string? text = MasterParam.Text(value);
        if (text is null)
        {
            return default;
        }
        try
        {
            return (T)Convert.ChangeType(text, typeof(T), CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            return default;
        }
    }
}

public class MissionTable : MasterTable<int, MissionRecord>
{
}

public partial class MasterDB
{
    public MissionTable? Mission => Get<MissionTable>();
}
