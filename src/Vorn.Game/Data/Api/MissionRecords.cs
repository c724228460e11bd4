/// <summary>
/// Groups missions into two lists, the shape in which MissionEndResponse returns them. Each Mission
/// keeps its rewards in four numbered id and value pairs, so code that reads them must name each
/// pair.
/// </summary>
[Serializable]
public class MissionLists
{
    public List<Mission> unlock_list = new();
    public List<Mission> clear_list = new();
}

/// <summary>One mission with its rewards and progress.</summary>
[Serializable]
public class Mission
{
    /// <summary>
    /// MissionEndRequest takes a mission id as mission_id, where 0 means every cleared mission.
    /// </summary>
    public int id;
    /// <summary>The mission kind (main, sub, daily, weekly, event).</summary>
    public int type;
    public string name = "";
    public int complete_type;
    public int complete_id;
    public int complete_value;
    public int reward_group1_id;
    public int reward_group1_value;
    public int reward_group2_id;
    public int reward_group2_value;
    public int reward_group3_id;
    public int reward_group3_value;
    public int reward_group4_id;
    public int reward_group4_value;
    public int display_order;
    public int open_mission_id;
    public int event_id;
    public int current_value;
}
