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

    public override int GetPrimaryKey() => id;
}

public class MissionTable : MasterTable<int, MissionRecord>
{
}

public partial class MasterDB
{
    public MissionTable? Mission => Get<MissionTable>();
}
