/// <summary>An errand.</summary>
public class DispatchRecord : MasterRecord<int>
{
    public int id;
    public int group_id;
    public string? name;
    public string? description;
    public int icon;
    public int need_time;
    public int appearance_period;
    public int consume_phantasm_point;
    public int open_player_level_lower_limit;
    public int open_player_level_upper_limit;
    public int open_episode_id;
    public int need_unit_level;
    public int need_unit_level_count;
    public int need_unit_count;
    public int need_role_combination_id;
    /// <summary>
    /// Up to five reward groups sit in separate columns. Each holds a group id and not a reward id:
    /// DispatchRewardTable.FindGroup turns one into the reward row with the lowest id in that
    /// group.
    /// </summary>
    public int reward_group1_id;
    public int reward_group2_id;
    public int reward_group3_id;
    public int reward_group4_id;
    public int reward_group5_id;
    public int display_order;
    public string? start_at;
    public string? end_at;

    /// <summary>
    /// The errand's id is the key; group_id only ties it to its group, and many errands may share
    /// one.
    /// </summary>
    public override int GetPrimaryKey() => id;
}

public class DispatchTable : MasterTable<int, DispatchRecord>
{
}

public partial class MasterDB
{
    public DispatchTable? Dispatch => Get<DispatchTable>();
}
